using System.Text;
using Evosaur.Desktop.Overlay;
using Raylib_cs;

namespace Evosaur.Desktop.Tests;

/// <summary>The glyph map measures as raylib's own search does, to the bit, including characters the atlas lacks.</summary>
public unsafe class GlyphLookupTests
{
    private static readonly byte[] FontData = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "WenQuanYiMicroHei.ttf"));

    [Fact]
    public void MeasuresAndAdvancesMatchRaylib()
    {
        var set = new HashSet<int>(GlyphSets.Basic());
        GlyphSets.AddText(set, "食肉牛龙霸王重爪小生命进化");
        var raster = GlyphRaster.Build(FontData, set, 72, 4)!;
        try
        {
            // No texture: measuring never reads it.
            var font = new Font { BaseSize = 72, GlyphCount = raster.Count, GlyphPadding = 4, Recs = raster.Recs, Glyphs = raster.Glyphs };
            var lookup = new GlyphLookup(font);
            string[] texts = { "A", "Lv.3 食肉牛龙", "  spaced  out ", "tab\there", "缺字 not in the atlas", "😀 pair", "lone \ud800 half", "two\nlines 小霸王" };
            foreach (float size in new[] { 14f, 18.5f, 40f })
            {
                float spacing = FontAtlas.Spacing(size);
                Assert.Equal(Raylib.MeasureTextEx(font, "", size, spacing), lookup.Measure("", size, spacing));
                foreach (var text in texts)
                {
                    Assert.Equal(Raylib.MeasureTextEx(font, text, size, spacing), lookup.Measure(text, size, spacing));
                    // A character's advance is what wrapping adds up: its measured width and the spacing after it.
                    foreach (var rune in text.EnumerateRunes())
                        if (rune.Value != '\n')
                            Assert.Equal(Raylib.MeasureTextEx(font, rune.ToString(), size, spacing).X + spacing, lookup.Advance(rune, size, spacing));
                }
            }
            // A character the atlas lacks takes the '?' glyph, as raylib draws it.
            Assert.Equal(lookup.IndexOf('?'), lookup.IndexOf('缺'));
            Assert.NotEqual(lookup.IndexOf('?'), lookup.IndexOf('龙'));
        }
        finally
        {
            raster.Free();
        }
    }
}
