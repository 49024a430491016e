using System.Numerics;
using Raylib_cs;

namespace Evosaur.Desktop.Overlay;

/// <summary>
/// The game's one font, rasterised only for the characters it has shown so far. New characters are collected while
/// drawing and the atlas is rebuilt once at the end of the frame, so glyph lookups stay short.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    private const int BaseSize = 72;
    private const int MinSize = 24;
    private readonly string _path;
    private readonly HashSet<int> _codepoints = new();
    private bool _dirty;
    private Font _font;
    private bool _loaded;

    public FontAtlas(string path)
    {
        _path = path;
        // Printable ASCII and the punctuation the game uses most, up front.
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        foreach (var c in "，。！？：；、“”（）…—·《》【】％") _codepoints.Add(c);
        Rebuild();
    }

    public bool IsUsable => _loaded;
    public Font Font => _font;
    public int GlyphCount => _codepoints.Count;

    /// <summary>Notes the characters of a text; unseen ones are rasterised at the end of the frame.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 32) continue;
            if (_codepoints.Add(rune.Value)) _dirty = true;
        }
    }

    public void EndFrame()
    {
        if (_dirty) Rebuild();
    }

    public Vector2 Measure(string text, float size) =>
        _loaded ? Raylib.MeasureTextEx(_font, text, size, Spacing(size)) : new Vector2(Raylib.MeasureText(text, (int)size), size);

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (_loaded) Raylib.DrawTextEx(_font, text, position, size, Spacing(size), color);
        else Raylib.DrawText(text, (int)position.X, (int)position.Y, (int)size, color);
    }

    public static float Spacing(float size) => size * 0.02f;

    private void Rebuild()
    {
        _dirty = false;
        if (!File.Exists(_path))
        {
            Console.Error.WriteLine($"Font {_path} is missing; falling back to the built-in font (no Chinese).");
            return;
        }
        var cps = _codepoints.ToArray();
        Array.Sort(cps);
        // Raylib sizes the atlas from an estimate and drops the glyphs that do not fit (they draw as garbage):
        // with many characters, rasterise smaller until every glyph has its place.
        Font next = default;
        for (int size = BaseSize; ; size = size * 4 / 5)
        {
            next = Raylib.LoadFontEx(_path, size, cps, cps.Length);
            if (next.Texture.Id == 0 || next.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                Console.Error.WriteLine($"Font {_path} could not be loaded; falling back to the built-in font.");
                return;
            }
            if (AllPacked(next) || size <= MinSize) break;
            Raylib.UnloadFont(next);
        }
        // Rasterised large and mipmapped: big titles stay sharp and small labels do not shimmer.
        var tex = next.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        next.Texture = tex;
        Raylib.SetTextureFilter(next.Texture, TextureFilter.Trilinear);
        if (_loaded) Raylib.UnloadFont(_font);
        _font = next;
        _loaded = true;
    }

    /// <summary>Every glyph but the space got a rectangle in the atlas.</summary>
    private static unsafe bool AllPacked(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            if (font.Glyphs[i].Value == ' ') continue;
            bool inside = r.Width > 0f && r.Height > 0f && r.X >= 0f && r.Y >= 0f
                && r.X + r.Width <= font.Texture.Width && r.Y + r.Height <= font.Texture.Height;
            if (!inside) return false;
        }
        return true;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
