using System.Numerics;

namespace Evosaur.Engine;

public enum ImageType
{
    /// <summary>The texture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size (<see cref="Image.SliceBorder"/>), edges and middle stretch.</summary>
    Sliced,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/> is drawn (bars, radial timers).</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A rectangle drawn with a colour and an optional texture.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Picture to draw; none draws the plain colour.</summary>
    public Texture2D? Texture { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// Where filling starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise from the origin when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Share of the image drawn when filled, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units for panels drawn without a texture; a hint to the renderer.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Sliced border in texture pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>
    /// The drawn part of a horizontal or vertical fill as a local rectangle and the matching texture
    /// coordinates (0–1, v up). The whole rectangle for images that are not filled; false for radial fills.
    /// </summary>
    public bool TryGetFillRect(out Rect local, out Rect uv)
    {
        var r = RectTransform.Rect;
        local = r;
        uv = new Rect(0f, 0f, 1f, 1f);
        if (Type != ImageType.Filled) return true;
        float f = _fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == 1)
                {
                    local = new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height);
                    uv = new Rect(1f - f, 0f, f, 1f);
                }
                else
                {
                    local = new Rect(r.X, r.Y, r.Width * f, r.Height);
                    uv = new Rect(0f, 0f, f, 1f);
                }
                return true;
            case FillMethod.Vertical:
                if (FillOrigin == 1)
                {
                    local = new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f);
                    uv = new Rect(0f, 1f - f, 1f, f);
                }
                else
                {
                    local = new Rect(r.X, r.Y, r.Width, r.Height * f);
                    uv = new Rect(0f, 0f, 1f, f);
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The arc of a radial fill: start angle and signed sweep in degrees, counter-clockwise from +X
    /// (a clockwise fill has a negative sweep).
    /// </summary>
    public void GetRadialArc(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = (FillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        sweepDegrees = 360f * _fillAmount * (FillClockwise ? -1f : 1f);
    }
}
