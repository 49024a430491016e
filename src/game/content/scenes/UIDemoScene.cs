using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// "uidemo" (by name): the menu scene's core with a panel of buttons for the message box, a fading notice,
/// the loading screen (which loads the menu scene) and the counters.
/// </summary>
public static class UIDemoScene
{
    public const string Name = "uidemo";

    public static void Build(Runtime rt)
    {
        MenuScene.AddCore(rt);
        UIDemoPanel.Build(rt);
    }
}
