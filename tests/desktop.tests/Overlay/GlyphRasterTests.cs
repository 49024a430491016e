/*
 * Tests GlyphRaster.Build, which turns font bytes and a set of code points into one block of
 * unmanaged memory with the atlas and its mip levels, plus a metric and a rectangle per glyph. The
 * tests read that block through raw pointers and compare it with raylib's own rasteriser, with the
 * packing rules, with a recomputed average and with a second atlas of another size. Each raster is
 * owned by the test that built it and freed in a finally block, after the last pointer read.
 */
using Evosaur.Desktop.Overlay;
using Raylib_cs;

namespace Evosaur.Desktop.Tests;

/// <summary>The atlas made off the main thread: glyphs rasterised in parts, packed apart, mipmapped in one block.</summary>
public unsafe class GlyphRasterTests
{
    private const int Size = 48;
    /// <summary>
    /// Passed to Build and also used to inflate the boxes in the overlap test, so both must stay
    /// the same number.
    /// </summary>
    private const int Padding = 4;

    private static readonly byte[] Font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "WenQuanYiMicroHei.ttf"));

    // Far more than one rasterising job's worth, Latin and Chinese, so the parts are stitched together.
    private static HashSet<int> Set()
    {
        // Starts from the basic set, which makes it a superset of the small atlas in the mip test;
        // the lookup by code point there relies on that. Characters added twice count once.
        var set = new HashSet<int>(GlyphSets.Basic());
        GlyphSets.AddText(set, "恐龙进化荒野求生开始游戏消耗体力金币生命食物水分撕咬吼叫休息进食小霸王食肉牛龙");
        for (int c = 0x4E00; c < 0x4E00 + 400; c++) set.Add(c);
        return set;
    }

    [Fact]
    public void StitchedPartsCarryTheSameMetricsAsOneRaylibPass()
    {
        var set = Set();
        var raster = GlyphRaster.Build(Font, set, Size, Padding)!;
        // Glyphs are compared index by index, so this also pins the order of Build's result:
        // ascending code points, whatever order the set enumerates in.
        var cps = set.OrderBy(c => c).ToArray();
        GlyphInfo* whole;
        fixed (byte* data = Font)
        fixed (int* cp = cps)
            whole = Raylib.LoadFontData(data, Font.Length, Size, cp, cps.Length, FontType.Default);
        try
        {
            Assert.Equal(cps.Length, raster.Count);
            for (int i = 0; i < cps.Length; i++)
            {
                var a = raster.Glyphs[i];
                var b = whole[i];
                Assert.Equal((b.Value, b.OffsetX, b.OffsetY, b.AdvanceX), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX));
                // X and Y are taken from the raster itself, since raylib's pass knows no packing;
                // only the width and height are really compared here. The position is proved by
                // the pixel loop below.
                Assert.Equal(new Raylib_cs.Rectangle(raster.Recs[i].X, raster.Recs[i].Y, b.Image.Width, b.Image.Height), raster.Recs[i]);
                // The bitmaps went into the atlas; only the metrics stay.
                Assert.True(a.Image.Data == null);
                // The glyph's picture is copied in whole.
                var src = (byte*)b.Image.Data;
                var r = raster.Recs[i];
                for (int y = 0; y < b.Image.Height; y++)
                    for (int x = 0; x < b.Image.Width; x++)
                        Assert.Equal(src[y * b.Image.Width + x], raster.Pixels[((int)r.Y + y) * raster.Width + (int)r.X + x]);
            }
        }
        finally
        {
            // Raylib allocated these glyphs and their bitmaps, so raylib must release them, with
            // the same count they were loaded with.
            Raylib.UnloadFontData(whole, cps.Length);
            raster.Free();
        }
    }

    [Fact]
    public void GlyphsKeepTheirPaddingClearOfEachOtherAndOfTheEdges()
    {
        var raster = GlyphRaster.Build(Font, Set(), Size, Padding)!;
        try
        {
            // Grows each rectangle by the padding on all four sides: a glyph at X 10 with width 20
            // becomes 6 to 34.
            var boxes = Enumerable.Range(0, raster.Count).Select(i => raster.Recs[i])
                .Select(r => (X0: (int)r.X - Padding, Y0: (int)r.Y - Padding, X1: (int)(r.X + r.Width) + Padding, Y1: (int)(r.Y + r.Height) + Padding))
                .ToList();
            foreach (var b in boxes)
            {
                Assert.True(b.X0 >= 0 && b.Y0 >= 0 && b.X1 <= raster.Width && b.Y1 <= raster.Height, $"{b} leaves the {raster.Width}x{raster.Height} atlas");
            }
            // Padded boxes never overlap, so a glyph drawn with its padding never shows a piece of a neighbour.
            var sorted = boxes.OrderBy(b => b.Y0).ThenBy(b => b.X0).ToList();
            // Sorted by top edge, so the inner loop can stop at the first box starting at or below
            // this one's bottom; later boxes start no higher. This avoids comparing every pair.
            for (int i = 0; i < sorted.Count; i++)
                for (int j = i + 1; j < sorted.Count && sorted[j].Y0 < sorted[i].Y1; j++)
                {
                    var (a, b) = (sorted[i], sorted[j]);
                    // Edges are half open: a box ending at 34 and another starting at 34 touch
                    // without overlapping.
                    bool overlap = a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
                    Assert.False(overlap, $"{a} overlaps {b}");
                }
            // A power-of-two width keeps every level's rows whole.
            Assert.Equal(0, raster.Width & (raster.Width - 1));
        }
        finally
        {
            raster.Free();
        }
    }

    [Fact]
    public void EachLevelIsTheAverageOfTheOneAboveDownToOneTexel()
    {
        var raster = GlyphRaster.Build(Font, Set(), Size, Padding)!;
        try
        {
            // Index of the first texel of the level above. Levels lie one after another without
            // gaps, so adding that level's w * h leads to the next.
            long offset = 0;
            int w = raster.Width, h = raster.Height;
            for (int level = 1; level < raster.Levels; level++)
            {
                byte* above = raster.Pixels + offset;
                offset += (long)w * h;
                byte* here = raster.Pixels + offset;
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                // Checks a grid of some 40 points per axis on large levels, and every texel once a
                // side is shorter than the divisor, because the step never falls below one.
                for (int y = 0; y < nh; y += Math.Max(1, nh / 37))
                    for (int x = 0; x < nw; x += Math.Max(1, nw / 41))
                    {
                        // Clamps to the last column or row when the level above has no second one.
                        // With a height of 1, y1 becomes 0 and the single row is counted twice,
                        // which keeps the divisor at four.
                        int x1 = Math.Min(2 * x + 1, w - 1), y1 = Math.Min(2 * y + 1, h - 1);
                        int sum = above[2 * y * w + 2 * x] + above[2 * y * w + x1] + above[y1 * w + 2 * x] + above[y1 * w + x1];
                        // Adding 2 rounds to nearest instead of down: texels 1, 2, 2 and 2 sum to
                        // 7 and give 2, not 1.
                        Assert.Equal((sum + 2) / 4, here[y * nw + x]);
                    }
                w = nw;
                h = nh;
            }
            Assert.Equal((1, 1), (w, h));
            // By now offset is the total size of the levels above the last, and the last is a
            // single texel, hence the one extra byte.
            Assert.Equal((nuint)(offset + 1), raster.Bytes);
            // Something was drawn: the last level is the atlas's mean coverage, not empty.
            long total = 0;
            for (long i = 0; i < (long)raster.Width * raster.Height; i++) total += raster.Pixels[i];
            Assert.True(total > 0);
        }
        finally
        {
            raster.Free();
        }
    }

    [Fact]
    public void AGlyphsMipLevelsAreTheSameInASmallAtlasAndInALargeOne()
    {
        // The first frame may draw from a small atlas and later ones from the full one: the same letters must look
        // the same at every size, so each glyph's coarser levels may not depend on where it was packed.
        var small = GlyphRaster.Build(Font, new HashSet<int>(GlyphSets.Basic()), Size, Padding)!;
        var large = GlyphRaster.Build(Font, Set(), Size, Padding)!;
        try
        {
            // Finds a glyph in the large atlas by code point, as the same letter has different
            // indexes in the two sets.
            var index = Enumerable.Range(0, large.Count).ToDictionary(i => large.Glyphs[i].Value);
            int compared = 0;
            for (int i = 0; i < small.Count; i++)
            {
                var a = small.Recs[i];
                var b = large.Recs[index[small.Glyphs[i].Value]];
                for (int level = 1; level <= 4; level++)
                {
                    int scale = 1 << level;
                    // Rounds up so a partly covered last texel is compared too: a width of 21 at
                    // level 3, scale 8, gives 3 texels.
                    int w = (int)Math.Ceiling(a.Width / scale), h = (int)Math.Ceiling(a.Height / scale);
                    // Starts from each glyph's own origin divided by the scale. Equality down to
                    // level 4 needs both origins to sit alike within a 16-texel block; otherwise
                    // the averages would group different pixels.
                    for (int y = 0; y < h; y++)
                        for (int x = 0; x < w; x++, compared++)
                            Assert.True(Texel(small, level, (int)a.X / scale + x, (int)a.Y / scale + y) == Texel(large, level, (int)b.X / scale + x, (int)b.Y / scale + y),
                                $"'{(char)small.Glyphs[i].Value}' differs at level {level} ({x}, {y})");
                }
            }
            // Guards against passing with nothing compared, for example if the rectangles were
            // empty.
            Assert.True(compared > 1000);
        }
        finally
        {
            small.Free();
            large.Free();
        }
    }

    private static byte Texel(GlyphRaster r, int level, int x, int y)
    {
        // Skips the larger levels as the averaging test does: in a 1024x512 atlas, level 2 starts
        // at 1024 * 512 + 512 * 256 = 655360.
        long offset = 0;
        int w = r.Width, h = r.Height;
        for (int l = 0; l < level; l++)
        {
            offset += (long)w * h;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return r.Pixels[offset + (long)y * w + x];
    }
}
