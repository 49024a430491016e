/*
 * Feeds a sequence of frames to one LoadFrameHold and compares its hold-or-show answers, written
 * as H and S, with the expected string.
 */
using Evosaur.Desktop.Host;

namespace Evosaur.Desktop.Tests;

public class LoadFrameHoldTests
{
    /// <summary>Frames as (covered, ms so far, must show) and whether each keeps the last picture.</summary>
    [Theory]
    [InlineData("c80 c80 c80 c80", "HSHS")]
    [InlineData("c10 c80 c10 c80", "SHSH")]
    [InlineData("p80 p80 c80", "SSH")]
    [InlineData("m80 c80 m80 c80", "SHSH")]
    [InlineData("c40 c41 c41", "SHS")]
    public void OnlySlowCoveredFramesHoldAndNeverTwoInARow(string frames, string expected)
    {
        // One instance serves the whole row, since each answer depends on the one before: in "c40
        // c41 c41" 40 ms shows, 41 holds, and the next 41 must show.
        var hold = new LoadFrameHold();
        var got = string.Concat(frames.Split(' ').Select(f =>
            hold.Hold(covered: f[0] != 'p', frameSoFarMs: double.Parse(f[1..], System.Globalization.CultureInfo.InvariantCulture), mustShow: f[0] == 'm') ? 'H' : 'S'));
        Assert.Equal(expected, got);
        Assert.Equal(expected.Count(c => c == 'H'), hold.Held);
    }
}
