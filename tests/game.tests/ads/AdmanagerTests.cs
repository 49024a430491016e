/*
 * Checks how Admanager turns calls for videos, banners, native ads and more games into numbered
 * platform requests, and how a reply leads to the reward. The channel in the static
 * PlatformMessage.mChannel decides which id is sent, if any. Most tests get a started world from
 * Make, set the channel, call the entry and read the ids recorded by w.Platform. Replies go in
 * through w.Reply and are followed by a step before the result is read.
 */
using Evosaur.Engine;
using Oru;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

public class AdmanagerTests
{
    /// <summary>
    /// The steps before and after adding the component let start-up finish, and clearing the calls
    /// afterwards keeps start-up requests out of the counts. The caller owns the returned world and
    /// has to dispose of it.
    /// </summary>
    private static (World, Admanager) Make()
    {
        var w = World.Create();
        w.Step();
        var entry = w.Runtime.CreateObject("ads").AddComponent<Admanager>();
        w.Step();
        w.Platform.Calls.Clear();
        return (w, entry);
    }

    /// <summary>
    /// An empty array means that the channel sends nothing for that call. The ids do not follow one
    /// pattern: native is 104 on channel 1 but 210 on channel 2, and only channel 1 has a
    /// more-games request. Channels 0 and 9 cover values without any requests.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 105 }, new[] { 103 }, new[] { 104 }, new[] { 112 })]
    [InlineData(2, new[] { 205 }, new[] { 203 }, new[] { 210 }, new int[0])]
    [InlineData(3, new[] { 305 }, new[] { 303 }, new[] { 304 }, new int[0])]
    [InlineData(4, new int[0], new int[0], new int[0], new int[0])]
    [InlineData(5, new[] { 505 }, new[] { 503 }, new[] { 504 }, new int[0])]
    [InlineData(0, new int[0], new int[0], new int[0], new int[0])]
    [InlineData(9, new int[0], new int[0], new int[0], new int[0])]
    public void EachChannelGetsItsOwnRequests(int channel, int[] video, int[] banner, int[] native, int[] more)
    {
        var (w, entry) = Make();
        using var _ = w;
        PlatformMessage.mChannel = channel;

        int mark = w.LogMark();
        entry.WatchVideo(() => { });
        Assert.Equal(video, w.Platform.SentIds());
        // The log line is written first on every channel, even where no request follows.
        Assert.Equal("观看视频", w.TextsSince(mark)[0]);

        w.Platform.Calls.Clear();
        mark = w.LogMark();
        entry.showBannerAD();
        Assert.Equal(banner, w.Platform.SentIds());
        Assert.Equal("VELO_ANDROID banner", w.TextsSince(mark)[0]);

        w.Platform.Calls.Clear();
        mark = w.LogMark();
        entry.showNativeAD();
        Assert.Equal(native, w.Platform.SentIds());
        Assert.Equal("VELO_ANDROID 原生", w.TextsSince(mark)[0]);

        w.Platform.Calls.Clear();
        entry.moregame();
        Assert.Equal(more, w.Platform.SentIds());
    }

    /// <summary>
    /// With top set, both calls return without a request, although the banner line is still logged,
    /// so the check on top comes after the logging.
    /// </summary>
    [Fact]
    public void OnOppoASetTopHoldsBannerAndNativeBack()
    {
        var (w, entry) = Make();
        using var _ = w;
        PlatformMessage.mChannel = PlatformMessage.PLATFORM_OPPO;
        entry.top = w.Runtime.CreateObject("top");
        entry.showBannerAD();
        entry.showNativeAD();
        Assert.Empty(w.Platform.SentIds());
        Assert.True(w.Log.Contains("VELO_ANDROID banner"));

        // The field still refers to the destroyed object, yet the banner goes out again. The test
        // on top must therefore treat a destroyed object as none; a plain reference comparison
        // would keep blocking.
        w.Runtime.Destroy(entry.top);
        entry.showBannerAD();
        Assert.Equal(new[] { 103 }, w.Platform.SentIds());
    }

    /// <summary>
    /// A result of 1 means success and runs the action; 0 runs nothing and does not even log the
    /// reward line.
    /// </summary>
    [Fact]
    public void ARewardRunsOnlyOnSuccessAndTheNewestRequestOwnsTheReply()
    {
        var (w, entry) = Make();
        using var _ = w;
        PlatformMessage.mChannel = PlatformMessage.PLATFORM_HUAWEI;
        var ran = new List<string>();

        entry.WatchVideo(() => ran.Add("a"));
        w.Reply(305, 0);
        w.Step();
        Assert.Empty(ran);
        Assert.False(w.Log.Contains("激励视频"));

        w.Reply(305, 1);
        w.Step();
        Assert.Equal(new[] { "a" }, ran);
        Assert.True(w.Log.Contains("激励视频"));

        // Both requests share one slot, so c replaces b before the reply arrives and b never runs.
        entry.WatchVideo(() => ran.Add("b"));
        entry.WatchVideo(() => ran.Add("c"));
        w.Reply(305, 1);
        w.Step();
        w.Reply(305, 1); // the slot keeps the closure: a repeat runs it again
        w.Step();
        Assert.Equal(new[] { "a", "c", "c" }, ran);
    }

    /// <summary>
    /// Successful replies for ids 405 and 305 are sent in anyway, to show that no action was stored
    /// for a later reply to find.
    /// </summary>
    [Theory]
    [InlineData(PlatformMessage.PLATFORM_Ohayoo)]
    [InlineData(PlatformMessage.PLATFORM_EDITOR)]
    public void WithoutVideoSupportTheActionNeverRuns(int channel)
    {
        var (w, entry) = Make();
        using var _ = w;
        PlatformMessage.mChannel = channel;
        bool ran = false;
        entry.WatchVideo(() => ran = true);
        Assert.True(w.Log.Contains("观看视频"));
        w.Reply(405, 1);
        w.Reply(305, 1);
        w.Step();
        Assert.False(ran);
        Assert.Empty(w.Platform.SentIds());
    }

    /// <summary>
    /// A null action must be accepted: the reward line is logged and nothing is thrown.
    /// </summary>
    [Fact]
    public void ARewardStepWithoutActionOnlyLogs()
    {
        var (w, entry) = Make();
        using var _ = w;
        int mark = w.LogMark();
        entry.videoReward(null);
        Assert.Equal(new[] { "激励视频" }, w.TextsSince(mark));
    }

    [Theory]
    [InlineData(PlatformMessage.PLATFORM_OPPO, true)]
    [InlineData(PlatformMessage.PLATFORM_VIVO, false)]
    [InlineData(PlatformMessage.PLATFORM_EDITOR, false)]
    public void TheMoreGamesButtonShowsOnOppoOnly(int channel, bool visible)
    {
        SceneObject? button = null;
        // The channel goes in while the world is built, because the button's visibility is decided
        // in the first frame.
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), channel: channel, more: o =>
            o.ConfigureAds = (_, entry) =>
            {
                button = entry.Runtime.CreateObject("MoreBtn");
                entry.moreBtn = button.Transform;
            });
        // The button is still active before the first step, so a hidden one was hidden by that
        // frame and not by its creation.
        Assert.True(button!.ActiveSelf);
        w.Step();
        Assert.Equal(visible, button.ActiveSelf);
    }
}
