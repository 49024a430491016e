/*
 * Plays the Android side of the start-up chain: a step lets the game send a request, Reply answers
 * it, and the next step lets the game act on the answer. Code 1 moves the chain on, and after its
 * last success the game scene loads once the screen's delay has passed. Another code stops it,
 * except that a failed Huawei login offers a retry. A development server skips the requests but
 * keeps the delay, and without an Android side neither requests nor a load follow.
 */
using Oru;

namespace Evosaur.Game.Tests;

public class StartupChainTests
{
    /// <summary>
    /// Some requests are sent along the way and need no answer. For channel 1, answering 101 sends
    /// 106 and then 102, so 102 is the last id and the next one to answer; for channel 3, 306 goes
    /// out only after the login 307 succeeds.
    /// </summary>
    public static TheoryData<int, int[], int[]> Chains => new()
    {
        // channel, requests answered with 1 in turn, every id sent by the end
        { 1, new[] { 101, 102 }, new[] { 101, 106, 102 } },
        { 2, new[] { 201, 202 }, new[] { 201, 206, 202 } },
        { 3, new[] { 301, 302, 307 }, new[] { 301, 302, 307, 306 } },
        { 4, new[] { 401, 402 }, new[] { 401, 402 } },
        { 5, new[] { 501, 502 }, new[] { 501, 502 } },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void EachSuccessLeadsToTheNextRequestAndTheGameSceneLoadsAfterTheDelay(int channel, int[] answered, int[] sent)
    {
        using var w = StartupWorld.Create(channel);
        w.Step();
        foreach (var id in answered)
        {
            Assert.Equal(id, w.Platform.SentIds()[^1]); // the chain waits on this request
            w.Reply(id, 1);
            w.Step();
        }
        Assert.Equal(sent, w.Platform.SentIds());
        Assert.True(w.Log.Contains("安卓传来信息 广告 : 1"));
        Assert.True(w.Log.Contains("安卓传来信息 游戏中心 : 1"));

        var screen = StartupWorld.Screen;
        // Stops 0.1 s short of the delay; the next wait ends 0.1 s beyond it, so a load that is
        // too early or too late fails.
        StartupWorld.Wait(w, screen.delay - 0.1f);
        Assert.Equal(0, w.Runtime.Scenes.ActiveBuildIndex);
        Assert.True(screen.pag_Advise!.ActiveSelf);

        StartupWorld.Wait(w, 0.2f);
        Assert.Equal(1, w.Runtime.Scenes.ActiveBuildIndex);
        Assert.NotNull(w.Runtime.Find("MenuThing"));
        // The boot object came along and the advisory page is put away once the load is done.
        Assert.Same(w.Boot, w.Runtime.Find(Evosaur.Game.Content.BootObject.Name));
        Assert.False(screen.pag_Advise.ActiveSelf);
        Assert.Equal(sent, w.Platform.SentIds()); // nothing more was asked for
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(0)]
    public void ADevelopmentServerSendsNothingAndLoadsAfterTheDelay(int channel)
    {
        using var w = StartupWorld.Create(channel, PlatformMessage.SERVER_DEV);
        w.Step();
        var screen = StartupWorld.Screen;
        Assert.False(screen.pag_Protocol!.ActiveSelf);
        StartupWorld.Wait(w, screen.delay - 0.1f);
        Assert.Equal(0, w.Runtime.Scenes.ActiveBuildIndex);
        StartupWorld.Wait(w, 0.2f);
        Assert.Equal(1, w.Runtime.Scenes.ActiveBuildIndex);
        Assert.Empty(w.Platform.SentIds());
        // Consent is recorded even though no request was sent.
        Assert.Equal(1, w.Runtime.Store.GetInt(UIComponent.AgreeKey));
    }

    [Theory]
    [InlineData(1, 101, 0, "安卓传来信息 广告 : 0")]
    [InlineData(1, 102, 2, "安卓传来信息 游戏中心 : 2")]
    [InlineData(4, 402, -1, "安卓传来信息 游戏中心 : -1")]
    public void AFailureCodeStopsTheChainWhereItIs(int channel, int failing, int code, string logged)
    {
        using var w = StartupWorld.Create(channel);
        w.Step();
        // Answers with success until the request under test is the last one sent. For 102 on
        // channel 1 that takes one round, answering 101; for 101 the loop body does not run.
        while (w.Platform.SentIds()[^1] != failing)
        {
            w.Reply(w.Platform.SentIds()[^1], 1);
            w.Step();
        }
        // Counted before the failure, so that a request sent in reaction to it shows up as a
        // difference.
        int before = w.Platform.SentIds().Count;
        w.Reply(failing, code);
        w.Step();
        Assert.True(w.Log.Contains(logged));
        StartupWorld.Wait(w, 5f);
        Assert.Equal(before, w.Platform.SentIds().Count);
        Assert.Equal(0, w.Runtime.Scenes.ActiveBuildIndex);
        Assert.True(StartupWorld.Screen.pag_Advise!.ActiveSelf);
    }

    [Fact]
    public void AFailedHuaweiLoginShowsItsPageWhoseRetrySendsTheLoginAgain()
    {
        using var w = StartupWorld.Create(3);
        w.Step();
        w.Reply(301, 1);
        w.Step();
        w.Reply(302, 1);
        w.Step();
        var screen = StartupWorld.Screen;
        Assert.False(screen.pag_hwlogin!.ActiveSelf);

        w.Reply(307, 0);
        w.Step();
        Assert.True(screen.pag_hwlogin.ActiveSelf);
        Assert.True(w.Log.Contains("安卓传来信息 登录 : 0"));
        // Gives a wrongly started load time to finish; the failed login must hold the start
        // screen.
        StartupWorld.Wait(w, 4f);
        Assert.Equal(0, w.Runtime.Scenes.ActiveBuildIndex);

        var retry = screen.pag_hwlogin.Transform.FindDeep("BtnEnter")!.SceneObject.GetComponent<Evosaur.Engine.Button>()!;
        w.Click(retry);
        Assert.False(screen.pag_hwlogin.ActiveSelf);
        // No step lies between the click and this check, so the retry sends 307 within the click
        // itself.
        Assert.Equal(new[] { 301, 302, 307, 307 }, w.Platform.SentIds());

        w.Reply(307, 1);
        w.Step();
        Assert.Equal(new[] { 301, 302, 307, 307, 306 }, w.Platform.SentIds());
        StartupWorld.Wait(w, screen.delay + 0.1f);
        Assert.Equal(1, w.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void TheLoginPagesQuitButtonQuits()
    {
        using var w = StartupWorld.Create(3);
        w.Step();
        // Calls the login callback directly with a failure, which shows the page without first
        // answering 301 and 302.
        StartupWorld.Screen.PlatformHWloginCallBack(0);
        var exit = StartupWorld.Screen.pag_hwlogin!.Transform.FindDeep("BtnExit")!.SceneObject.GetComponent<Evosaur.Engine.Button>()!;
        Assert.False(w.Runtime.QuitRequested);
        w.Click(exit);
        Assert.True(w.Runtime.QuitRequested);
    }

    [Fact]
    public void RepeatedSuccessRepliesLoadTheGameSceneOnce()
    {
        using var w = StartupWorld.Create(1);
        w.Step();
        w.Reply(101, 1);
        w.Step();
        // Two successes arrive within one step and a third comes one second later, while the delay
        // is still running. Neither repeat may start a second load.
        w.Reply(102, 1);
        w.Reply(102, 1);
        w.Step();
        StartupWorld.Wait(w, 1f);
        w.Reply(102, 1);
        w.Step();
        StartupWorld.Wait(w, 5f);
        Assert.Equal(1, w.Runtime.Scenes.ActiveBuildIndex);
        // Counts the loads in the log, because the active scene index would be 1 after two loads
        // as well.
        Assert.Single(w.Log.Entries, e => e.Text.StartsWith("Loading scene 1 ", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAGameSceneTheStartScreenStaysAndSaysWhy()
    {
        using var w = StartupWorld.Create(1, PlatformMessage.SERVER_DEV, more: o => o.GameScene = false);
        w.Step();
        StartupWorld.Wait(w, 3.5f);
        Assert.Equal(0, w.Runtime.Scenes.ActiveBuildIndex);
        Assert.True(w.Log.Contains("No scene is registered at build index 1", Evosaur.Engine.LogLevel.Warning));
        // A missing game scene is reported as a warning only and must not count as an error.
        Assert.Equal(0, w.Log.ErrorCount);
    }

    [Fact]
    public void WithoutAnAndroidSideNothingIsSentAndNoSceneLoads()
    {
        using var w = StartupWorld.Create(1, more: o => o.Android = false);
        w.Step();
        StartupWorld.Wait(w, 5f);
        // Looks at the raw calls, so a call of another kind than a numbered request would fail as
        // well.
        Assert.Empty(w.Platform.Calls);
        Assert.Equal(0, w.Runtime.Scenes.ActiveBuildIndex);
        Assert.True(StartupWorld.Screen.text_protocol!.SceneObject.ActiveSelf); // no channel: the general text stays
    }
}
