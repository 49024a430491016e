using System.Diagnostics;

namespace Evosaur.Desktop.Host;

/// <summary>Frame-work timing: the time a frame spends updating and drawing, not waiting for the display.</summary>
internal sealed class FrameStats
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private double _sumMs;
    private double _worstMs;

    public long Frames { get; private set; }
    public double WallSeconds => _wall.Elapsed.TotalSeconds;
    public double MeanFrameMs => Frames == 0 ? 0 : _sumMs / Frames;
    public double WorstFrameMs => _worstMs;

    public void Add(double frameMs)
    {
        Frames++;
        _sumMs += frameMs;
        if (frameMs > _worstMs) _worstMs = frameMs;
    }
}
