/*
 * Tests TextLayout.Wrap with a fake measure of ten units per character, so a width of 60 means six
 * characters and no font is needed. Line contents are compared as joined text where only the
 * breaks matter, and piece by piece where colours must survive.
 */
using Evosaur.Desktop.Overlay;
using Evosaur.Engine;

namespace Evosaur.Desktop.Tests;

public class TextLayoutTests
{
    // Every character ten units wide.
    private static List<string> Lines(float width, params TextRun[] runs) =>
        TextLayout.Wrap(runs, _ => 10f, width).Select(l => string.Concat(l.Pieces.Select(p => p.Text))).ToList();

    /// <summary>
    /// White is not a compile-time constant and cannot be a default value, so null stands for it.
    /// </summary>
    private static TextRun Run(string text, Color? c = null) => new(text, c ?? Color.White);

    [Theory]
    // text, width, lines
    [InlineData("中文中文，OPPO 渠道", 80f, new[] { "中文中文，", "OPPO 渠道" })]
    [InlineData("服务，OPPO", 60f, new[] { "服务，", "OPPO" })]
    [InlineData("ABCDEFGHIJ", 40f, new[] { "ABCD", "EFGH", "IJ" })] // one word longer than a line breaks inside
    [InlineData("中文中文中文", 40f, new[] { "中文中文", "中文" })]
    [InlineData("a b\nc", 200f, new[] { "a b", "c" })]
    public void LatinWordsMoveWholeAndChineseBreaksAnywhere(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(width, Run(text)));
    }

    [Fact]
    public void AWordSpanningColouredRunsMovesWholeWithItsColours()
    {
        var red = new Color(1f, 0f, 0f);
        // "中文，OP" would fit in 50 units, but "PO" brings the line to 70, over the limit of 60. The
        // whole word therefore moves, leaving 30 units above and 50 below.
        var lines = TextLayout.Wrap(new[] { Run("中文，OP"), Run("PO", red), Run("好") }, _ => 10f, 60f);
        Assert.Equal(2, lines.Count);
        Assert.Equal("中文，", string.Concat(lines[0].Pieces.Select(p => p.Text)));
        Assert.Equal(30f, lines[0].Width);
        Assert.Equal(new[] { "OP", "PO", "好" }, lines[1].Pieces.Select(p => p.Text));
        Assert.Equal(red, lines[1].Pieces[1].Color);
        Assert.Equal(50f, lines[1].Width);
    }
}
