/*
 * Runs the ad policy in a headless world and checks when it asks the Android side for banner,
 * native and reward ads. The first frame starts the native and banner loops, so it matters what a
 * test does before its first Step. Results are read from two places: the log, which also shows
 * refused calls, and the message ids recorded by the fake platform, which show what was really
 * sent. Ids 303 and 304 go with banner and native ads, 305 and 205 with reward videos on two
 * different channels.
 */
using Evosaur.Engine;
using Oru;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

public class AdLoopsTests
{
    private static List<string> NativeCalls(World w) =>
        w.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith("调用原生", StringComparison.Ordinal)).ToList();

    private static int Count(World w, string text) => w.Log.Entries.Count(e => e.Text == text);

    [Fact]
    public void TheNativeRotationStartsAtOneAndMenuCallsAdvanceTheSameIndex()
    {
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10));
        w.Step();
        // The index moves before it is used, from 0 to 1, so n1 comes first and n0 only after n2.
        Assert.Equal(new[] { "调用原生Other调用原生 - 当前NativeID===n1" }, NativeCalls(w));
        Assert.True(w.Log.Contains("显示原生Other调用原生 - 当前NativeID===n1"));
        Assert.Equal(new[] { 304, 303 }, w.Platform.SentIds().Where(id => id is 303 or 304));

        ADSDK.Instance!.ShowNativeAd(NativeType.Other); // the main menu on show
        Assert.Equal("调用原生Other调用原生 - 当前NativeID===n2", NativeCalls(w)[^1]);

        // The loop comes round after 30 s of game time, not before.
        w.Step(1490);
        // The first frame and 1490 more at 0.02 s stay under 30 s; the next 20 take the clock to
        // about 30.2 s.
        Assert.Equal(2, NativeCalls(w).Count);
        w.Step(20);
        Assert.Equal(3, NativeCalls(w).Count);
        Assert.Equal("调用原生Other调用原生 - 当前NativeID===n0", NativeCalls(w)[^1]);
        w.Step(1500);
        Assert.Equal("调用原生Other调用原生 - 当前NativeID===n1", NativeCalls(w)[^1]);
        Assert.Equal(4, NativeCalls(w).Count);

        // The banner loop ran alongside: at the first frame and each 30 s.
        Assert.Equal(3, Count(w, "调用banner - 当前BannerID===b0"));
        // Three rounds, at about 0, 30 and 60 s; the native count below is one higher because of
        // the menu's call.
        Assert.Equal(3, w.Platform.SentIds().Count(id => id == 303));
        Assert.Equal(4, w.Platform.SentIds().Count(id => id == 304));
    }

    [Fact]
    public void PausePlacementsSkipTheRulesWhileOtherIsHeldBack()
    {
        var asset = Assets.Make(a =>
        {
            a.BlackWhiteOpen = false;
            a.LimitLocationOpen = true;
            a.LimitWorkingTimeOpen = true;
            a.limitTime = new SerializableDateTime(Assets.Monday10.AddDays(3));
        });
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), asset);
        // Set before the first frame, because the loops make their first calls in it.
        ADSDK.isAdInit = true;
        ADSDK.isLimitLocation = true;
        w.Step();
        var sdk = ADSDK.Instance!;
        // The refused call still used up n1, which is why Pause gets n2 below.
        Assert.True(w.Log.Contains("不显示原生 - 被屏蔽 - 当前NativeID===n1"));
        Assert.True(w.Log.Contains("不显示banner - 被屏蔽 - 当前BannerID===b0"));
        Assert.DoesNotContain(w.Platform.SentIds(), id => id is 303 or 304);

        sdk.ShowNativeAd(NativeType.Pause);
        Assert.Equal(new[] { 304 }, w.Platform.SentIds().Where(id => id == 304));
        Assert.True(w.Log.Contains("调用原生Pause调用原生 - 当前NativeID===n2"));
        sdk.ShowNativeAd(NativeType.Result);
        Assert.Equal(2, w.Platform.SentIds().Count(id => id == 304));

        int before = sdk.lastNativeIndex;
        sdk.ShowNativeAd((NativeType)7); // no such placement: the index moves, nothing is shown
        // Result wrapped the index from 2 to 0, so the unknown type moves it to 1.
        Assert.Equal((before + 1) % 3, sdk.lastNativeIndex);
        Assert.Equal(2, w.Platform.SentIds().Count(id => id == 304));
    }

    [Fact]
    public void RewardBeforeTheFirstFrameDoesNothingAndAfterItAlwaysAsksForTheVideo()
    {
        var asset = Assets.Make(a => a.BlackWhiteOpen = false); // the rules do not govern rewards
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), asset);
        PlatformMessage.mChannel = PlatformMessage.PLATFORM_HUAWEI;
        int runs = 0;

        ADSDK.Instance!.Reward(() => runs++);
        ADSDK.Instance.ShowBannerAd(); // before the first frame: logs only
        Assert.False(w.Log.Contains("观看视频"));
        Assert.True(w.Log.Contains("调用banner - 当前BannerID===b0"));
        // A reply with no request pending: had the early Reward kept its callback, runs would
        // become 1 in the next frame.
        w.Reply(305, 1);
        w.Step();
        Assert.Equal(0, runs);
        Assert.DoesNotContain(305, w.Platform.SentIds());

        ADSDK.Instance.Reward(() => runs++);
        Assert.Equal(new[] { 305 }, w.Platform.SentIds().Where(id => id == 305));
        w.Reply(305, 1);
        w.Step();
        Assert.Equal(1, runs);
        Assert.True(w.Log.Contains("激励视频"));
    }

    [Fact]
    public void RewardFindsTheEntryPointsOnItsObjectWhenTheSceneNamesNone()
    {
        // With the field cleared, Reward can reach the video only through the Admanager component
        // on its own object.
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), more: o => o.ConfigureAds = (policy, _) => policy.adManager = null);
        w.Step();
        PlatformMessage.mChannel = PlatformMessage.PLATFORM_VIVO;
        ADSDK.Instance!.Reward(null);
        Assert.Contains(205, w.Platform.SentIds());

        w.Runtime.Destroy(ADSDK.Instance.GetComponent<Admanager>());
        w.Step();
        ADSDK.Instance.Reward(null);
        Assert.True(w.Log.Contains("ADSDK: no Admanager; reward video not requested.", Evosaur.Engine.LogLevel.Error));
        // Still the one 205 from before the component was destroyed, so the second Reward sent
        // nothing.
        Assert.Single(w.Platform.SentIds(), id => id == 205);
    }
}
