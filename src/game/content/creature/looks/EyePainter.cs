using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The shape of a pupil.</summary>
public enum PupilShape { Slit, Round, Bar, Narrow }

/// <summary>One eye texture's colours and pupil.</summary>
public sealed record EyeStyle(string Name, Color Iris, Color Sclera, PupilShape Pupil);

/// <summary>
/// Paints an eye as the eye ball maps it: the pupil at the centre, the iris around it, the white and a dark
/// rim toward the edge, and a small highlight up and to the left.
/// </summary>
public static class EyePainter
{
    public const int Size = 64;

    private static readonly Color Pupil = new(0.04f, 0.03f, 0.03f);
    private static readonly Color Rim = new(0.08f, 0.06f, 0.05f);

    public static Texture2D Paint(EyeStyle style)
    {
        var tex = new Texture2D(Size, Size, style.Name);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size - 0.5f;
                float v = (y + 0.5f) / Size - 0.5f;
                tex.SetPixel(x, y, At(style, u, v));
            }
        }
        tex.Apply();
        return tex;
    }

    private static Color At(EyeStyle s, float u, float v)
    {
        float rho = MathF.Sqrt(u * u + v * v);
        const float iris = 0.3f;
        Color c;
        if (rho < iris)
        {
            float t = rho / iris;
            float streak = 0.12f * MathF.Sin(MathF.Atan2(v, u) * 11f) * t;
            c = Color.Lerp(Color.Lerp(s.Iris, Color.White, 0.25f), s.Iris * 0.55f, t * t);
            c = c * (1f + streak);
            float edge = SkinPainter.Smooth(0.88f, 1f, t);
            c = Color.Lerp(c, Rim, edge * 0.8f);
            c = Color.Lerp(c, Pupil, PupilCover(s.Pupil, u, v));
        }
        else
        {
            c = Color.Lerp(s.Sclera, s.Sclera * 0.7f, SkinPainter.Smooth(iris, 0.46f, rho));
            c = Color.Lerp(c, Rim, SkinPainter.Smooth(0.43f, 0.48f, rho));
        }
        float spark = SkinPainter.Smooth(0.06f, 0.03f, MathF.Sqrt((u + 0.1f) * (u + 0.1f) + (v + 0.12f) * (v + 0.12f)));
        c = Color.Lerp(c, Color.White, spark * 0.9f);
        return new Color(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f));
    }

    /// <summary>How much of the point the pupil covers (soft edge); V runs downward on the eye.</summary>
    private static float PupilCover(PupilShape shape, float u, float v)
    {
        (float hw, float hh) = shape switch
        {
            PupilShape.Slit => (0.045f, 0.24f),
            PupilShape.Narrow => (0.022f, 0.26f),
            PupilShape.Bar => (0.2f, 0.05f),
            _ => (0.11f, 0.11f),
        };
        float e = MathF.Sqrt(u * u / (hw * hw) + v * v / (hh * hh));
        return SkinPainter.Smooth(1.15f, 0.9f, e);
    }
}
