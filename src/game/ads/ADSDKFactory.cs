namespace Oru.ADParam;

/// <summary>Kept for platforms that would need their own policy; none does in this build.</summary>
public static class ADSDKFactory
{
    public static ADSDK? CreateADSDK(Platform platform) => null;
}
