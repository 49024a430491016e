namespace Evosaur.Engine;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label. With rich text on, colour tags split it into coloured runs.</summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private readonly List<TextRun> _runs = new();
    private bool _runsValid;
    private string? _runsContent;
    private Color _runsColor;
    private bool _runsRich;

    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>Glyph height in canvas units.</summary>
    public int FontSize { get; set; } = 14;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Whether colour tags are read; off shows them as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>A drop shadow drawn under every glyph, so the label reads over a busy picture; none when null.</summary>
    public Color? Shadow { get; set; }

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The content as coloured runs in the label's own colour (group opacity not applied); kept until something changes.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            var color = Color;
            if (!_runsValid || !ReferenceEquals(_runsContent, _content) || _runsColor != color || _runsRich != RichText)
            {
                _runs.Clear();
                if (RichText) Engine.RichText.Parse(_content, color, _runs);
                else if (_content.Length > 0) _runs.Add(new TextRun(_content, color));
                _runsContent = _content;
                _runsColor = color;
                _runsRich = RichText;
                _runsValid = true;
            }
            return _runs;
        }
    }

    /// <summary>The content without the colour tags that rich text reads.</summary>
    public string PlainText
    {
        get
        {
            var runs = Runs;
            if (runs.Count == 1) return runs[0].Text;
            var sb = new System.Text.StringBuilder();
            foreach (var r in runs) sb.Append(r.Text);
            return sb.ToString();
        }
    }
}
