using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>
/// A lake basin: an irregular round shore at the water altitude, a shallow shelf inside it (depth growing
/// gently to <see cref="ShelfDepth"/> over <see cref="ShelfWidth"/> metres), then a deeper middle, and a low
/// sandy bank rising outside.
/// </summary>
public sealed class Lake
{
    public const float ShelfWidth = 14f;
    public const float ShelfDepth = 0.9f;

    private readonly float[] _amplitude;
    private readonly float[] _phase;

    public Lake(int index, Vector2 centre, float radius, float maxDepth, float[] amplitude, float[] phase)
    {
        Index = index;
        Centre = centre;
        Radius = radius;
        MaxDepth = maxDepth;
        _amplitude = amplitude;
        _phase = phase;
        float max = 0f;
        for (int i = 0; i < 72; i++) max = MathF.Max(max, ShoreRadius(i * MathF.Tau / 72f));
        MaxShoreRadius = max;
    }

    public int Index { get; }

    /// <summary>Centre in world x, z.</summary>
    public Vector2 Centre { get; }

    /// <summary>Mean shore radius.</summary>
    public float Radius { get; }

    public float MaxDepth { get; }

    /// <summary>The furthest the shore reaches from the centre.</summary>
    public float MaxShoreRadius { get; }

    public float ShoreRadius(float angle)
    {
        float f = 1f;
        for (int k = 0; k < _amplitude.Length; k++) f += _amplitude[k] * MathF.Sin((k + 2) * angle + _phase[k]);
        return Radius * f;
    }

    /// <summary>Metres inside the shore (negative: outside on the bank).</summary>
    public float Inside(Vector2 p)
    {
        var d = p - Centre;
        return ShoreRadius(MathF.Atan2(d.Y, d.X)) - d.Length();
    }

    /// <summary>The basin's own surface height at a point: the water line at the shore.</summary>
    public float SurfaceAt(Vector2 p)
    {
        float s = Inside(p);
        if (s >= 0f)
        {
            float depth = s < ShelfWidth
                ? s / ShelfWidth * ShelfDepth
                : ShelfDepth + (MaxDepth - ShelfDepth) * (1f - MathF.Exp(-(s - ShelfWidth) / 16f));
            return WorldSettings.WaterAltitude - depth;
        }
        float u = -s;
        return WorldSettings.WaterAltitude + 0.12f * u + 0.002f * u * u;
    }
}
