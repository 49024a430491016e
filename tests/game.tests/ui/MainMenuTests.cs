/*
 * Drives the main menu by clicking its buttons in a MenuWorld and checks the powers, coins,
 * screens and advert requests that result. Starting a run spends a power and goes through the
 * loading screen, while an empty balance leads to a prompt and a video instead. The tests play the
 * part of the video themselves through AnswerVideo, so a reward arrives only when they choose.
 * Advert requests are checked in the log and in the ids sent to the platform.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

public class MainMenuTests
{
    [Fact]
    public void StartingWithOnePowerSpendsItSavesItShowsTheLoadingScreenAndHidesTheMenuThreeSecondsLater()
    {
        using var w = new MenuWorld();
        w.App.Powers = 1;
        w.Click(w.Menu.gameStart_btn!);

        Assert.Equal(0, w.App.Powers);
        // A second store opened on the same path sees only what was written to disk. The default
        // of -1 tells a saved 0 from a missing key.
        Assert.Equal(0, new KeyValueStore(w.Runtime.Store.Path, new Log()).GetInt(GameApp.PowersKey, -1)); // on disk already
        Assert.True(w.IsShowing("LoadingUI"));
        Assert.True(w.IsShowing("Main_UI")); // covered by the loading screen, not hidden yet
        Assert.Equal("0", w.Menu.powerText!.Content);

        // The waits of 2.9 and 0.2 seconds bracket the three-second change from menu to play
        // scene.
        w.Seconds(2.9f);
        Assert.True(w.IsShowing("Main_UI"));
        w.Seconds(0.2f);
        Assert.False(w.IsShowing("Main_UI"));
        Assert.False(w.IsShowing("LoadingUI"));
        Assert.Equal(2, w.Runtime.Scenes.ActiveBuildIndex);
        Assert.NotNull(ParameterManager.Of(w.Runtime));
    }

    [Fact]
    public void StartingWithNoPowerAsksForAVideoWhoseRewardAddsOneAndStartsNoRun()
    {
        using var w = new MenuWorld();
        w.App.Powers = 0;
        w.Click(w.Menu.gameStart_btn!);

        Assert.Equal(Main_UI.NoPowerText, w.Prompt.contentText!.Content);
        Assert.Equal(0, w.App.Powers);
        Assert.Null(w.Ui.Find("LoadingUI"));

        w.Click(w.Prompt.ConfirmBtn!);
        w.AnswerVideo(1);
        Assert.Equal(1, w.App.Powers);
        Assert.Equal("1", w.Menu.powerText!.Content);
        // Longer than the loading screen takes, so a run started by the reward would have shown
        // itself by now.
        w.Seconds(4f);
        Assert.Null(w.Ui.Find("LoadingUI"));
        Assert.Equal(1, w.Runtime.Scenes.ActiveBuildIndex);
        Assert.True(w.IsShowing("Main_UI"));
    }

    /// <summary>
    /// Only answer 1 counts as watched; 0 and 2 leave both balances alone. For example, coins with
    /// answer 1 go from 40 to 140 while powers stay at 7.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0, 100)]
    [InlineData(false, 1, 1, 0)]
    [InlineData(true, 0, 0, 0)]
    [InlineData(false, 0, 0, 0)]
    [InlineData(false, 2, 0, 0)]
    public void CoinAndPowerVideosAddExactlyTheirRewardOnlyWhenWatched(bool coins, int answer, int morePowers, int moreCoins)
    {
        using var w = new MenuWorld();
        w.App.Powers = 7; // above the daily five: a reward still adds
        w.App.Coins = 40;
        w.Click(coins ? w.Menu.addCoin_btn! : w.Menu.addPower_btn!);
        Assert.Equal(coins ? Main_UI.AskCoinText : Main_UI.AskPowerText, w.Prompt.contentText!.Content);
        w.Click(w.Prompt.ConfirmBtn!);
        w.AnswerVideo(answer);

        Assert.Equal(7 + morePowers, w.App.Powers);
        Assert.Equal(40 + moreCoins, w.App.Coins);
        Assert.Equal((40 + moreCoins).ToString(), w.Menu.coinText!.Content);
        Assert.Equal((7 + morePowers).ToString(), w.Menu.powerText!.Content);
    }

    [Fact]
    public void CancellingTheQuestionRequestsNoVideo()
    {
        using var w = new MenuWorld();
        w.Click(w.Menu.addPower_btn!);
        w.Click(w.Prompt.CancleBtn!);
        w.Step(2);
        Assert.False(w.PromptShowing);
        Assert.DoesNotContain(MenuWorld.VideoId, w.World.Platform.SentIds());
    }

    [Fact]
    public void TheMenuAsksForItsNativeAndBannerAdvertsASecondAfterItFirstShowsAndAtEveryShowButAWhiteBuildHoldsThemBack()
    {
        using var w = new MenuWorld();
        // Marks the current end of the log, so that only texts written after this point are
        // searched.
        int mark = w.World.LogMark();
        w.Seconds(1.1f);
        var texts = w.World.TextsSince(mark);
        Assert.Contains(texts, t => t.StartsWith("调用原生Other", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.StartsWith("调用banner", StringComparison.Ordinal));
        Assert.Contains("屏蔽原因 : 当前为白包", texts);
        // The banner call is logged together with the reason for blocking it, but its id must not
        // reach the platform.
        Assert.DoesNotContain(303, w.World.Platform.SentIds()); // no banner on the white desktop build

        mark = w.World.LogMark();
        w.Menu.Hide();
        // Showing the menu again logs the banner call at once, with no wait of a second as after
        // the first show.
        w.App.ReturnToMain();
        Assert.Contains(w.World.TextsSince(mark), t => t.StartsWith("调用banner", StringComparison.Ordinal));
    }

    [Fact]
    public void WithAdvertsOnTheMenuShowsItsBanner()
    {
        // Built with assets that allow adverts, so the same wait now sends the ids to the
        // platform.
        using var w = new MenuWorld(Assets.Make());
        w.Seconds(1.1f);
        Assert.Contains(303, w.World.Platform.SentIds());
        Assert.Contains(304, w.World.Platform.SentIds());
    }
}
