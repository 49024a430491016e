/*
 * Supplies creature skin and eye textures, painting them pixel by pixel when the runtime's
 * resources hold none at the expected path. Skins and Eyes ask the resources first, and only on
 * null call MakeSkin or MakeEye and hand the result to Register, which stores it under that same
 * path. A texture already present at a path therefore takes the place of the painted one. The
 * array index decides both the path and the pattern or hue.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// Body skins (banded, spotted, plain with a pale belly) and sixteen eye colours of a species, small patterned
/// pictures made in code. Registered per runtime under "Textures/&lt;species&gt;/SkinA" and so on.
/// </summary>
public static class CreatureTextures
{
    private const int SkinSize = 32;

    public static Texture2D?[] Skins(Runtime runtime, SpeciesShape shape)
    {
        var r = new Texture2D?[3];
        for (int i = 0; i < 3; i++)
        {
            string path = $"Textures/{shape.Species}/Skin{(char)('A' + i)}";
            r[i] = runtime.Resources.Load<Texture2D>(path) ?? Register(runtime, path, MakeSkin(shape, i));
        }
        return r;
    }

    public static Texture2D?[] Eyes(Runtime runtime)
    {
        var r = new Texture2D?[16];
        for (int i = 0; i < 16; i++)
        {
            string path = $"Textures/Eyes/Type{i}";
            r[i] = runtime.Resources.Load<Texture2D>(path) ?? Register(runtime, path, MakeEye(i));
        }
        return r;
    }

    private static Texture2D Register(Runtime runtime, string path, Texture2D t)
    {
        runtime.Resources.Register(path, t);
        return t;
    }

    /// <summary>0 banded, 1 spotted, 2 plain; every skin has a pale belly toward the bottom rows.</summary>
    private static Texture2D MakeSkin(SpeciesShape shape, int pattern)
    {
        var t = new Texture2D(SkinSize, SkinSize, $"{shape.Species} skin {pattern}");
        for (int y = 0; y < SkinSize; y++)
        {
            for (int x = 0; x < SkinSize; x++)
            {
                var c = shape.BodyColour;
                // Bands are 3 columns wide and repeat every 9, so columns 0-2, 9-11, 18-20 and
                // 27-29 are marked. Spots take 3 of the 17 possible remainders.
                bool mark = pattern switch
                {
                    0 => (x / 3) % 3 == 0,
                    1 => ((x * 7 + y * 13) % 17) < 3,
                    _ => false,
                };
                if (mark) c = shape.PatternColour;
                // Rows 25 to 31 are blended after the mark is chosen, so the pattern still shows
                // faintly through the belly colour.
                if (y > SkinSize * 3 / 4) c = Color.Lerp(c, shape.BellyColour, 0.8f);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    private static Texture2D MakeEye(int type)
    {
        var t = new Texture2D(8, 8, $"eye {type}") { Filter = FilterMode.Point };
        float hue = type / 16f;
        var iris = FromHue(hue);
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                float dx = x - 3.5f, dy = y - 3.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // The centre lies between pixels, so the pupil is the middle 2x2 block: its pixels
                // are 0.71 away, the next ones 1.58.
                var c = r < 1.2f ? Color.Black : r < 3.2f ? iris : new Color(0.95f, 0.9f, 0.75f);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    private static Color FromHue(float h)
    {
        // Hue 0 gives red 1, green 0 and blue 0, which the last line turns into (0.9, 0.2, 0.2).
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color(0.2f + 0.7f * r, 0.2f + 0.7f * g, 0.2f + 0.7f * b);
    }
}
