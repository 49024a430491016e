namespace Evosaur.Desktop.Rendering;

/// <summary>
/// A texture's whole mipmap chain made on the CPU, every level the 2 × 2 average of the one above, down to 1 × 1,
/// laid out one level after the other as the GL takes them. A software GL's own mipmap generation builds a blit
/// shader's code the first time (over a tenth of a second) and runs it on the frame's thread.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a full chain for a picture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return levels;
    }

    /// <summary>Every level of an RGBA picture (level 0 first, as given), and how many there are.</summary>
    public static byte[] Build(byte[] rgba, int width, int height, out int levels)
    {
        levels = LevelCount(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        var chain = new byte[total];
        Array.Copy(rgba, chain, (long)width * height * 4);
        int srcOffset = 0, sw = width, sh = height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dstOffset = srcOffset + sw * sh * 4;
            for (int y = 0; y < dh; y++)
            {
                // An odd or single row or column folds onto itself rather than reading past the edge.
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = srcOffset + (y0 * sw + x0) * 4, b = srcOffset + (y0 * sw + x1) * 4;
                    int c = srcOffset + (y1 * sw + x0) * 4, d = srcOffset + (y1 * sw + x1) * 4;
                    int o = dstOffset + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            srcOffset = dstOffset;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
