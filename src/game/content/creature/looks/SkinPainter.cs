using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The pattern family of a body skin.</summary>
public enum SkinPattern { Banded, Spotted, Plain }

/// <summary>Colours and pattern of one body skin.</summary>
public sealed record SkinStyle(string Name, SkinPattern Pattern, Color Back, Color Flank, Color Belly, Color Mark, Color Accent, int Seed);

/// <summary>
/// Paints a body texture in the layout of <see cref="CreatureUv"/>: pale belly at V 0 and 1, the back at V 0.5,
/// the pattern along U; the patch column on the right.
/// </summary>
public static class SkinPainter
{
    // Fine enough that spots keep round edges on a dinosaur filling the screen.
    public const int Width = 512;
    public const int Height = 256;

    public static readonly Color Teeth = new(0.96f, 0.93f, 0.82f);
    public static readonly Color Claw = new(0.2f, 0.18f, 0.16f);
    public static readonly Color Mouth = new(0.55f, 0.2f, 0.22f);
    public static readonly Color Horn = new(0.36f, 0.3f, 0.24f);

    public static Texture2D Paint(SkinStyle style)
    {
        var tex = new Texture2D(Width, Height, style.Name);
        var noise = new GradientNoise(new RandomSource(style.Seed));
        var spots = SpotField.Make(new RandomSource(style.Seed + 1));
        for (int y = 0; y < Height; y++)
        {
            float v = (y + 0.5f) / Height;
            float up = MathF.Min(v, 1f - v) * 2f;
            for (int x = 0; x < Width; x++)
            {
                float u = (x + 0.5f) / Width;
                if (u >= CreatureUv.PatchColumn && Patch(u, v) is { } patch)
                {
                    tex.SetPixel(x, y, patch);
                    continue;
                }
                tex.SetPixel(x, y, Body(style, noise, spots, MathF.Min(u, CreatureUv.BodyMaxU), v, up));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The patch under a point of the right column, or null: patches are small squares in a column that
    /// otherwise carries on the snout's colours, so distant (blurred) snouts do not pick up mouth or claw colour.
    /// </summary>
    private static Color? Patch(float u, float v)
    {
        const float halfU = 5.5f / 256f, halfV = 7.5f / 128f;
        foreach (var (at, colour) in new[] { (CreatureUv.Teeth, Teeth), (CreatureUv.Claw, Claw), (CreatureUv.Mouth, Mouth), (CreatureUv.Horn, Horn) })
            if (MathF.Abs(u - at.X) <= halfU && MathF.Abs(v - at.Y) <= halfV) return colour;
        return null;
    }

    /// <summary>
    /// <paramref name="v"/>: around the body (0 and 1 under the belly); <paramref name="up"/>: 0 under the belly, 1
    /// along the spine. Colours shade by height on the body, the same on both flanks; the marks are laid out over
    /// the whole way round, so neither flank is the other's mirror image and no mark is folded along the spine.
    /// </summary>
    private static Color Body(SkinStyle s, GradientNoise noise, SpotField spots, float u, float v, float up)
    {
        var c = Color.Lerp(s.Belly, s.Flank, Smooth(0.16f, 0.42f, up));
        c = Color.Lerp(c, s.Back, Smooth(0.5f, 0.9f, up));
        float ca = MathF.Cos(MathF.Tau * v), sa = MathF.Sin(MathF.Tau * v);
        switch (s.Pattern)
        {
            case SkinPattern.Banded:
                {
                    float wobble = 0.35f * noise.Fractal(u * 7f + 0.8f * ca, 0.8f * sa + 3f, 2);
                    float phase = u * 16f + wobble;
                    float f = phase - MathF.Floor(phase);
                    float width = 0.42f * Smooth(0.28f, 0.95f, up);
                    float band = Smooth(0.0f, 0.08f, width - MathF.Abs(f - 0.5f) * 1.1f);
                    c = Color.Lerp(c, s.Mark, band * 0.9f);
                    break;
                }
            case SkinPattern.Spotted:
                {
                    // The spot field repeats every 16 cells across, which is once around the body.
                    float d = spots.Nearest(u * 44f, v * 16f, out float radius);
                    float size = radius * (0.55f + 0.45f * Smooth(0.25f, 0.85f, up));
                    float ring = Smooth(0.12f, 0.0f, MathF.Abs(d - size * 1.2f)) * Smooth(0.3f, 0.5f, up);
                    float spot = Smooth(size, size * 0.75f, d) * Smooth(0.28f, 0.45f, up);
                    c = Color.Lerp(c, s.Accent, ring * 0.6f);
                    c = Color.Lerp(c, s.Mark, spot * 0.92f);
                    break;
                }
            default:
                {
                    // A faint darker saddle along the spine, narrow enough to stay on the back.
                    float stripe = Smooth(0.88f, 0.96f, up);
                    c = Color.Lerp(c, s.Mark, stripe * 0.6f);
                    float fleck = noise.Sample(u * 90f + 5f * ca, 5f * sa);
                    c = Color.Lerp(c, s.Accent, Smooth(0.45f, 0.6f, fleck) * Smooth(0.35f, 0.7f, up) * 0.5f);
                    break;
                }
        }
        float mottle = 1f + 0.08f * noise.Fractal(u * 40f + 5f + 2f * ca, 2f * sa, 3);
        return new Color(Math.Clamp(c.R * mottle, 0f, 1f), Math.Clamp(c.G * mottle, 0f, 1f), Math.Clamp(c.B * mottle, 0f, 1f));
    }

    internal static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>One jittered spot per grid cell, radius 0.25–0.42 of a cell.</summary>
    private sealed class SpotField
    {
        private readonly float[] _jx = new float[64 * 16];
        private readonly float[] _jy = new float[64 * 16];
        private readonly float[] _r = new float[64 * 16];

        public static SpotField Make(RandomSource random)
        {
            var f = new SpotField();
            for (int i = 0; i < f._r.Length; i++)
            {
                f._jx[i] = random.Range(0.2f, 0.8f);
                f._jy[i] = random.Range(0.2f, 0.8f);
                f._r[i] = random.Range(0.25f, 0.42f);
            }
            return f;
        }

        public float Nearest(float x, float y, out float radius)
        {
            int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
            float best = float.MaxValue;
            radius = 0.3f;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int gx = cx + dx, gy = cy + dy;
                    int i = ((gy & 15) * 64) + (gx & 63);
                    float px = gx + _jx[i], py = gy + _jy[i];
                    float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
                    if (d < best) { best = d; radius = _r[i]; }
                }
            return best;
        }
    }
}
