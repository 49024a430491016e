using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The main menu's layout: a backdrop, the title and the coin and power counters at the top left.</summary>
internal static class MainScreenTemplate
{
    public static Template Create() => new("Main_UI", Build);

    private static SceneObject Build(Runtime rt)
    {
        var root = rt.CreateObject("Main_UI");
        RectTransform.Of(root).Stretch();
        UI.Panel(root.Transform, "Backdrop", UiPalette.Backdrop);
        UI.Panel(root.Transform, "Horizon", new Vector2(0f, 0f), new Vector2(1f, 0.34f), UiPalette.BackdropLight).RaycastTarget = false;

        var title = UI.Text(root.Transform, "Title", "Evosaur", UiPalette.Huge, TextAlignment.MiddleCenter, UiPalette.Light);
        title.RectTransform.Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(1200f, 150f), new Vector2(0.5f, 0.5f));
        var subtitle = UI.Text(root.Transform, "Subtitle", "恐龙进化", UiPalette.Title, TextAlignment.MiddleCenter, UiPalette.LightMuted);
        subtitle.RectTransform.Place(new Vector2(0.5f, 0.6f), new Vector2(0f, -120f), new Vector2(800f, 80f), new Vector2(0.5f, 0.5f));

        // Until the full menu lands, one way into the world (it costs nothing yet).
        var enter = UI.Button(root.Transform, Main_UI.EnterWorldPath, "进入世界", UiPalette.Body, UiPalette.Leaf, UiPalette.Light, UiPalette.Round(110f));
        enter.GetComponent<Image>()!.RectTransform.Place(new Vector2(0.5f, 0.34f), Vector2.Zero, new Vector2(420f, 110f), new Vector2(0.5f, 0.5f));

        var bar = UI.Rect(root.Transform, "TopBar");
        bar.Stretch(new Vector2(0f, 1f), new Vector2(1f, 1f), 0f, -160f, 0f, 0f);
        Counter(bar.Transform, "Coins", "金币", "金", UiPalette.Gold, 40f);
        Counter(bar.Transform, "Powers", "体力", "体", UiPalette.Sky, 440f);
        return root;
    }

    /// <summary>A pill with a round icon, a caption and the value ("…/Value").</summary>
    private static void Counter(Transform bar, string name, string caption, string glyph, Color accent, float x)
    {
        const float h = 96f;
        var pill = UI.Panel(bar, name, UiPalette.Panel, UiPalette.Round(h));
        pill.RectTransform.Place(new Vector2(0f, 1f), new Vector2(x, -32f), new Vector2(370f, h));
        pill.RaycastTarget = false;

        var icon = UI.Panel(pill.Transform, "Icon", accent, 36f);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(72f, 72f));
        icon.RaycastTarget = false;
        UI.Text(icon.Transform, "Glyph", glyph, 38, TextAlignment.MiddleCenter, UiPalette.Ink);

        var label = UI.Text(pill.Transform, "Label", caption, UiPalette.Small, TextAlignment.MiddleLeft, UiPalette.LightMuted);
        label.RectTransform.Stretch(104f, 0f, 150f, 0f);
        var value = UI.Text(pill.Transform, "Value", "0", 48, TextAlignment.MiddleRight, UiPalette.Light);
        value.RectTransform.Stretch(180f, 0f, 32f, 0f);
    }
}
