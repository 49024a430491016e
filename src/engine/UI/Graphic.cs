using System.Numerics;

namespace Evosaur.Engine;

/// <summary>Something drawn on a canvas: a rectangle with a colour, which may also catch the pointer.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic; labels on buttons often switch it off.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = RectTransform.Of(SceneObject);

    /// <summary>The outermost canvas this graphic is drawn on, if any.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Opacity of the canvas groups above, multiplied.</summary>
    public float GroupAlpha => CanvasGroup.AlphaAt(SceneObject);

    /// <summary>The control whose state tints this graphic, if any.</summary>
    public Selectable? TintedBy { get; internal set; }

    /// <summary>The colour to draw with: the own colour, times the tint of the control it belongs to, with the groups' opacity applied.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            if (TintedBy is { IsActiveAndEnabled: true } s) c *= s.TintColor;
            return c with { A = c.A * GroupAlpha };
        }
    }

    /// <summary>Whether a screen pixel falls on this graphic (its whole rectangle).</summary>
    public virtual bool HitTest(Vector2 screenPoint, Camera? camera = null) => RectTransform.Contains(screenPoint, camera);

    protected internal override void Awake() => _ = RectTransform;
}
