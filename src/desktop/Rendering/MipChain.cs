namespace Evosaur.Desktop.Rendering;

/// <summary>
/// A texture's whole mipmap chain made on the CPU, every level the 2 × 2 average of the one above, down to 1 × 1,
/// laid out one level after the other as the GL takes them. A software GL's own mipmap generation builds a blit
/// shader's code the first time (over a tenth of a second) and runs it on the frame's thread.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Levels of a full chain for a picture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static int LevelCount(int width, int height) => LevelCount(width, height, 1, out _);

    /// <summary>Levels of a full chain, and the bytes all of them take at <paramref name="channels"/> bytes a texel.</summary>
    public static int LevelCount(int width, int height, int channels, out long bytes)
    {
        int levels = 1;
        bytes = (long)width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += (long)w * h * channels;
        }
        return levels;
    }

    /// <summary>Every level of an RGBA picture (level 0 first, as given), and how many there are.</summary>
    public static byte[] Build(byte[] rgba, int width, int height, out int levels)
    {
        levels = LevelCount(width, height, 4, out long total);
        var chain = new byte[total];
        Array.Copy(rgba, chain, (long)width * height * 4);
        fixed (byte* p = chain) FillLevels(p, width, height, levels, 4);
        return chain;
    }

    /// <summary>Levels 1 and on, made from level 0 at the start of <paramref name="pixels"/>, which has room for all.</summary>
    public static void FillLevels(byte* pixels, int width, int height, int levels, int channels)
    {
        byte* src = pixels;
        int sw = width, sh = height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* dst = src + (long)sw * sh * channels;
            for (int y = 0; y < dh; y++)
            {
                // An odd or single row or column folds onto itself rather than reading past the edge.
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                byte* r0 = src + (long)y0 * sw * channels, r1 = src + (long)y1 * sw * channels;
                byte* d = dst + (long)y * dw * channels;
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1) * channels, x1 = Math.Min(2 * x + 1, sw - 1) * channels;
                    for (int k = 0; k < channels; k++)
                        d[x * channels + k] = (byte)((r0[x0 + k] + r0[x1 + k] + r1[x0 + k] + r1[x1 + k] + 2) >> 2);
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
    }
}
