/*
 * Pins down the data records behind the ad policy: their defaults, how dates convert, how slots
 * are looked up and which gaps make an asset unusable. The validation cases start from the
 * complete asset of Assets.Make, break one thing each and expect the reason to begin with the
 * given name. The last test puts the shipped asset through the same check and also covers how
 * platform names are parsed.
 */
using Evosaur.Game.Content;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

public class AdRecordsTests
{
    [Fact]
    public void ANewAssetHasTheDesignerDefaults()
    {
        var a = new AdParamScriptObject();
        Assert.True(a.BlackWhiteOpen);
        Assert.True(a.HasTreasure);
        Assert.False(a.LimitLocationOpen);
        Assert.False(a.LimitWorkingTimeOpen);
        // A new asset is therefore not yet usable for the policy, which rejects a missing
        // limitTime.
        Assert.Null(a.limitTime);
        Assert.Null(a.limitTime_treasure);
        Assert.Equal((7, 0, 19, 0), (a.limitStrategy!.start.hour, a.limitStrategy.start.minute, a.limitStrategy.end.hour, a.limitStrategy.end.minute));
        var slot = Assert.Single(a.adParams);
        Assert.NotNull(slot);
        Assert.Null(slot!.adName);
        Assert.Equal(Platform.vivoApk, slot.platform);
        Assert.Null(slot.startAllData);
        // Each id list starts with one null entry rather than empty; an empty banner or native
        // list would fail IsUsableForPolicy.
        Assert.Equal(new string?[] { null }, slot.BannerIDS);
        Assert.Equal(new string?[] { null }, slot.NativeIDS);
        Assert.Equal(new string?[] { null }, slot.RewardVideoIDS);

        var texts = new StartAllData();
        Assert.Equal(12, texts.age);
        Assert.False(string.IsNullOrEmpty(texts.YSCompany));
        Assert.False(string.IsNullOrEmpty(texts.company));
        Assert.False(string.IsNullOrEmpty(texts.accession));
    }

    [Fact]
    public void DatesKeepWholeSecondsAndReadAsLocalTime()
    {
        // The 750 ms are cut off, not rounded up to 13:46:00.
        var d = new SerializableDateTime(new DateTime(2024, 5, 1, 13, 45, 59, 750));
        Assert.Equal((2024, 5, 1, 13, 45, 59), (d.year, d.month, d.day, d.hour, d.minute, d.second));
        var back = d.ToDateTime();
        Assert.Equal(new DateTime(2024, 5, 1, 13, 45, 59), back);
        Assert.Equal(DateTimeKind.Unspecified, back.Kind);

        Assert.Equal((0, 0), (new time_h_m().hour, new time_h_m().minute));
        Assert.Equal((8, 30), (new time_h_m(8, 30).hour, new time_h_m(8, 30).minute));
        Assert.Equal(new[] { 0, 1, 2 }, new[] { NativeType.Other, NativeType.Pause, NativeType.Result }.Select(n => (int)n));
        Assert.Equal(7, (int)Platform.xiaomiRpk);
        Assert.Null(ADSDKFactory.CreateADSDK(Platform.oppoApk));
    }

    [Fact]
    public void OnlyExistingSlotsCanBeRead()
    {
        var a = new AdParamScriptObject();
        Assert.Same(a.adParams[0], a.GetAdParam(0));
        // A new asset has one slot, so 0 is the only valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetAdParam(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetAdParam(-1));
    }

    /// <summary>
    /// Each row pairs the expected start of the reason with one change to a usable asset. Two rows
    /// use dates that do not exist: month 13, and 29 February in 2023, which is not a leap year.
    /// </summary>
    public static TheoryData<string, Action<AdParamScriptObject>> Broken => new()
    {
        { "limitTime", a => a.limitTime = null },
        { "limitTime", a => a.limitTime = new SerializableDateTime { year = 2024, month = 13, day = 1 } },
        { "limitTime_treasure", a => a.limitTime_treasure = new SerializableDateTime { year = 2023, month = 2, day = 29 } },
        { "limitStrategy", a => a.limitStrategy = null },
        { "adParams", a => a.adParams = Array.Empty<AdParam?>() },
        { "adParams", a => a.adParams = new AdParam?[] { null } },
        { "BannerIDS", a => a.adParams[0]!.BannerIDS = Array.Empty<string?>() },
        { "NativeIDS", a => a.adParams[0]!.NativeIDS = Array.Empty<string?>() },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AnAssetMissingWhatThePolicyReadsIsRecognised(string problem, Action<AdParamScriptObject> breakIt)
    {
        // The untouched asset must pass first, or the rejection below would prove nothing about
        // the change. Make builds a new asset per call, so breakIt does not affect other cases.
        Assert.True(Assets.Make().IsUsableForPolicy(out _));
        var a = Assets.Make(breakIt);
        Assert.False(a.IsUsableForPolicy(out var why));
        Assert.StartsWith(problem, why);
    }

    [Fact]
    public void TheShippedAssetLoadsAndIsUsable()
    {
        var a = AdParamAsset.LoadShipped();
        Assert.True(a.IsUsableForPolicy(out var why), why);
        var first = a.GetAdParam(0);
        Assert.NotNull(first.startAllData);
        Assert.InRange(first.startAllData!.age, 8, 16);
        Assert.NotEmpty(first.NativeIDS);

        // An unknown platform name fails the whole parse instead of falling back to a default.
        Assert.Throws<System.Text.Json.JsonException>(() => AdParamAsset.Parse("""{"adParams":[{"platform":"nokiaApk"}]}"""));
        Assert.Equal(Platform.oppoApk, AdParamAsset.Parse("""{"adParams":[{"platform":"oppoApk"}]}""").GetAdParam(0).platform);
    }
}
