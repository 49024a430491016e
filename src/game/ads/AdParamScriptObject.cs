namespace Oru.ADParam;

/// <summary>
/// The ad configuration asset of a build: whether and from when adverts may be shown, the limits that hold
/// them back, the unit ids and the startup-screen texts. Loaded by path <see cref="ResourcePath"/>.
/// </summary>
public sealed class AdParamScriptObject
{
    public const string ResourcePath = "广告参数SO";

    /// <summary>The build's asset by its path, or null after the error line every reader logs.</summary>
    public static AdParamScriptObject? Load(Evosaur.Engine.Runtime runtime)
    {
        var asset = runtime.Resources.Load<AdParamScriptObject>(ResourcePath);
        if (asset == null) runtime.Log.Error("广告参数SO没找到");
        return asset;
    }

    public bool BlackWhiteOpen = true;
    public bool HasTreasure = true;
    public bool LimitLocationOpen;
    public bool LimitWorkingTimeOpen;
    public SerializableDateTime? limitTime;
    public SerializableDateTime? limitTime_treasure;
    public LimitStrategy? limitStrategy = new();
    public AdParam?[] adParams = { new AdParam() };

    /// <summary>The parameters of slot <paramref name="index"/>; every reader asks for 0.</summary>
    public AdParam GetAdParam(int index)
    {
        if (index < 0 || index >= adParams.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The asset has {adParams.Length} ad parameter slot(s).");
        return adParams[index] ?? throw new InvalidOperationException($"Ad parameter slot {index} is empty.");
    }

    /// <summary>
    /// Whether the asset carries everything the ad policy reads: both dates as real moments, the window, a first
    /// parameter slot with at least one banner and one native id.
    /// </summary>
    public bool IsUsableForPolicy(out string problem)
    {
        problem = "";
        if (limitTime == null || !limitTime.TryToDateTime(out _)) problem = "limitTime is missing or not a real date";
        else if (limitTime_treasure == null || !limitTime_treasure.TryToDateTime(out _)) problem = "limitTime_treasure is missing or not a real date";
        else if (limitStrategy?.start == null || limitStrategy.end == null) problem = "limitStrategy is missing";
        else if (adParams.Length == 0 || adParams[0] == null) problem = "adParams has no first slot";
        else if (adParams[0]!.BannerIDS is not { Length: > 0 }) problem = "BannerIDS is empty";
        else if (adParams[0]!.NativeIDS is not { Length: > 0 }) problem = "NativeIDS is empty";
        else if (adParams[0]!.RewardVideoIDS == null) problem = "RewardVideoIDS is missing";
        return problem.Length == 0;
    }
}
