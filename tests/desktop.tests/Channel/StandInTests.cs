using Evosaur.Desktop.Channel;
using Evosaur.Engine;
using Oru;
using Oru.ADParam;

namespace Evosaur.Desktop.Tests;

/// <summary>The game's channel registry and ad policy are process-wide: these tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "game statics";
}

[Collection(GameStatics.Name)]
public class StandInTests
{
    /// <summary>
    /// Ids are grouped in hundreds by channel, which is why the reward video on this channel is
    /// request 105 in the tests below.
    /// </summary>
    private static StandInOptions Oppo(bool ui = true, float seconds = 5f, bool skip = false) =>
        new() { Channel = PlatformMessage.PLATFORM_OPPO, BuildUi = ui, AdSeconds = seconds, SkipAds = skip };

    [Fact]
    public void AWatchedRewardVideoShowsItsAdvertAndRunsTheActionOnce()
    {
        using var w = new StandInWorld(Oppo());
        w.Step();
        int rewarded = 0;
        ADSDK.Instance!.Reward(() => rewarded++);
        var video = w.StandIn.Overlay!.Video;
        Assert.False(video.Root.ActiveSelf); // shown from the stand-in's frame, not inside the request
        w.Step();
        Assert.True(video.Root.ActiveInHierarchy);
        Assert.Contains(105, w.StandIn.Received);
        Assert.Equal("5 秒后可获得奖励", video.Countdown.Content);

        // About 2.5 of the 5 seconds remain. The countdown rounds up and shows 3, while the
        // progress bar stands near one half.
        w.Wait(2.5f);
        Assert.Equal("3 秒后可获得奖励", video.Countdown.Content);
        Assert.InRange(video.Progress.FillAmount, 0.45f, 0.55f);
        Assert.Equal(0, rewarded);

        // 2.5 + 2.6 = 5.1 seconds, just past the advert's length, so the video has closed and paid
        // out.
        w.Wait(2.6f);
        Assert.False(video.Root.ActiveSelf);
        Assert.Equal(1, rewarded);
        Assert.Contains((105, 1), w.StandIn.Answered);
        Assert.True(w.Runtime.Log.Contains("激励视频"));
        // Keeps running after the payout to show that the action does not fire a second time.
        w.Wait(3f);
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void ASkippedRewardVideoRunsNothing()
    {
        using var w = new StandInWorld(Oppo());
        w.Step();
        int rewarded = 0;
        ADSDK.Instance!.Reward(() => rewarded++);
        w.Step();
        var video = w.StandIn.Overlay!.Video;
        w.Wait(1f);
        w.Click(video.Skip);
        Assert.False(video.Root.ActiveSelf);
        // Runs past the full five seconds, so a countdown that survived the skip would show up as
        // a reward.
        w.Wait(6f);
        Assert.Equal(0, rewarded);
        Assert.Contains((105, 0), w.StandIn.Answered);
        Assert.DoesNotContain((105, 1), w.StandIn.Answered);
    }

    [Fact]
    public void ASecondVideoWhileOnePlaysIsRefused()
    {
        using var w = new StandInWorld(Oppo());
        w.Step();
        int first = 0, second = 0;
        ADSDK.Instance!.Reward(() => first++);
        w.Step();
        ADSDK.Instance.Reward(() => second++);
        w.Wait(1f);
        // The refusal arrives while the first video is still playing. An answer carries only the
        // id, not which of the two requests it belongs to.
        Assert.Equal(new[] { (105, 0) }, w.StandIn.Answered.Where(a => a.Id == 105));
        // Brings the first video to about 5.5 seconds, past its end.
        w.Wait(4.5f);
        // The vendor slot holds the newest callback, so the watched video rewards the second request.
        Assert.Equal((0, 1), (first, second));
    }

    /// <summary>
    /// The code doubles as the expected number of rewards: a full video answers 1 and pays once, a
    /// skipped one answers 0 and pays nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void HeadlessVideosAnswerAfterTheirSecondsWithoutAnyUi(bool skipAds, int code)
    {
        using var w = new StandInWorld(Oppo(ui: false, seconds: 2f, skip: skipAds));
        w.Step();
        Assert.Null(w.StandIn.Overlay);
        Assert.DoesNotContain(w.Runtime.FindObjectsOfType<Canvas>(true), c => c.SortOrder >= AdvertOverlay.SortOrder);
        int rewarded = 0;
        ADSDK.Instance!.Reward(() => rewarded++);
        // A skipped video must have answered within 0.6 s. A two-second one must still be open at
        // 1.9 s, and the further 0.3 s below carries it past its end.
        w.Wait(skipAds ? 0.6f : 1.9f);
        Assert.Equal(skipAds, w.StandIn.Answered.Any(a => a.Id == 105));
        w.Wait(0.3f);
        Assert.Contains((105, code), w.StandIn.Answered);
        Assert.Equal(code, rewarded);
    }

    [Fact]
    public void AnswersGoOutFromTheFrameAfterTheirDelayNeverInsideTheRequest()
    {
        using var w = new StandInWorld(Oppo(), withAds: false);
        w.Step(); // the start screen asks for 101
        Assert.Equal(new[] { 101 }, w.StandIn.Received);
        Assert.Empty(w.StandIn.Answered);
        // Together with the first step this makes 0.32 s, still too early; the next 0.2 s reaches
        // 0.52 s, so the delay must lie between the two.
        w.Wait(0.3f);
        Assert.Empty(w.StandIn.Answered);
        Assert.False(w.Runtime.Log.Contains("安卓传来信息 广告"));
        w.Wait(0.2f);
        Assert.Equal(new[] { (101, 1) }, w.StandIn.Answered);
        w.Step(2);
        Assert.True(w.Runtime.Log.Contains("安卓传来信息 广告 : 1"));
    }

    public static TheoryData<string, int, int[], bool> Chains => new()
    {
        // channel, login failures, requests the stand-in sees, whether the game scene loads
        { "oppo", 0, new[] { 101, 106, 102 }, true },
        { "vivo", 0, new[] { 201, 206, 202 }, true },
        { "huawei", 0, new[] { 301, 302, 307, 306 }, true },
        { "ohayoo", 0, new[] { 401, 402 }, true },
        { "xiaomi", 0, new[] { 501, 502 }, true },
        { "huawei", 1, new[] { 301, 302, 307 }, false },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void TheStartupChainRunsOnTheStandInForEachChannel(string channel, int loginFailures, int[] requests, bool loads)
    {
        // The channel number is the name's position in ChannelNames, so names in Chains must match
        // its entries exactly; IndexOf gives -1 for an unknown one.
        var options = new StandInOptions
        {
            Channel = Array.IndexOf(StandInOptions.ChannelNames, channel),
            LoginFailures = loginFailures,
        };
        using var w = new StandInWorld(options, withAds: false, gameScene: true);
        // Has to outlast the whole chain, since the exact list of requests and the final scene are
        // compared afterwards.
        w.Wait(5.5f);
        Assert.Equal(requests, w.StandIn.Received);
        Assert.Equal(loads ? 1 : 0, w.Runtime.Scenes.ActiveBuildIndex);
        // The stand-in and its adverts came along into the next scene.
        Assert.NotNull(w.Runtime.Find(PlatformStandIn.ObjectName));
    }

    [Fact]
    public void AFailedHuaweiLoginCanBeRetriedFromItsPage()
    {
        // The single allowed failure is used up by the first 307, so the 307 sent by the retry
        // button succeeds and the chain goes on to 306 and the game scene.
        using var w = new StandInWorld(new StandInOptions { Channel = PlatformMessage.PLATFORM_HUAWEI, LoginFailures = 1 }, withAds: false, gameScene: true);
        w.Wait(2f);
        var page = w.Runtime.FindObjectOfType<UIComponent>()!.pag_hwlogin!;
        Assert.True(page.ActiveSelf);
        Assert.Contains((307, 0), w.StandIn.Answered);
        w.Click(page.Transform.FindDeep("BtnEnter")!.SceneObject.GetComponent<Button>()!);
        Assert.False(page.ActiveSelf);
        w.Wait(4f);
        Assert.Equal(new[] { 301, 302, 307, 307, 306 }, w.StandIn.Received);
        Assert.Equal(1, w.Runtime.Scenes.ActiveBuildIndex);
    }

    public static TheoryData<int, string> Placeholders => new()
    {
        { 103, "Banner" },
        { 104, "Inserted" },
        { 109, "Native" },
        { 210, "Native" },
        { 111, "Icon" },
        { 106, "Splash" },
        { 112, "MoreGames" },
        { 504, "Inserted" },
    };

    [Theory]
    [MemberData(nameof(Placeholders))]
    public void PlaceholderAdvertsShowAndCloseWithTheirCrossButton(int id, string view)
    {
        // Integer division recovers the channel from the id: 210 gives 2 and 504 gives 5.
        using var w = new StandInWorld(new StandInOptions { Channel = id / 100 }, withAds: false);
        w.Step();
        var overlay = w.StandIn.Overlay!;
        // The last arm also catches a misspelt view name; the check on Root.Name below would then
        // fail.
        var placeholder = view switch
        {
            "Banner" => overlay.Banner,
            "Inserted" => overlay.Inserted,
            "Native" => overlay.Native,
            "Icon" => overlay.Icon,
            "Splash" => overlay.Splash,
            _ => overlay.MoreGames,
        };
        // If it were left open, the ActiveSelf check below would pass without the request having
        // done anything.
        placeholder.Root.SetActive(false); // the start-up splash may be up
        GameEntry.CommonSDK!.SendVeloMessageToPlatform(id, null);
        w.Step();
        Assert.True(placeholder.Root.ActiveSelf);
        Assert.Equal(view, placeholder.Root.Name);
        Assert.DoesNotContain(w.StandIn.Answered, a => a.Id == id); // nothing to answer
        w.Click(placeholder.Close);
        Assert.False(placeholder.Root.ActiveSelf);
    }

    [Fact]
    public void TheSplashClosesByItself()
    {
        using var w = new StandInWorld(Oppo(), withAds: false);
        w.Wait(1f); // 101 answered, 106 asked for
        var splash = w.StandIn.Overlay!.Splash;
        Assert.True(splash.Root.ActiveSelf);
        Assert.Contains("OPPO", splash.Root.GetComponentsInChildren<Text>().Select(t => t.Content).First(c => c.StartsWith("开屏", StringComparison.Ordinal)));
        // The splash opened before this point, so waiting its full duration from here is sure to
        // pass its end.
        w.Wait(AdvertOverlay.SplashSeconds);
        Assert.False(splash.Root.ActiveSelf);
    }

    [Fact]
    public void TheInfoComesFromTheOptionsAndNoneMeansNoPlatformSide()
    {
        // Built without a world: the info call needs neither a runtime nor a scene.
        var s = new PlatformStandIn(new StandInOptions
        {
            Channel = PlatformMessage.PLATFORM_XiaoMi,
            ServerType = PlatformMessage.SERVER_DEV,
            Company = "星火游戏",
            Contact = "QQ 10001",
        });
        Assert.True(s.IsAvailable);
        var info = System.Text.Json.JsonDocument.Parse(s.CallString("getInfo")!).RootElement;
        Assert.Equal("dev_server", info.GetProperty("mServertype").GetString());
        Assert.Equal(5, info.GetProperty("mChannel").GetInt32());
        Assert.Equal("星火游戏", info.GetProperty("mCompany").GetString());
        Assert.Equal("QQ 10001", info.GetProperty("mQQ").GetString());

        var none = new PlatformStandIn(new StandInOptions { Channel = PlatformMessage.PLATFORM_EDITOR });
        Assert.False(none.IsAvailable);
        Assert.Null(none.CallString("getInfo"));
    }

    [Fact]
    public void WithoutAPlatformSideTheGameSendsNothing()
    {
        using var w = new StandInWorld(new StandInOptions { Channel = PlatformMessage.PLATFORM_EDITOR }, withAds: false);
        w.Wait(3f);
        Assert.Empty(w.StandIn.Received);
        // The overlay is missing because of the channel alone; the options here do not turn the UI
        // off.
        Assert.Null(w.StandIn.Overlay);
        Assert.True(w.Runtime.Log.Contains("不存在安卓对象"));
    }
}
