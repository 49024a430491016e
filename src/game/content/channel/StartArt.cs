using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Pictures of the start scene made in code: the sky gradient and a soft glow.</summary>
public static class StartArt
{
    /// <summary>A vertical gradient, top colour at the top.</summary>
    public static Texture2D Gradient(Color top, Color bottom, string name = "gradient")
    {
        const int h = 256;
        var t = new Texture2D(2, h, name);
        for (int y = 0; y < h; y++)
        {
            float f = y / (h - 1f);
            var c = new Color(float.Lerp(top.R, bottom.R, f), float.Lerp(top.G, bottom.G, f), float.Lerp(top.B, bottom.B, f), float.Lerp(top.A, bottom.A, f));
            t.SetPixel(0, y, c);
            t.SetPixel(1, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>A round glow: the colour at the centre fading smoothly to nothing at the edge.</summary>
    public static Texture2D Glow(Color color, int size = 128, string name = "glow")
    {
        var t = new Texture2D(size, size, name);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float s = 1f - d;
                float a = s * s * (3f - 2f * s);
                t.SetPixel(x, y, color with { A = color.A * a });
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A mountain ridge against the sky: opaque below a skyline of summed waves, clear above, with a soft edge.
    /// <paramref name="phase"/> shifts the waves so two layers differ; <paramref name="peak"/> adds a cone (a
    /// volcano) at that fraction of the width.
    /// </summary>
    public static Texture2D Ridge(Color color, float phase, float peak = -1f, string name = "ridge")
    {
        const int w = 512, h = 128;
        var t = new Texture2D(w, h, name);
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w;
            float sky = 0.55f
                + 0.16f * MathF.Sin(u * 6.1f + phase)
                + 0.08f * MathF.Sin(u * 13.7f + phase * 1.7f)
                + 0.035f * MathF.Sin(u * 31f + phase * 2.3f);
            if (peak >= 0f)
            {
                float d = MathF.Abs(u - peak);
                sky = MathF.Max(sky, d < 0.018f ? 0.93f : 0.96f - d * 3.2f);
            }
            float top = (1f - Math.Clamp(sky, 0f, 1f)) * h; // rows from the top
            for (int y = 0; y < h; y++)
            {
                float a = Math.Clamp(y - top + 0.5f, 0f, 1f);
                t.SetPixel(x, y, color with { A = color.A * a });
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A long-necked dinosaur in profile, facing right, as a flat silhouette with smooth edges (2:1).</summary>
    public static Texture2D Sauropod(Color color, string name = "sauropod")
    {
        const int w = 512, h = 256;
        var t = new Texture2D(w, h, name);
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                // Shape space: x 0–2 left to right, y 0–1 bottom to top.
                var p = new System.Numerics.Vector2((px + 0.5f) / h, 1f - (py + 0.5f) / h);
                float d = SauropodDistance(p) * h; // in pixels, negative inside
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                t.SetPixel(px, py, color with { A = color.A * a });
            }
        t.Apply();
        return t;
    }

    private static float SauropodDistance(System.Numerics.Vector2 p)
    {
        float d = Ellipse(p, new(0.92f, 0.44f), new(0.34f, 0.19f));
        d = MathF.Min(d, Curve(p, new(1.16f, 0.52f), new(1.42f, 0.62f), new(1.58f, 0.9f), 0.085f, 0.04f));
        d = MathF.Min(d, Ellipse(p, new(1.62f, 0.91f), new(0.075f, 0.045f)));
        d = MathF.Min(d, Curve(p, new(0.66f, 0.46f), new(0.36f, 0.44f), new(0.04f, 0.22f), 0.12f, 0.008f));
        d = MathF.Min(d, Capsule(p, new(0.74f, 0.36f), new(0.72f, 0.05f), 0.055f));
        d = MathF.Min(d, Capsule(p, new(0.86f, 0.36f), new(0.88f, 0.05f), 0.05f));
        d = MathF.Min(d, Capsule(p, new(1.04f, 0.36f), new(1.02f, 0.05f), 0.05f));
        d = MathF.Min(d, Capsule(p, new(1.14f, 0.38f), new(1.17f, 0.05f), 0.055f));
        return d;
    }

    // Approximate distances are enough for a one-pixel soft edge.
    private static float Ellipse(System.Numerics.Vector2 p, System.Numerics.Vector2 c, System.Numerics.Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    private static float Capsule(System.Numerics.Vector2 p, System.Numerics.Vector2 a, System.Numerics.Vector2 b, float r)
    {
        var ab = b - a;
        float f = Math.Clamp(System.Numerics.Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return System.Numerics.Vector2.Distance(p, a + ab * f) - r;
    }

    /// <summary>A quadratic curve from a to c bent towards b, its thickness tapering from r0 to r1.</summary>
    private static float Curve(System.Numerics.Vector2 p, System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, float r0, float r1)
    {
        const int steps = 24;
        float best = float.MaxValue;
        for (int i = 0; i <= steps; i++)
        {
            float f = i / (float)steps;
            var q = (1 - f) * (1 - f) * a + 2 * (1 - f) * f * b + f * f * c;
            best = MathF.Min(best, System.Numerics.Vector2.Distance(p, q) - float.Lerp(r0, r1, f));
        }
        return best;
    }
}
