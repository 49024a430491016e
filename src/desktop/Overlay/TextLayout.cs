using System.Numerics;
using System.Text;
using Evosaur.Engine;

namespace Evosaur.Desktop.Overlay;

/// <summary>Breaks coloured text runs into lines that fit a width: at spaces for Latin text, anywhere for Chinese.</summary>
internal static class TextLayout
{
    internal readonly record struct Piece(string Text, Evosaur.Engine.Color Color, float Width);

    internal sealed class Line
    {
        public readonly List<Piece> Pieces = new();
        public float Width;
    }

    public static List<Line> Wrap(IReadOnlyList<TextRun> runs, FontAtlas font, float size, float maxWidth) =>
        Wrap(runs, r => font.Advance(r, size), maxWidth);

    /// <summary>Wraps with <paramref name="advance"/> giving the width one character takes, spacing included.</summary>
    public static List<Line> Wrap(IReadOnlyList<TextRun> runs, Func<Rune, float> advance, float maxWidth)
    {
        var lines = new List<Line> { new() };
        foreach (var run in runs)
        {
            foreach (var rune in run.Text.EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    lines.Add(new Line());
                    continue;
                }
                float w = advance(rune);
                var line = lines[^1];
                if (line.Width + w > maxWidth && line.Pieces.Count > 0 && rune.Value != ' ')
                {
                    // Latin words move whole to the next line; other scripts break between characters.
                    var moved = TakeTrailingWord(line, rune, advance);
                    var next = new Line();
                    lines.Add(next);
                    foreach (var p in moved) Append(next, p);
                    line = next;
                }
                Append(line, new Piece(rune.ToString(), run.Color, w));
            }
        }
        return lines;
    }

    /// <summary>
    /// Takes the Latin word at the end of the line off it, to move it whole to the next line. Neighbouring pieces
    /// of one colour are merged as they are added, so the word may end a longer piece: it is split off there.
    /// </summary>
    private static List<Piece> TakeTrailingWord(Line line, Rune next, Func<Rune, float> advance)
    {
        var moved = new List<Piece>();
        if (!IsLatinLetter(next)) return moved;
        int p = line.Pieces.Count - 1;
        int cut = -1; // index in piece p where the word starts
        for (; p >= 0; p--)
        {
            var text = line.Pieces[p].Text;
            int start = text.Length;
            while (start > 0)
            {
                int prev = start - 1;
                if (char.IsLowSurrogate(text[prev]) && prev > 0) prev--;
                if (!IsLatinLetter(Rune.GetRuneAt(text, prev))) break;
                start = prev;
            }
            if (start > 0)
            {
                cut = start;
                break;
            }
        }
        if (p < 0) return moved; // the whole line is one long word: break it
        var piece = line.Pieces[p];
        if (cut < piece.Text.Length)
        {
            var tail = piece.Text[cut..];
            float w = 0;
            foreach (var r in tail.EnumerateRunes()) w += advance(r);
            moved.Add(new Piece(tail, piece.Color, w));
            line.Pieces[p] = new Piece(piece.Text[..cut], piece.Color, piece.Width - w);
            line.Width -= w;
        }
        for (int k = p + 1; k < line.Pieces.Count; k++)
        {
            moved.Add(line.Pieces[k]);
            line.Width -= line.Pieces[k].Width;
        }
        line.Pieces.RemoveRange(p + 1, line.Pieces.Count - p - 1);
        return moved;
    }

    private static bool IsLatinLetter(Rune r) => r.Value < 0x2E80 && (Rune.IsLetterOrDigit(r) || r.Value is '\'' or '-');

    private static void Append(Line line, Piece p)
    {
        // Neighbouring characters of one colour are drawn as one string.
        if (line.Pieces.Count > 0 && line.Pieces[^1].Color == p.Color)
        {
            var last = line.Pieces[^1];
            line.Pieces[^1] = new Piece(last.Text + p.Text, p.Color, last.Width + p.Width);
        }
        else line.Pieces.Add(p);
        line.Width += p.Width;
    }

    public static Vector2 Origin(TextAlignment a, Rect box, float lineWidth, float blockHeight, float lineIndexY)
    {
        int col = (int)a % 3, row = (int)a / 3;
        float x = col switch { 0 => box.X, 1 => box.X + (box.Width - lineWidth) * 0.5f, _ => box.X + box.Width - lineWidth };
        float top = row switch { 0 => box.Y, 1 => box.Y + (box.Height - blockHeight) * 0.5f, _ => box.Y + box.Height - blockHeight };
        return new Vector2(x, top + lineIndexY);
    }
}
