/*
 * Splits a label into single-colour runs by reading colour tags. The list-filling Parse drives the
 * work: FindTags collects the well-formed tags in text order, Pair marks those with a partner, and
 * a colour stack then gives each stretch between matched tags its colour as Emit appends it.
 * TryParseColor decides whether an opening tag is well formed, and can also be called alone.
 * Nothing is kept between calls.
 */
using System.Globalization;

namespace Evosaur.Engine;

/// <summary>
/// Reads colour tags: <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c> (also #RGB, #RGBA, #RRGGBBAA, a few colour
/// names, optional quotes), nested. A tag that does not parse or has no partner is kept as text, so a
/// malformed label shows what was written instead of failing.
/// </summary>
public static class RichText
{
    private const string OpenPrefix = "<color=";
    private const string CloseTag = "</color>";

    private struct Tag
    {
        public int Start;
        public int End; // one past '>'
        public bool Close;
        public Color Color;
        public bool Matched;
    }

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="into"/>. A tag's colour
    /// replaces the base colour, its alpha multiplying the base alpha; text outside tags keeps the base.</summary>
    public static void Parse(string text, Color baseColor, List<TextRun> into)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (text.IndexOf('<') < 0)
        {
            into.Add(new TextRun(text, baseColor));
            return;
        }

        var tags = FindTags(text);
        Pair(tags);

        var colors = new Stack<Color>();
        colors.Push(baseColor);
        int segmentStart = 0;
        // Emit joins runs only from this index on, so runs the caller already had in the list are
        // left unchanged.
        int firstNew = into.Count;
        foreach (var tag in tags)
        {
            // Skipping without moving segmentStart leaves the tag's own characters inside the next
            // piece, which is how it stays visible as text.
            if (!tag.Matched) continue;
            Emit(text, segmentStart, tag.Start, colors.Peek(), into, firstNew);
            segmentStart = tag.End;
            // Pop never removes the base colour, because a matched close has its matched open
            // earlier in the list. Alpha multiplies the base, not the enclosing tag: half inside
            // half over an opaque base gives half, not a quarter.
            if (tag.Close) colors.Pop();
            else colors.Push(tag.Color with { A = tag.Color.A * baseColor.A });
        }
        Emit(text, segmentStart, text.Length, colors.Peek(), into, firstNew);
    }

    public static List<TextRun> Parse(string text, Color baseColor)
    {
        var list = new List<TextRun>();
        Parse(text, baseColor, list);
        return list;
    }

    private static void Emit(string text, int start, int end, Color color, List<TextRun> into, int firstNew)
    {
        if (end <= start) return;
        var piece = text.Substring(start, end - start);
        int last = into.Count - 1;
        // Neighbours of equal colour become one run: "a<color=red></color>b" yields a single "ab",
        // since the empty red stretch adds nothing.
        if (last >= firstNew && into[last].Color == color) into[last] = new TextRun(into[last].Text + piece, color);
        else into.Add(new TextRun(piece, color));
    }

    private static List<Tag> FindTags(string text)
    {
        var tags = new List<Tag>();
        int i = 0;
        while ((i = text.IndexOf('<', i)) >= 0)
        {
            if (string.Compare(text, i, CloseTag, 0, CloseTag.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                tags.Add(new Tag { Start = i, End = i + CloseTag.Length, Close = true });
                i += CloseTag.Length;
                continue;
            }
            if (string.Compare(text, i, OpenPrefix, 0, OpenPrefix.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                int valueStart = i + OpenPrefix.Length;
                int gt = text.IndexOf('>', valueStart);
                int nextLt = text.IndexOf('<', valueStart);
                // A '<' before the next '>' means the tag was broken off, so in
                // "<color=<color=red>x</color>" the first prefix stays text and the second is
                // read.
                if (gt > 0 && (nextLt < 0 || gt < nextLt) && TryParseColor(text.AsSpan(valueStart, gt - valueStart), out var c))
                {
                    tags.Add(new Tag { Start = i, End = gt + 1, Color = c });
                    i = gt + 1;
                    continue;
                }
            }
            // Steps over just the '<', so a tag starting inside the rejected stretch is still
            // found.
            i++;
        }
        return tags;
    }

    /// <summary>Pairs each closing tag with the nearest open one before it; leftovers stay unmatched.</summary>
    private static void Pair(List<Tag> tags)
    {
        var open = new Stack<int>();
        // Tag is a struct and the list's indexer returns a copy, so Matched is set through a span.
        // The list must not grow or shrink while the span is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tags);
        for (int k = 0; k < span.Length; k++)
        {
            if (!span[k].Close) { open.Push(k); continue; }
            // A close with nothing open stays text. In "<color=red>a<color=blue>b</color>" the
            // close takes blue, and red is left unmatched.
            if (open.Count == 0) continue;
            int o = open.Pop();
            span[o].Matched = true;
            span[k].Matched = true;
        }
    }

    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        value = value.Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1].Trim();
        if (value.Length == 0) return false;
        if (value[0] != '#') return TryNamed(value, out color);
        var hex = value[1..];
        // Checking the digits first means uint.Parse below cannot throw; eight digits at most fit
        // its 32 bits.
        foreach (var ch in hex)
            if (!char.IsAsciiHexDigit(ch)) return false;
        switch (hex.Length)
        {
            case 3:
            case 4:
                {
                    byte r = Nibble(hex[0]), g = Nibble(hex[1]), b = Nibble(hex[2]);
                    byte a = hex.Length == 4 ? Nibble(hex[3]) : (byte)15;
                    // Multiplying by 17 doubles the digit: A is 10, giving 170, or AA.
                    color = Color.FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17), (byte)(a * 17));
                    return true;
                }
            case 6:
            case 8:
                {
                    uint v = uint.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
                    // Appends an opaque alpha so both lengths unpack alike: FF8000 becomes
                    // FF8000FF.
                    if (hex.Length == 6) v = (v << 8) | 0xFF;
                    color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                    return true;
                }
            default:
                return false;
        }
    }

    /// <summary>
    /// Correct only for hex digits, which the caller has checked. Setting bit 0x20 lowers the
    /// letter: 'F' becomes 'f', 5 past 'a', giving 15.
    /// </summary>
    private static byte Nibble(char c) => (byte)(c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10);

    private static bool TryNamed(ReadOnlySpan<char> name, out Color color)
    {
        color = default;
        Span<char> lower = stackalloc char[16];
        // ToLowerInvariant returns -1 when the buffer is too short, which would make the slice
        // below throw.
        if (name.Length > lower.Length) return false;
        int n = name.ToLowerInvariant(lower);
        uint rgb;
        switch (lower[..n])
        {
            case "black": rgb = 0x000000; break;
            case "white": rgb = 0xFFFFFF; break;
            case "red": rgb = 0xFF0000; break;
            case "green": rgb = 0x008000; break;
            case "lime": rgb = 0x00FF00; break;
            case "blue": rgb = 0x0000FF; break;
            case "yellow": rgb = 0xFFFF00; break;
            case "cyan": case "aqua": rgb = 0x00FFFF; break;
            case "magenta": case "fuchsia": rgb = 0xFF00FF; break;
            case "grey": case "gray": rgb = 0x808080; break;
            case "orange": rgb = 0xFFA500; break;
            case "purple": rgb = 0x800080; break;
            case "brown": rgb = 0xA52A2A; break;
            default: return false;
        }
        color = Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }
}
