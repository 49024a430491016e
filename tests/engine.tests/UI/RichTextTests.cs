/*
 * Checks how colour tags in a string become runs of text with one colour each, and how a label
 * caches those runs. Describe renders a run list as "[text]RRGGBBAA" joined by plus signs, so
 * text, colour and splitting are compared in one string. Malformed or unknown tags are expected to
 * stay in the text as written.
 */
namespace Evosaur.Engine.Tests;

public class RichTextTests
{
    private static string Hex(Color c)
    {
        // Rounds instead of truncating, so a channel parsed from a byte comes back as that byte
        // even if the float falls slightly short of it.
        static int B(float v) => (int)MathF.Round(v * 255f);
        return $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}";
    }

    private static string Describe(IEnumerable<TextRun> runs) => string.Join(" + ", runs.Select(r => $"[{r.Text}]{Hex(r.Color)}"));

    [Theory]
    [InlineData("plain", "[plain]FFFFFFFF")]
    [InlineData("", "")]
    [InlineData("<color=#00F3FF>Rex</color> 对\n<color=#00FF1A>Bary</color>造成 12 伤害",
        "[Rex]00F3FFFF + [ 对\n]FFFFFFFF + [Bary]00FF1AFF + [造成 12 伤害]FFFFFFFF")]
    [InlineData("a<color=#FF0000>b<color=#0000FF>c</color>d</color>e",
        "[a]FFFFFFFF + [b]FF0000FF + [c]0000FFFF + [d]FF0000FF + [e]FFFFFFFF")]
    [InlineData("<color=#00FF0080>half</color>", "[half]00FF0080")]
    [InlineData("<color=#F00>short</color>", "[short]FF0000FF")]
    [InlineData("<COLOR=\"red\">r</Color>", "[r]FF0000FF")]
    [InlineData("<b>bold</b>", "[<b>bold</b>]FFFFFFFF")]                              // unknown tag
    [InlineData("<color=#FF0000>never closed", "[<color=#FF0000>never closed]FFFFFFFF")]
    [InlineData("a</color>b", "[a</color>b]FFFFFFFF")]                                // stray close
    [InlineData("<color=#GG0000>x</color>", "[<color=#GG0000>x</color>]FFFFFFFF")]    // bad hex
    [InlineData("<color=#12345>x</color>", "[<color=#12345>x</color>]FFFFFFFF")]      // bad length
    [InlineData("<color=#FF0000 no end", "[<color=#FF0000 no end]FFFFFFFF")]
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>", "[<color=#FF0000>a]FFFFFFFF + [b]00FF00FF")] // outer left open
    [InlineData("<color=#FFFFFF>a</color>b", "[ab]FFFFFFFF")]                         // same colour merges
    [InlineData("x<color=#0000FF></color>y", "[xy]FFFFFFFF")]                         // empty run dropped
    [InlineData("1 < 2 <color=#0000FF>ok</color>", "[1 < 2 ]FFFFFFFF + [ok]0000FFFF")]
    public void Colour_tags_become_runs(string text, string expected)
    {
        // White is the base colour, so FFFFFFFF marks text outside any valid tag. In the nested
        // case, closing the inner colour returns to the outer one: d is red again, and e is back
        // to white.
        Assert.Equal(expected, Describe(RichText.Parse(text, Color.White)));
    }

    [Fact]
    public void Tag_alpha_multiplies_the_base_alpha_and_untagged_text_keeps_the_base()
    {
        var runs = RichText.Parse("a<color=#FF000080>b</color>", new Color(1, 1, 1, 0.5f));
        Assert.Equal(2, runs.Count);
        Assert.Equal(0.5f, runs[0].Color.A, 4);
        // 80 in hex is 128, so the tagged run ends at 128 / 255 × 0.5, about 0.251. The tag
        // replaces the base's red, green and blue, but its alpha only scales the base's.
        Assert.Equal(128 / 255f * 0.5f, runs[1].Color.A, 4);
        Assert.Equal(1f, runs[1].Color.R);
    }

    [Fact]
    public void A_label_keeps_its_runs_until_content_colour_or_mode_change()
    {
        using var world = new UIWorld();
        var label = UI.Text(world.Root, "Label", "<color=#00FF1A>Rex</color>!", 30);
        Assert.Equal("[Rex]00FF1AFF + [!]FFFFFFFF", Describe(label.Runs));
        // The same list instance must come back while nothing has changed, so reading Runs
        // repeatedly does not parse again.
        Assert.Same(label.Runs, label.Runs);
        Assert.Equal("Rex!", label.PlainText);

        label.Color = Color.Black;
        // The cached runs are dropped when the colour changes. Only the untagged part follows it;
        // Rex keeps the colour from its tag.
        Assert.Equal("[Rex]00FF1AFF + [!]000000FF", Describe(label.Runs));

        label.RichText = false;
        // With the mode off, the tags are ordinary characters in a single run.
        Assert.Equal("[<color=#00FF1A>Rex</color>!]000000FF", Describe(label.Runs));

        label.RichText = true;
        label.Content = "plain";
        Assert.Equal("[plain]000000FF", Describe(label.Runs));
        // Null content is accepted and gives an empty list of runs, not a null one.
        label.Content = null!;
        Assert.Empty(label.Runs);
    }
}
