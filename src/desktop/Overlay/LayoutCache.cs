using System.Runtime.CompilerServices;
using Evosaur.Engine;

namespace Evosaur.Desktop.Overlay;

/// <summary>
/// Each label's wrapped lines, kept while its text, colour, size and width stay the same: most labels read the same
/// from one frame to the next, and wrapping measures and joins every character. Entries go with their labels.
/// </summary>
internal sealed class LayoutCache
{
    private sealed class Entry
    {
        public string? Content;
        public Color Color;
        public bool Rich;
        public float Size, Width;
        public int Atlas = -1;
        public List<TextLayout.Line> Lines = new();
    }

    private readonly ConditionalWeakTable<Text, Entry> _entries = new();

    public List<TextLayout.Line> Lines(Text text, FontAtlas font, float size, float maxWidth)
    {
        var e = _entries.GetOrCreateValue(text);
        var content = text.Content;
        if (e.Atlas != font.Generation || e.Size != size || e.Width != maxWidth || e.Color != text.Color || e.Rich != text.RichText
            || !string.Equals(e.Content, content, StringComparison.Ordinal))
        {
            e.Lines = TextLayout.Wrap(text.Runs, font, size, maxWidth);
            e.Content = content;
            e.Color = text.Color;
            e.Rich = text.RichText;
            e.Size = size;
            e.Width = maxWidth;
            e.Atlas = font.Generation;
        }
        return e.Lines;
    }
}
