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
}
