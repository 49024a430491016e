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

    public static List<Line> Wrap(IReadOnlyList<TextRun> runs, FontAtlas font, float size, float maxWidth)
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
                var s = rune.ToString();
                float w = font.Measure(s, size).X + FontAtlas.Spacing(size);
                var line = lines[^1];
                if (line.Width + w > maxWidth && line.Pieces.Count > 0 && rune.Value != ' ')
                {
                    // Latin words move whole to the next line; other scripts break between characters.
                    var moved = TakeTrailingWord(line, rune);
                    var next = new Line();
                    lines.Add(next);
                    foreach (var p in moved) Append(next, p);
                    line = next;
                }
                Append(line, new Piece(s, run.Color, w));
            }
        }
        return lines;
    }

    private static List<Piece> TakeTrailingWord(Line line, Rune next)
    {
        var moved = new List<Piece>();
        if (!IsLatinLetter(next)) return moved;
        int i = line.Pieces.Count - 1;
        while (i >= 0 && line.Pieces[i].Text.Length > 0 && IsLatinLetter(Rune.GetRuneAt(line.Pieces[i].Text, 0))) i--;
        if (i < 0) return moved; // one long word: break it
        for (int k = i + 1; k < line.Pieces.Count; k++) moved.Add(line.Pieces[k]);
        float w = 0;
        foreach (var p in moved) w += p.Width;
        line.Pieces.RemoveRange(i + 1, line.Pieces.Count - i - 1);
        line.Width -= w;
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
