using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Small pieces the start pages share: pill buttons, cards and placed labels.</summary>
public static class StartWidgets
{
    /// <summary>A rounded button placed at <paramref name="position"/> from the parent's centre.</summary>
    public static Button Pill(Transform parent, string name, string label, Vector2 position, Vector2 size, bool primary)
    {
        var b = UI.Button(parent, name, label, StartPalette.Button,
            primary ? StartPalette.Accent : StartPalette.Quiet,
            primary ? StartPalette.AccentInk : StartPalette.Ink,
            size.Y * 0.5f);
        b.RectTransform.Place(new Vector2(0.5f), position, size);
        b.PressedColor = new Color(0.86f, 0.86f, 0.86f);
        return b;
    }

    /// <summary>A label placed at <paramref name="position"/> from the anchor point.</summary>
    public static Text Label(Transform parent, string name, string content, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var t = UI.Text(parent, name, content, size, alignment, color);
        t.RectTransform.Place(anchor, position, box, new Vector2(0.5f));
        return t;
    }

    /// <summary>A full-screen page with a dimmed backdrop that swallows taps on what lies beneath.</summary>
    public static Image Overlay(Transform parent, string name)
    {
        var dim = UI.Panel(parent, name, StartPalette.Dim);
        dim.RaycastTarget = true;
        return dim;
    }

    /// <summary>A cream card of <paramref name="size"/> at the centre of its parent, with a soft shadow.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var shadow = UI.Panel(parent, name + "Shadow", new Color(0f, 0f, 0f, 0.28f), StartPalette.CardRadius + 6f);
        shadow.RaycastTarget = false;
        shadow.RectTransform.Place(new Vector2(0.5f), position + new Vector2(0f, -10f), size + new Vector2(16f, 16f));
        var card = UI.Panel(parent, name, StartPalette.Card, StartPalette.CardRadius);
        card.RectTransform.Place(new Vector2(0.5f), position, size);
        return card;
    }

    /// <summary>A round close button "×" at the upper right of <paramref name="card"/>.</summary>
    public static Button CloseButton(Transform card, string name)
    {
        var b = UI.Button(card, name, "×", 54, StartPalette.CardInset, StartPalette.InkSoft, 38f);
        b.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(76f, 76f), new Vector2(1f, 1f));
        return b;
    }
}
