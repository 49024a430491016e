/*
 * Checks that ProcessWide.ResetAll clears the static instances and settings that outlive a
 * runtime, and that ProcessWide.LiveIn accepts an instance only for the runtime it lives in. The
 * first test moves statics away from their defaults, resets and compares; the second plays two
 * worlds against each other.
 */
using Evosaur.Engine;
using Oru;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

/// <summary>The one reset point brings back every static the game keeps across runtimes, with its shipped default.</summary>
[Collection(GameCollection.Name)]
public class ProcessWideTests
{
    [Fact]
    public void ResetAllRestoresTheDefaultsOfEveryGameStatic()
    {
        // The world fills the static instances and is disposed before the reset, so the null
        // checks below rest on values that were really set.
        using (var w = new GameWorld().WithMenu())
        {
            Assert.NotNull(UIManager.Instance);
            Assert.NotNull(GameApp.Instance);
            Assert.NotNull(AudioManager.Instance);
            PromptManager.Use(w.Runtime);
        }
        // These values differ from the defaults expected below, so the checks cannot pass on
        // statics that the reset left untouched.
        ADSDK.platform = Platform.oppoApk;
        ADSDK.BlackWhiteOpen = false;
        ADSDK.isMiniGame = false;
        ADSDK.LoopBannerTime = 1f;
        ADSDK.limitLocation = new[] { "x" };
        PlatformMessage.mChannel = PlatformMessage.PLATFORM_XiaoMi;
        PlatformMessage.mServertype = PlatformMessage.SERVER_DEV;
        PlatformMessage.mNetSwitch = true;
        GameEntry.UI = new RecordingStartupScreen();
        ChannelSettings.Current = new ChannelSettings { SwitchFileHost = "https://elsewhere.test/" };

        ProcessWide.ResetAll();

        Assert.Null(UIManager.Instance);
        Assert.Null(GameApp.Instance);
        Assert.Null(AudioManager.Instance);
        Assert.Equal(0, PromptManager.QueuedCount);
        Assert.Equal(Platform.vivoApk, ADSDK.platform);
        Assert.True(ADSDK.BlackWhiteOpen && ADSDK.HasTreasure && ADSDK.isMiniGame);
        Assert.Equal(30f, ADSDK.LoopBannerTime);
        Assert.Equal(new[] { "北京市", "东莞市", "深圳市", "上海市", "厦门市", "广州市" }, ADSDK.limitLocation);
        Assert.Equal(PlatformMessage.PLATFORM_EDITOR, PlatformMessage.mChannel);
        Assert.Null(PlatformMessage.mServertype);
        Assert.False(PlatformMessage.mNetSwitch);
        Assert.Null(GameEntry.UI);
        // The addresses are compared, not the objects, since Defaults need not return the instance
        // that the reset installed.
        Assert.Equal(ChannelSettings.Defaults().SwitchFileUrl, ChannelSettings.Current.SwitchFileUrl);
    }

    [Fact]
    public void AnInstanceCountsOnlyInItsOwnLiveRuntime()
    {
        using var first = new GameWorld().WithMenu();
        var app = GameApp.Instance!;
        Assert.Same(app, ProcessWide.LiveIn(GameApp.Instance, first.Runtime));

        using var second = new GameWorld(); // resets the statics; a leftover from the first world would not count
        Assert.Null(GameApp.Instance);
        // The object still exists in the first world, but it does not belong to the second
        // runtime, so it is not returned.
        Assert.Null(ProcessWide.LiveIn(app, second.Runtime));

        first.Runtime.Destroy(app.SceneObject);
        // Its own runtime no longer returns it either, directly after Destroy and without a frame
        // in between.
        Assert.Null(ProcessWide.LiveIn(app, first.Runtime));
    }
}
