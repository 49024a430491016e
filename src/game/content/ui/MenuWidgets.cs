using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Buttons and panels of the menu screens, in the start pages' look, with hover and pressed states.</summary>
public static class MenuWidgets
{
    /// <summary>Hover lights a button up, a press darkens it; buttons are drawn a little below full brightness at rest.</summary>
    public static T Styled<T>(T b) where T : Selectable
    {
        b.NormalColor = new Color(0.86f, 0.86f, 0.86f);
        b.HighlightedColor = Color.White;
        b.PressedColor = new Color(0.7f, 0.7f, 0.7f);
        b.DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f);
        return b;
    }

    /// <summary>A rounded button at <paramref name="position"/> from <paramref name="anchor"/>: gold when primary, sand otherwise.</summary>
    public static Button Pill(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, bool primary,
        int fontSize = StartPalette.Button)
    {
        var b = UI.Button(parent, name, label, fontSize,
            primary ? StartPalette.Accent : StartPalette.Quiet,
            primary ? StartPalette.AccentInk : StartPalette.Ink,
            size.Y * 0.5f);
        b.RectTransform.Place(anchor, position, size, new Vector2(0.5f));
        return Styled(b);
    }

    /// <summary>A round button showing a picture.</summary>
    public static Button IconButton(Transform parent, string name, Texture2D icon, Color background, Vector2 anchor, Vector2 position, float size)
    {
        var bg = UI.Panel(parent, name, background, size * 0.5f);
        bg.RectTransform.Place(anchor, position, new Vector2(size), new Vector2(0.5f));
        var b = bg.SceneObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        var pic = UI.Image(bg.Transform, "Icon", icon);
        pic.RaycastTarget = false;
        pic.RectTransform.Stretch(size * 0.18f, size * 0.18f, size * 0.18f, size * 0.18f);
        return Styled(b);
    }

    /// <summary>A picture placed in its parent, which lets the pointer through.</summary>
    public static Image Picture(Transform parent, string name, Texture2D texture, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = UI.Image(parent, name, texture);
        img.RaycastTarget = false;
        img.RectTransform.Place(anchor, position, size, new Vector2(0.5f));
        return img;
    }

    /// <summary>A label with a soft dark shadow under it, for titles over the landscape.</summary>
    public static Text ShadowedLabel(Transform parent, string name, string content, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        StartWidgets.Label(parent, name + "Shadow", content, size, new Color(0f, 0f, 0f, 0.45f), anchor, position + new Vector2(4f, -6f), box);
        return StartWidgets.Label(parent, name, content, size, color, anchor, position, box);
    }

    /// <summary>The sky gradient, the glow and the landscape of the start pages, filling <paramref name="parent"/>.</summary>
    public static Image Backdrop(Transform parent, string name)
    {
        var sky = UI.Image(parent, name, Sky.Value);
        var glow = UI.Image(sky.Transform, "Glow", Glow.Value);
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1500f, 900f), new Vector2(0.5f));
        StartScenery.Create(sky.Transform);
        return sky;
    }

    private static readonly Lazy<Texture2D> Sky = new(() => StartArt.Gradient(StartPalette.SkyTop, StartPalette.SkyBottom, "menu-sky"));
    private static readonly Lazy<Texture2D> Glow = new(() => StartArt.Glow(StartPalette.Glow, 128, "menu-glow"));
}
