/*
 * Checks a screen notice's lifetime: it outlives a scene load and is cleared by real time, even
 * while the game is paused.
 */
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

[Collection(GameCollection.Name)]
public class ScreenNoticeTests
{
    [Fact]
    public void ANoticeShowsAboveEverythingOutlivesASceneLoadAndGoesAfterFourRealSeconds()
    {
        using var w = new GameWorld().WithMenu();
        var notice = ScreenNotice.Show(w.Runtime, "截图已保存：/tmp/x.png");
        Assert.Equal("截图已保存：/tmp/x.png", notice.Current);
        w.Runtime.Time.TimeScale = 0f; // a paused game still clears it
        w.Runtime.Scenes.LoadNow(w.Runtime.Scenes.Resolve(UIDemoScene.Name)!);
        w.Step(100); // 2 s
        Assert.Same(notice, ScreenNotice.Show(w.Runtime, "again"));
        // Three seconds after the second Show but five after the first, so showing again must
        // restart the four seconds.
        w.Step(150);
        Assert.Equal("again", notice.Current);
        w.Step(60);
        Assert.Null(notice.Current);
    }
}
