using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The look of a dinosaur's name tag: warm white letters on a soft dark backing that sizes itself to the name.</summary>
public static class NameTag
{
    public const int FontSize = 72;
    public static readonly Color TextColour = new(1f, 0.97f, 0.9f);
    public static readonly Color BackingColour = new(0.06f, 0.08f, 0.07f, 0.5f);

    /// <summary>Fills the world canvas with the backing and the "Name" text, and keeps both readable with distance.</summary>
    public static Text Build(Canvas canvas, string name)
    {
        var backing = UI.Panel(canvas.Transform, "Backing", BackingColour, FontSize * 0.7f);
        backing.RaycastTarget = false;
        var rt = backing.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        var label = UI.Text(canvas.Transform, "Name", name, FontSize, TextAlignment.MiddleCenter, TextColour);
        var look = canvas.SceneObject.AddComponent<NameTagLook>();
        look.label = label;
        look.backing = backing;
        return label;
    }
}
