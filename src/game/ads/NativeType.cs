namespace Oru.ADParam;

/// <summary>Where a native advert is asked for: the main menu and the loop (Other), the pause screen, a result screen.</summary>
public enum NativeType
{
    Other = 0,
    Pause = 1,
    Result = 2,
}
