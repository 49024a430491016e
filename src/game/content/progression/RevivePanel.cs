using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The revive question of the play scene: a dimmed screen with a window in the message box's style and two
/// choices, revive keeping the level's experience for a reward video, or revive without it. Hidden until asked.
/// </summary>
public static class RevivePanel
{
    public const string Title = "你倒下了";
    public const string Content = "选择复活的方式：\n看完广告复活，保留本级经验；\n或者直接复活，本级经验清零。";
    public const string KeepLabel = "看广告复活\n保留经验";
    public const string PlainLabel = "直接复活\n经验清零";

    /// <summary>Builds the panel, its canvas (under the prompts, which confirm the video) and the handler.</summary>
    public static RequestHandler Build(Runtime rt)
    {
        var canvas = UI.Canvas(rt, "ReviveCanvas", sortOrder: 50);

        var root = UI.Panel(canvas.Transform, "RequestPanel", new Color(0f, 0f, 0f, 0.55f));
        root.RectTransform.Stretch();

        var size = new Vector2(900f, 560f);
        var shadow = UI.Panel(root.Transform, "Shadow", UiPalette.Shadow, 44f);
        shadow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), size + new Vector2(24f, 24f));
        shadow.RaycastTarget = false;
        var panel = UI.Panel(root.Transform, "Panel", UiPalette.Window, 36f);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);

        var title = UI.Text(panel.Transform, "Title", Title, UiPalette.Title, TextAlignment.MiddleCenter, UiPalette.Clay);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(700f, 80f));
        var divider = UI.Panel(panel.Transform, "Divider", UiPalette.Stone with { A = 0.35f }, 2f);
        divider.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(780f, 4f));
        divider.RaycastTarget = false;
        var content = UI.Text(panel.Transform, "Content", Content, UiPalette.Body, TextAlignment.MiddleCenter, UiPalette.Ink);
        content.RectTransform.Stretch(50f, 175f, 50f, 140f);

        var keep = UI.Button(panel.Transform, "Button1", KeepLabel, UiPalette.Small, UiPalette.Leaf, UiPalette.Light, 30f);
        keep.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-190f, 54f), new Vector2(320f, 116f));
        var plain = UI.Button(panel.Transform, "Button2", PlainLabel, UiPalette.Small, UiPalette.Stone, UiPalette.Light, 30f);
        plain.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(190f, 54f), new Vector2(320f, 116f));

        var handler = canvas.SceneObject.AddComponent<RequestHandler>();
        handler.requestPanel = root.SceneObject;
        handler.button1 = keep;
        handler.button2 = plain;
        root.SceneObject.SetActive(false);
        return handler;
    }
}
