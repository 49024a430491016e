using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The age rating badges 8+, 12+ and 16+: coloured rounded squares with a white rim, the age in large type and
/// "适龄提示" beneath. Made as one parent with the three badges as children, in that order.
/// </summary>
public static class AgeBadges
{
    public static readonly int[] Ages = { 8, 12, 16 };

    public static Color ColorOf(int age) => age switch
    {
        8 => StartPalette.Age8,
        12 => StartPalette.Age12,
        _ => StartPalette.Age16,
    };

    /// <summary>
    /// A parent named <paramref name="name"/> holding the badges "8", "12", "16" (all shown; the screens pick
    /// one), each <paramref name="size"/> canvas units square, stacked at the parent's centre.
    /// </summary>
    public static RectTransform Create(Transform parent, string name, float size = 132f)
    {
        var group = UI.Rect(parent, name);
        foreach (var age in Ages) Badge(group.Transform, age, size);
        return group;
    }

    private static void Badge(Transform parent, int age, float size)
    {
        var label = age.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var rim = UI.Panel(parent, label, Color.White, size * 0.2f);
        rim.RaycastTarget = false;
        rim.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size, size * 1.16f));
        float inset = size * 0.045f;
        var face = UI.Panel(rim.Transform, "Face", ColorOf(age), size * 0.17f);
        face.RaycastTarget = false;
        face.RectTransform.Stretch(inset, inset, inset, inset);
        var number = UI.Text(face.Transform, "Age", label + "+", (int)(size * 0.52f), TextAlignment.MiddleCenter, Color.White);
        number.RectTransform.Stretch(0f, size * 0.30f, 0f, size * 0.04f);
        var band = UI.Panel(face.Transform, "Band", new Color(0f, 0f, 0f, 0.16f), size * 0.12f);
        band.RaycastTarget = false;
        band.RectTransform.Stretch(new Vector2(0f, 0f), new Vector2(1f, 0f), size * 0.06f, size * 0.06f, size * 0.06f, -size * 0.30f);
        var caption = UI.Text(band.Transform, "Caption", "适龄提示", (int)(size * 0.16f), TextAlignment.MiddleCenter, Color.White);
        _ = caption;
    }
}
