using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Evosaur.Desktop.Overlay;

/// <summary>
/// Measures and draws one-line text from an atlas font with a codepoint-to-glyph map. Raylib finds each character
/// by a linear search through the font's glyphs, and the start-up atlas holds some 3,900 of them; the arithmetic here
/// is raylib's own, step for step, so the result is the same to the bit. Texts with line breaks go to raylib.
/// </summary>
internal sealed unsafe class GlyphLookup
{
    private readonly Font _font;
    private readonly Dictionary<int, int> _index;
    private readonly int _fallback;

    public GlyphLookup(Font font)
    {
        _font = font;
        _index = new Dictionary<int, int>(font.GlyphCount);
        int fallback = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int value = font.Glyphs[i].Value;
            _index.TryAdd(value, i); // raylib takes the first match
            if (value == '?') fallback = i; // and, for a missing character, the last '?'
        }
        _fallback = fallback;
    }

    public int IndexOf(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _fallback;

    public Vector2 Measure(string text, float size, float spacing)
    {
        if (text.Length == 0) return default;
        if (text.Contains('\n')) return Raylib.MeasureTextEx(_font, text, size, spacing);
        int count = 0;
        float width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            count++;
            width += Width(IndexOf(rune.Value));
        }
        float scale = size / (float)_font.BaseSize;
        return new Vector2(width * scale + (float)((count - 1) * spacing), size);
    }

    /// <summary>The width one character takes in a measured text, spacing after it included.</summary>
    public float Advance(Rune rune, float size, float spacing) => Width(IndexOf(rune.Value)) * (size / (float)_font.BaseSize) + spacing;

    // An unscaled glyph's share of a measured width.
    private float Width(int index)
    {
        ref var g = ref _font.Glyphs[index];
        return g.AdvanceX > 0 ? g.AdvanceX : _font.Recs[index].Width + g.OffsetX;
    }

    public void Draw(string text, Vector2 position, float size, float spacing, Raylib_cs.Color color)
    {
        if (text.Contains('\n'))
        {
            Raylib.DrawTextEx(_font, text, position, size, spacing, color);
            return;
        }
        float scale = size / _font.BaseSize;
        float offsetX = 0f;
        float pad = _font.GlyphPadding;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            int index = IndexOf(cp);
            ref var g = ref _font.Glyphs[index];
            var rec = _font.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                float x = position.X + offsetX, y = position.Y;
                var dst = new Rectangle(x + g.OffsetX * scale - pad * scale, y + g.OffsetY * scale - pad * scale,
                    (rec.Width + 2.0f * pad) * scale, (rec.Height + 2.0f * pad) * scale);
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2.0f * pad, rec.Height + 2.0f * pad);
                Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, color);
            }
            if (g.AdvanceX == 0) offsetX += rec.Width * scale + spacing;
            else offsetX += g.AdvanceX * scale + spacing;
        }
    }
}
