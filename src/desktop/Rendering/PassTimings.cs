using System.Diagnostics;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Where a window frame's time goes, pass by pass, on the main thread: each mark adds the time since the previous
/// one to its pass. A software GL queues draws and rasterises them later (when a target is read or the frame is
/// presented), so a pass's own figure is what it cost to submit; with <see cref="WaitForGpu"/> every mark waits
/// for the GL first and the figures include the drawing (measuring only: it stalls the pipeline).
/// </summary>
internal sealed class PassTimings
{
    public enum Pass
    {
        Step,
        Mirror,
        Sky,
        Terrain,
        Props,
        Meshes,
        Skinning,
        Creatures,
        Shadows,
        Water,
        Particles,
        Upscale,
        Flares,
        Ui,
        Present,
    }

    private static readonly string[] Names = Enum.GetNames<Pass>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]).ToArray();
    private readonly double[] _sumMs = new double[Names.Length];
    private readonly double[] _frameMs = new double[Names.Length];
    private readonly long[] _sumTriangles = new long[Names.Length];
    private readonly int[] _frameTriangles = new int[Names.Length];
    private readonly long[] _sumDraws = new long[Names.Length];
    private readonly int[] _frameDraws = new int[Names.Length];
    private long _last;
    private long _frames;

    /// <summary>Wait for the GL at every mark, so each pass's time includes its rasterising.</summary>
    public bool WaitForGpu { get; set; }

    /// <summary>Frames counted so far.</summary>
    public long Frames => _frames;

    /// <summary>Starts a frame.</summary>
    public void BeginFrame()
    {
        if (WaitForGpu) Finish();
        Array.Clear(_frameMs);
        Array.Clear(_frameTriangles);
        Array.Clear(_frameDraws);
        _ctx = null;
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>The time since the last mark belongs to <paramref name="pass"/>.</summary>
    public void Mark(Pass pass)
    {
        if (WaitForGpu) Finish();
        long now = Stopwatch.GetTimestamp();
        _frameMs[(int)pass] += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
    }

    private DrawContext? _ctx;
    private int _ctxTriangles, _ctxDraws;

    /// <summary>
    /// Marks the end of <paramref name="pass"/> and counts the triangles and draws <paramref name="ctx"/> gained
    /// since the last mark on it.
    /// </summary>
    public void Mark(Pass pass, DrawContext ctx)
    {
        Mark(pass);
        if (!ReferenceEquals(ctx, _ctx)) (_ctx, _ctxTriangles, _ctxDraws) = (ctx, 0, 0);
        AddWork(pass, ctx.Triangles - _ctxTriangles, ctx.DrawCalls - _ctxDraws);
        (_ctxTriangles, _ctxDraws) = (ctx.Triangles, ctx.DrawCalls);
    }

    /// <summary>Like <see cref="Mark"/>, but never waits for the GL: for splitting a pass by the kind of draw.</summary>
    public void Split(Pass pass)
    {
        long now = Stopwatch.GetTimestamp();
        _frameMs[(int)pass] += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
    }

    /// <summary>Ends a frame, adding its passes to the means when it <paramref name="counts"/> (not a load's).</summary>
    public void EndFrame(bool counts)
    {
        if (!counts) return;
        _frames++;
        for (int i = 0; i < _sumMs.Length; i++)
        {
            _sumMs[i] += _frameMs[i];
            _sumTriangles[i] += _frameTriangles[i];
            _sumDraws[i] += _frameDraws[i];
        }
    }

    /// <summary>Triangles and draw calls a pass submitted this frame.</summary>
    public void AddWork(Pass pass, int triangles, int draws)
    {
        _frameTriangles[(int)pass] += triangles;
        _frameDraws[(int)pass] += draws;
    }

    /// <summary>Mean triangles submitted per counted frame, by pass (only the passes that count them).</summary>
    public Dictionary<string, long> MeanTriangles() => Means(_sumTriangles);

    /// <summary>Mean draw calls per counted frame, by pass (only the passes that count them).</summary>
    public Dictionary<string, long> MeanDraws() => Means(_sumDraws);

    private Dictionary<string, long> Means(long[] sums)
    {
        var d = new Dictionary<string, long>();
        for (int i = 0; i < Names.Length; i++)
            if (sums[i] > 0) d[Names[i]] = _frames > 0 ? sums[i] / _frames : 0;
        return d;
    }

    /// <summary>This frame's milliseconds in a pass so far.</summary>
    public double FrameMs(Pass pass) => _frameMs[(int)pass];

    /// <summary>Mean milliseconds per counted frame, by pass.</summary>
    public Dictionary<string, double> MeanMs()
    {
        var d = new Dictionary<string, double>();
        for (int i = 0; i < Names.Length; i++) d[Names[i]] = _frames > 0 ? Math.Round(_sumMs[i] / _frames, 3) : 0.0;
        return d;
    }

    private void Finish()
    {
        if (!GlSync.Finish()) WaitForGpu = false;
    }
}
