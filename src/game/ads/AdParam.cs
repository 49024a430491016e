/*
 * Holds the ids and platform that GetParamData copies from slot 0 into ADSDK.
 */
namespace Oru.ADParam;

/// <summary>Advert parameters of one build.</summary>
public sealed class AdParam
{
    public string? adName;
    public Platform platform = Platform.vivoApk;
    public string? appID;
    public StartAllData? startAllData;
    /// <summary>
    /// A single null entry still passes IsUsableForPolicy, which checks only the length.
    /// </summary>
    public string?[] BannerIDS = { null };
    public string?[] NativeIDS = { null };
    public string?[] RewardVideoIDS = { null };
}
