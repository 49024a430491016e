/*
 * Hands a template named "LoadingUI", the name UIDemoPanel passes to ShowUI, the builder that
 * makes the loading screen's object tree. The title, bar and percentage are placed around the
 * screen's centre and the tip is tied to the bottom edge.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The loading screen's layout: the menu's landscape as "Background", holding the "Value" label and the "Slider" bar.</summary>
internal static class LoadingScreenTemplate
{
    public static Template Create() => new("LoadingUI", Build);

    private static SceneObject Build(Runtime rt)
    {
        var root = rt.CreateObject("LoadingUI");
        RectTransform.Of(root).Stretch();
        var background = MenuWidgets.Backdrop(root.Transform, "Background");

        var title = UI.Text(background.Transform, "Title", "正在加载", 64, TextAlignment.MiddleCenter, UiPalette.Light);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(900f, 90f));

        var slider = UI.Slider(background.Transform, "Slider", UiPalette.Track, UiPalette.Gold);
        slider.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100f, 36f));
        // Half of the bar's height of 36, so both ends come out fully round; change the two
        // together. Passing true takes in inactive images as well.
        foreach (var image in slider.SceneObject.GetComponentsInChildren<Image>(true)) image.CornerRadius = 18f;

        // "0%" is only the starting text, matching an empty bar.
        var value = UI.Text(background.Transform, "Value", "0%", UiPalette.Body, TextAlignment.MiddleCenter, UiPalette.LightMuted);
        value.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(600f, 60f));

        var tip = UI.Text(background.Transform, "Tip", "小提示：吃掉猎物的尸体可以获得经验，升级后会长得更大。", UiPalette.Small,
            TextAlignment.MiddleCenter, UiPalette.LightMuted);
        tip.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(1600f, 60f));
        return root;
    }
}
