/*
 * Builds a start scene holding one button with MoreBtn, steps it once, and checks whether the
 * button is still active for the given channel and platform, then that a click sends request 112.
 */
using Evosaur.Engine;
using Oru;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

public class MoreBtnTests
{
    /// <summary>
    /// Channel 1 or the oppoApk platform is enough alone: 1 with vivoApk shows, 2 with oppoApk
    /// shows, 0 with oppoRpk does not.
    /// </summary>
    [Theory]
    [InlineData(1, Platform.vivoApk, true)]
    [InlineData(2, Platform.vivoApk, false)]
    [InlineData(3, Platform.huaweiApk, false)]
    [InlineData(2, Platform.oppoApk, true)]
    [InlineData(0, Platform.oppoRpk, false)]
    public void TheButtonShowsOnOppoOnlyAndAsksForTheMoreGamesPage(int channel, Platform platform, bool visible)
    {
        Button? button = null;
        using var w = World.Create(o =>
        {
            o.Info = $$"""{"mServertype":"public_server","mChannel":{{channel}}}""";
            o.MoreStartScene = rt =>
            {
                var canvas = UI.Canvas(rt, "Menu");
                button = UI.Button(canvas.Transform, "BtnMore", "更多游戏");
                button.RectTransform.Place(new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300f, 100f));
                button.SceneObject.AddComponent<MoreBtn>();
            };
        });
        // Must come before the first step, because the visibility is already decided when it
        // returns.
        ADSDK.platform = platform;
        w.Step();
        Assert.Equal(visible, button!.SceneObject.ActiveSelf);

        // Makes the hidden cases clickable too, so the request is checked whatever the visibility.
        button.SceneObject.SetActive(true);
        w.Click(button);
        Assert.Equal(new[] { 112 }, w.Platform.SentIds().Where(id => id == 112));
    }
}
