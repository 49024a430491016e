namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Automatic render scale for a software GL: watches the median frame of the play after loads (a shared machine's
/// stalls move a mean more than a step of the scale does), and while it is over
/// the 16.7 ms budget lowers the 3D view's scale a step at a time down to 0.5. A step that did not make frames
/// faster is taken back and the search stops (the time then goes elsewhere than filling pixels). It never raises
/// the scale again, so the picture does not pump. Where the frame says how long it waited for the fill, a step is
/// only tried while that wait is a good share of the frame: a scaled view makes the frame wait for the whole fill
/// before its stretch, so where the main thread's own work is most of the frame a trial costs a few seconds of
/// slower frames (some over 60 ms) for nothing.
/// </summary>
internal sealed class RenderScaleGovernor(float initial = 1f)
{
    public const double BudgetMs = 1000.0 / 60.0;
    private const float Step = 0.125f;
    private const int SettleFrames = 30;
    private const int WindowFrames = 90;

    /// <summary>Share of the median frame the median fill wait must reach for a lower scale to be tried.</summary>
    public const double MinFillShare = 0.5;

    private int _skip = SettleFrames;
    private int _count;
    private readonly double[] _window = new double[WindowFrames];
    private readonly double[] _waits = new double[WindowFrames];
    private double _before = double.NaN;
    private bool _stopped;

    public float Scale { get; private set; } = initial;

    /// <summary>
    /// Feeds one frame; <paramref name="counts"/> is false for frames that do not show the scene settled (loads);
    /// <paramref name="fillWaitMs"/> is how long it waited for the GL to fill the view (at the stretch and the
    /// present), NaN when unknown.
    /// </summary>
    public void Observe(double frameMs, bool counts, double fillWaitMs = double.NaN)
    {
        if (_stopped) return;
        if (!counts)
        {
            _skip = SettleFrames;
            _count = 0;
            return;
        }
        if (_skip > 0) { _skip--; return; }
        _window[_count] = frameMs;
        _waits[_count] = fillWaitMs;
        if (++_count < WindowFrames) return;
        double median = Median(_window);
        double wait = Median(_waits);
        _count = 0;
        _skip = SettleFrames;
        if (!double.IsNaN(_before) && median > _before * 0.98)
        {
            // The last step did not pay: fill is not what the frame waits on.
            Scale = MathF.Min(1f, Scale + Step);
            _stopped = true;
            return;
        }
        if (median <= BudgetMs || Scale <= SceneRenderer.MinRenderScale + 1e-3f || wait < median * MinFillShare)
        {
            _before = double.NaN;
            return;
        }
        _before = median;
        Scale = MathF.Max(SceneRenderer.MinRenderScale, Scale - Step);
    }

    /// <summary>The median of a full window (sorted in place); NaN when any value is unknown.</summary>
    private static double Median(double[] values)
    {
        foreach (var v in values)
            if (double.IsNaN(v)) return double.NaN;
        Array.Sort(values);
        return (values[WindowFrames / 2 - 1] + values[WindowFrames / 2]) / 2;
    }
}
