using System.Runtime.InteropServices;
using Evosaur.Desktop.Rendering;
using Raylib_cs;

namespace Evosaur.Desktop.Overlay;

/// <summary>
/// The CPU side of a glyph atlas: glyph metrics and one coverage byte per texel, packed in shelves and mipmapped
/// in one block. Made off the main thread; the glyphs' own bitmaps are freed as they are packed.
/// </summary>
internal sealed unsafe class GlyphRaster
{
    public required HashSet<int> Codepoints;
    public required GlyphInfo* Glyphs;
    public required Rectangle* Recs;
    public required int Count;

    /// <summary>Level 0 then each smaller level, one byte a texel, rows tightly packed.</summary>
    public byte* Pixels;
    public int Width, Height, Levels;
    public nuint Bytes;

    /// <summary>Codepoints per rasterising job: small enough to spread over the cores, large enough to keep the font set-up rare.</summary>
    private const int Chunk = 96;

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> at <paramref name="size"/> pixels on several cores and packs them
    /// with <paramref name="padding"/> empty texels around each glyph. Null when the font gives nothing.
    /// </summary>
    public static GlyphRaster? Build(byte[] fontData, IReadOnlyCollection<int> codepoints, int size, int padding)
    {
        var cps = codepoints.ToArray();
        Array.Sort(cps);
        int count = cps.Length;
        if (count == 0) return null;
        int chunks = (count + Chunk - 1) / Chunk;
        var parts = new nint[chunks];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 8) };
        Parallel.For(0, chunks, options, c =>
        {
            int start = c * Chunk, n = Math.Min(Chunk, count - start);
            fixed (byte* data = fontData)
            fixed (int* cp = &cps[start])
                parts[c] = (nint)Raylib.LoadFontData(data, fontData.Length, size, cp, n, FontType.Default);
        });
        if (parts.Any(p => p == 0))
        {
            for (int c = 0; c < chunks; c++)
                if (parts[c] != 0) Raylib.UnloadFontData((GlyphInfo*)parts[c], Math.Min(Chunk, count - c * Chunk));
            return null;
        }
        // One glyph array as raylib's own loader makes it, so UnloadFont frees it the usual way.
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (int c = 0; c < chunks; c++)
        {
            int start = c * Chunk, n = Math.Min(Chunk, count - start);
            Buffer.MemoryCopy((void*)parts[c], glyphs + start, (long)n * sizeof(GlyphInfo), (long)n * sizeof(GlyphInfo));
            Raylib.MemFree((void*)parts[c]);
        }
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var raster = new GlyphRaster { Codepoints = new HashSet<int>(cps), Glyphs = glyphs, Recs = recs, Count = count };
        raster.Pack(padding);
        return raster;
    }

    /// <summary>
    /// Glyphs start on this grid, so a mip level's 2 x 2 boxes (down to 1/16 size) cover each glyph the same way in
    /// any atlas: a text drawn from the small first-frame atlas looks exactly as it does from the full one.
    /// </summary>
    private const int Grid = 16;

    private static int OnGrid(int v) => (v + Grid - 1) / Grid * Grid;

    /// <summary>Shelf packing, tallest glyphs first; each glyph's bitmap is copied in and freed.</summary>
    private void Pack(int padding)
    {
        var order = new int[Count];
        long area = 0;
        for (int i = 0; i < Count; i++)
        {
            order[i] = i;
            var im = Glyphs[i].Image;
            area += (long)OnGrid(im.Width + 2 * padding) * OnGrid(im.Height + 2 * padding);
        }
        Array.Sort(order, (a, b) =>
        {
            int h = Glyphs[b].Image.Height.CompareTo(Glyphs[a].Image.Height);
            return h != 0 ? h : a.CompareTo(b);
        });
        // A power-of-two width, at least half the height: every level's rows stay whole bytes of four.
        int width = 256;
        while ((long)width * width * 2 < area * 11 / 10) width *= 2;
        var x = new int[Count];
        var y = new int[Count];
        int penX = 0, penY = 0, shelf = 0;
        foreach (int i in order)
        {
            var im = Glyphs[i].Image;
            if (OnGrid(penX + padding) + im.Width + padding > width)
            {
                penX = 0;
                penY += shelf;
                shelf = 0;
            }
            x[i] = OnGrid(penX + padding);
            y[i] = OnGrid(penY + padding);
            penX = x[i] + im.Width + padding;
            shelf = Math.Max(shelf, y[i] + im.Height + padding - penY);
        }
        int height = (penY + shelf + 15) / 16 * 16;
        Width = width;
        Height = Math.Max(16, height);
        Levels = MipChain.LevelCount(Width, Height, 1, out long bytes);
        Bytes = (nuint)bytes;
        Pixels = (byte*)NativeMemory.AllocZeroed(Bytes);
        for (int i = 0; i < Count; i++)
        {
            ref var g = ref Glyphs[i];
            var im = g.Image;
            var src = (byte*)im.Data;
            if (src != null)
                for (int row = 0; row < im.Height; row++)
                    Buffer.MemoryCopy(src + row * im.Width, Pixels + (long)(y[i] + row) * Width + x[i], im.Width, im.Width);
            Recs[i] = new Rectangle(x[i], y[i], im.Width, im.Height);
            // Drawing needs only the metrics and the atlas rectangle.
            if (src != null) Raylib.MemFree(src);
            g.Image = default;
        }
        MipChain.FillLevels(Pixels, Width, Height, Levels, 1);
    }

    /// <summary>The same levels as gray-and-alpha texels (white, coverage as alpha), for a GL whose textures cannot be told to read one channel as alpha.</summary>
    public byte* ToGrayAlpha()
    {
        var ga = (byte*)NativeMemory.Alloc(Bytes * 2);
        for (nuint i = 0; i < Bytes; i++)
        {
            ga[2 * i] = 255;
            ga[2 * i + 1] = Pixels[i];
        }
        return ga;
    }

    /// <summary>Frees the texels (after the upload); the metrics stay for the font.</summary>
    public void FreePixels()
    {
        if (Pixels != null) NativeMemory.Free(Pixels);
        Pixels = null;
    }

    /// <summary>Frees everything, for a raster that is never installed.</summary>
    public void Free()
    {
        FreePixels();
        if (Glyphs != null) Raylib.UnloadFontData(Glyphs, Count);
        if (Recs != null) Raylib.MemFree(Recs);
        Glyphs = null;
        Recs = null;
    }
}
