/*
 * Follows the ad settings from an asset into ADSDK when the component is set up. Switches and
 * platform end up in static members; dates, the working window and the ad ids end up on the
 * instance. Assets.AdWorld performs the set-up, and the tests then read the values, the log and
 * ADSDK.Instance. An asset that is missing or invalid leaves Instance null, whereas a later valid
 * copy hands its values to the live instance. First-frame work and scene switches happen only when
 * the world is stepped.
 */
using Evosaur.Engine;
using Evosaur.Game.Content;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

public class AdSetupTests
{
    [Fact]
    public void SetUpCopiesTheAssetAndTheFirstInstanceLivesAcrossSceneLoads()
    {
        var asset = Assets.Make(a =>
        {
            a.BlackWhiteOpen = false;
            a.HasTreasure = false;
            a.LimitLocationOpen = true;
            a.LimitWorkingTimeOpen = true;
            a.limitTime = new SerializableDateTime(new DateTime(2025, 2, 3, 4, 5, 6));
            a.limitStrategy = new LimitStrategy { start = new time_h_m(8, 15), end = new time_h_m(18, 45) };
            // The platform belongs to the entry in adParams, not to the asset itself, and has to
            // arrive in the static ADSDK.platform.
            a.adParams[0]!.platform = Platform.oppoApk;
        });
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), asset);

        var sdk = ADSDK.Instance!;
        Assert.NotNull(sdk);
        Assert.True(sdk.SceneObject.SurvivesSceneLoad);
        Assert.True(w.Log.Contains("获取广告参数，当前广告参数为：test，当前平台为：oppoApk"));
        Assert.True(w.Log.Contains("设置参数"));
        Assert.False(ADSDK.BlackWhiteOpen);
        Assert.False(ADSDK.HasTreasure);
        Assert.True(ADSDK.LimitLocationOpen);
        Assert.True(ADSDK.LimitWorkingTimeOpen);
        Assert.Equal(Platform.oppoApk, ADSDK.platform);
        Assert.Equal(new DateTime(2025, 2, 3, 4, 5, 6), sdk.limitTime);
        Assert.Equal((8, 15, 18, 45), (sdk.limit_start.hour, sdk.limit_start.minute, sdk.limit_end.hour, sdk.limit_end.minute));
        Assert.Equal("app-1", sdk.appID);
        Assert.Equal(new[] { "n0", "n1", "n2" }, sdk.NativeIDS);

        // Load only requests the switch, which takes effect at the end of a frame; without the
        // steps the checks below would still see the old scene.
        w.Runtime.Scenes.Load(1);
        w.Step(2);
        Assert.True(w.Runtime.Scenes.IsLoaded(1));
        Assert.Same(sdk, ADSDK.Instance);
        Assert.False(sdk.IsDestroyed);
    }

    [Fact]
    public void ALaterCopyRefreshesTheLiveInstanceAndRemovesItself()
    {
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10));
        // This step lets the live instance run its first frame and start its loops before the copy
        // arrives.
        w.Step();
        var live = ADSDK.Instance!;

        var second = Assets.Make(a =>
        {
            a.BlackWhiteOpen = false;
            a.limitTime_treasure = new SerializableDateTime(new DateTime(2030, 1, 1));
            a.limitStrategy = new LimitStrategy { start = new time_h_m(9, 0), end = new time_h_m(17, 0) };
            a.adParams[0]!.NativeIDS = new[] { "m0" };
            a.adParams[0]!.BannerIDS = new[] { "c0" };
        });
        // The new scene creates its own ad object, whose asset is assigned in the callback so that
        // its set-up already finds it.
        w.Runtime.Scenes.Register(1, "Game", rt => AdObject.Create(rt, (p, _) => p.adParamScriptObject = second));
        w.Runtime.Scenes.Load(1);
        w.Step(); // the switch happens at this frame's end

        Assert.Same(live, ADSDK.Instance);
        Assert.False(ADSDK.BlackWhiteOpen);
        Assert.Equal(new DateTime(2030, 1, 1), live.limitTime_treasure);
        Assert.Equal((9, 17), (live.limit_start.hour, live.limit_end.hour));
        Assert.Equal(new[] { "m0" }, live.NativeIDS);
        // Exactly one component may remain: the copy has passed on its values and gone, and the
        // object callers already hold is still valid.
        Assert.Single(w.Runtime.FindObjectsOfType<ADSDK>());

        // The copy never reached its first frame; the live loops go on with the new ids.
        w.Step(1600);
        // This line is expected once in the whole log, so a second one would mean that the copy
        // had also run its first frame. The id m0 exists only in the second asset, which proves
        // that the running loops read the ids afresh.
        Assert.Single(w.Log.Entries, e => e.Text == "现在是ANDROID");
        Assert.True(w.Log.Contains("调用原生Other调用原生 - 当前NativeID===m0"));
    }

    /// <summary>
    /// Two messages are expected: a warning that the scene supplied no asset, then an error that
    /// loading one failed too. Instance stays null, so the component has to be found through the
    /// runtime.
    /// </summary>
    [Fact]
    public void AMissingAssetStopsTheSetUpButTheFirstFrameStillRunsOnInitialValues()
    {
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), more: o => o.Asset = null);
        var sdk = w.Runtime.FindObjectOfType<ADSDK>()!;
        Assert.True(w.Log.Contains("广告参数为空，请检查ADSDK", LogLevel.Warning));
        Assert.True(w.Log.Contains("广告参数SO没找到", LogLevel.Error));
        Assert.Null(ADSDK.Instance);
        Assert.Null(sdk.RegionLookup);
        Assert.False(w.Log.Contains("设置参数"));

        // The first frame still makes its banner and native calls, with nothing after the equals
        // signs because no ids were copied.
        w.Step();
        Assert.True(w.Log.Contains("调用banner - 当前BannerID==="));
        Assert.True(w.Log.Contains("调用原生Other调用原生 - 当前NativeID==="));
        Assert.False(ADSDK.isMiniGame);
    }

    /// <summary>
    /// The warning about the empty scene field still appears, but the error does not, because the
    /// load by path succeeds. Ids are compared with the shipped asset itself, so editing that asset
    /// does not break the test.
    /// </summary>
    [Fact]
    public void TheAssetIsLoadedByPathWhenTheSceneSetsNone()
    {
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), more: o =>
        {
            o.Asset = null;
            o.RegisterShippedAsset = true;
        });
        Assert.True(w.Log.Contains("广告参数为空，请检查ADSDK", LogLevel.Warning));
        Assert.False(w.Log.Contains("广告参数SO没找到"));
        Assert.NotNull(ADSDK.Instance);
        Assert.Equal(AdParamAsset.LoadShipped().GetAdParam(0).NativeIDS, ADSDK.Instance!.NativeIDS);
    }

    /// <summary>
    /// Month 13 and day 40 form no date, so the asset is rejected by the name of the bad field. The
    /// check has to come before any copying: the asset also sets BlackWhiteOpen to false, and the
    /// static value must still be true afterwards.
    /// </summary>
    [Fact]
    public void ABrokenAssetChangesNothing()
    {
        var broken = Assets.Make(a =>
        {
            a.BlackWhiteOpen = false;
            a.limitTime = new SerializableDateTime { year = 2024, month = 13, day = 40 };
        });
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), broken);
        Assert.True(w.Log.Contains("广告参数SO无效：limitTime", LogLevel.Error));
        Assert.Null(ADSDK.Instance);
        Assert.True(ADSDK.BlackWhiteOpen); // not half-applied
        w.Step(); // and the first frame does not crash on it
    }
}
