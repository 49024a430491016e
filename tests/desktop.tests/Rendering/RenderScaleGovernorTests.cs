using Evosaur.Desktop.Rendering;

namespace Evosaur.Desktop.Tests;

public class RenderScaleGovernorTests
{
    /// <summary>Feeds the governor frames whose time depends on the scale it chose: fill-bound frames scale with the pixels.</summary>
    private static float Settle(Func<float, double> frameMs, int frames = 3000)
    {
        var g = new RenderScaleGovernor();
        for (int i = 0; i < frames; i++) g.Observe(frameMs(g.Scale), counts: true);
        return g.Scale;
    }

    [Fact]
    public void FramesWithinBudgetKeepTheFullScale() => Assert.Equal(1f, Settle(_ => 12.0));

    [Fact]
    public void FillBoundFramesOverBudgetLowerTheScaleUntilTheyFit()
    {
        float s = Settle(scale => 4.0 + 20.0 * scale * scale);
        Assert.True(4.0 + 20.0 * s * s <= RenderScaleGovernor.BudgetMs, $"scale {s}");
        Assert.True(s < 1f && s >= 0.5f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void StallsOfABusyMachineDoNotHideWhatALowerScaleGains(int seed)
    {
        // A fifth of the frames wait 100 ms for a core: a window's mean swings by several ms, its median not.
        var stalls = new Random(seed);
        float s = Settle(scale => 14.0 + 8.0 * scale * scale + (stalls.NextDouble() < 0.2 ? 100.0 : 0.0));
        Assert.True(s < 0.9f, $"scale {s}");
    }

    [Fact]
    public void FramesThatDoNotGetFasterKeepTheFullScale() => Assert.Equal(1f, Settle(_ => 30.0));

    [Fact]
    public void TheScaleNeverGoesBelowAHalf() => Assert.Equal(0.5f, Settle(scale => 40.0 * scale * scale + 10.0));

    [Fact]
    public void FramesThatWaitLittleForTheFillAreNotScaledDown()
    {
        // 30 ms frames of which 8 ms wait for the fill: the main thread's own work is the frame.
        var g = new RenderScaleGovernor();
        for (int i = 0; i < 3000; i++) g.Observe(30.0, counts: true, fillWaitMs: 8.0);
        Assert.Equal(1f, g.Scale);
    }

    [Fact]
    public void FramesThatWaitMostlyForTheFillAreScaledDown()
    {
        var g = new RenderScaleGovernor();
        for (int i = 0; i < 3000; i++)
        {
            double fill = 24.0 * g.Scale * g.Scale;
            g.Observe(4.0 + fill, counts: true, fillWaitMs: fill);
        }
        Assert.True(g.Scale < 1f && 4.0 + 24.0 * g.Scale * g.Scale <= RenderScaleGovernor.BudgetMs, $"scale {g.Scale}");
    }

    [Fact]
    public void LoadFramesAreNotCounted()
    {
        var g = new RenderScaleGovernor();
        for (int i = 0; i < 3000; i++) g.Observe(500.0, counts: false);
        Assert.Equal(1f, g.Scale);
    }
}
