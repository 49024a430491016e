namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Automatic render scale for a software GL: watches the median frame of the play after loads (a shared machine's
/// stalls move a mean more than a step of the scale does), and while it is over
/// the 16.7 ms budget lowers the 3D view's scale a step at a time down to 0.5. A step that did not make frames
/// faster is taken back and the search stops (the time then goes elsewhere than filling pixels). It never raises
/// the scale again, so the picture does not pump.
/// </summary>
internal sealed class RenderScaleGovernor(float initial = 1f)
{
    public const double BudgetMs = 1000.0 / 60.0;
    private const float Step = 0.125f;
    private const int SettleFrames = 30;
    private const int WindowFrames = 90;

    private int _skip = SettleFrames;
    private int _count;
    private readonly double[] _window = new double[WindowFrames];
    private double _before = double.NaN;
    private bool _stopped;

    public float Scale { get; private set; } = initial;

    /// <summary>Feeds one frame; <paramref name="counts"/> is false for frames that do not show the scene settled (loads).</summary>
    public void Observe(double frameMs, bool counts)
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
        if (++_count < WindowFrames) return;
        Array.Sort(_window);
        double median = (_window[WindowFrames / 2 - 1] + _window[WindowFrames / 2]) / 2;
        _count = 0;
        _skip = SettleFrames;
        if (!double.IsNaN(_before) && median > _before * 0.98)
        {
            // The last step did not pay: fill is not what the frame waits on.
            Scale = MathF.Min(1f, Scale + Step);
            _stopped = true;
            return;
        }
        if (median <= BudgetMs || Scale <= SceneRenderer.MinRenderScale + 1e-3f)
        {
            _before = double.NaN;
            return;
        }
        _before = median;
        Scale = MathF.Max(SceneRenderer.MinRenderScale, Scale - Step);
    }
}
