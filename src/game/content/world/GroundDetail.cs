using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// A light tint laid once over the whole terrain (its UVs run 0..1 across it) that breaks the even colours
/// into patches of lusher and drier ground, about 2 m a texel. It multiplies the height and slope colours.
/// </summary>
public static class GroundDetail
{
    public const int Size = 512;

    public static Texture2D Paint(int seed)
    {
        var tex = new Texture2D(Size, Size, "GroundDetail");
        var noise = new GradientNoise(new RandomSource(seed));
        var fine = new GradientNoise(new RandomSource(seed + 1));
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                float patches = noise.Fractal(u * 14f, v * 14f, 3);
                float speck = fine.Sample(u * 150f, v * 150f);
                float bright = 0.89f + 0.09f * patches + 0.03f * speck;
                // Drier patches lean yellow, lush ones a little blue-green.
                float dry = Math.Clamp(noise.Sample(u * 6f + 9f, v * 6f - 4f) * 1.5f, -1f, 1f);
                tex.SetPixel(x, y, new Color(
                    Math.Clamp(bright * (1f + 0.05f * dry), 0f, 1f),
                    Math.Clamp(bright, 0f, 1f),
                    Math.Clamp(bright * (1f - 0.08f * dry), 0f, 1f)));
            }
        }
        tex.Apply();
        return tex;
    }
}
