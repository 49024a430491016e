using System.Diagnostics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// The variants' warm-up with its costly builds made on a worker (<see cref="OffFrameBuilds"/>): the lit steps ahead
/// are run once with their draws recorded instead of made, the worker draws the same on its own context, and each
/// step then runs for real once its build is done, loading its code from the shader cache.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>Longest a step waits for the worker before it is drawn anyway (built in the frame, as without the worker).</summary>
    private const double OffFrameWaitLimitMs = 3000;

    private readonly Dictionary<int, (int Ticket, long PostedAt)> _tickets = new();
    private OffFrameBuilds? _offFrame, _offFrameLast;
    private bool _offFrameTried;
    private int _captureNext;

    /// <summary>
    /// The host will present this frame whatever it costs (the loading screen's picture is due): the variants'
    /// warm-up runs only the steps the worker has built, and leaves those it would build itself to the next frame.
    /// </summary>
    public bool FramePresents { get; set; }

    /// <summary>Where the host's log lines go.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The off-frame builds' figures for the run report (null where there is no worker).</summary>
    public object? OffFrameReport() => (_offFrame ?? _offFrameLast) is { } b
        ? new
        {
            built = b.Built,
            workerMs = Math.Round(b.BuildMs, 1),
            failed = b.Failed,
            served = _offFrameServed,
            missed = _offFrameMissed,
            lakesServed = _offFrameLakesServed,
            lakesMissed = _offFrameLakesMissed,
        }
        : null;

    private int _offFrameServed, _offFrameMissed, _offFrameLakesServed, _offFrameLakesMissed;

    /// <summary>
    /// Counts a step the worker built for: served when the window's draw then built nothing of its own. The steps
    /// of the lakes' build are counted on their own too.
    /// </summary>
    private void NoteOffFrame(int step, bool quick)
    {
        if (!_tickets.ContainsKey(step)) return;
        bool lakes = _variantSteps?[step].Lakes == true;
        if (quick) _offFrameServed++;
        else _offFrameMissed++;
        if (lakes && quick) _offFrameLakesServed++;
        else if (lakes) _offFrameLakesMissed++;
    }

    /// <summary>
    /// True when the next step may run now: the worker has built it, or it is not the worker's (or the worker took
    /// too long) and this frame may keep the last picture. Records the steps ahead not yet sent to the worker
    /// first, within the frame's budget.
    /// </summary>
    private bool BuiltOffFrame(Runtime runtime, Evosaur.Engine.Camera cam, Stopwatch clock, double budgetMs)
    {
        StartOffFrame();
        if (_variantSteps == null) return true;
        var builds = _offFrame is { Failed: false } b ? b : null;
        if (builds != null)
        {
            if (_captureNext < _variantNext) _captureNext = _variantNext;
            while (_captureNext < _variantSteps.Count && clock.Elapsed.TotalMilliseconds < budgetMs)
            {
                var ahead = _variantSteps[_captureNext];
                DrawCapture.Begin();
                try
                {
                    // The mirrors' step too: a build of their own on the window would change the programs' code
                    // there (see ProgramCopies), and every later step of those programs would miss.
                    if (ahead.Draw != null) RunStep(runtime, cam, ahead);
                    else _reflections.Draw(runtime, IsTransparent);
                }
                finally
                {
                    var states = DrawCapture.End();
                    if (states.Length > 0) _tickets[_captureNext] = (builds.Post(states), Stopwatch.GetTimestamp());
                }
                _captureNext++;
            }
        }
        if (builds != null && _tickets.TryGetValue(_variantNext, out var t))
        {
            if (builds.IsDone(t.Ticket)) return true;
            return !FramePresents && Stopwatch.GetElapsedTime(t.PostedAt).TotalMilliseconds > OffFrameWaitLimitMs;
        }
        return !FramePresents;
    }

    /// <summary>The off-frame builds of this load, started on first use (null where they cannot run).</summary>
    private OffFrameBuilds? StartOffFrame()
    {
        if (!_offFrameTried)
        {
            _offFrameTried = true;
            _offFrame = OffFrameBuilds.TryStart(Log);
        }
        return _offFrame;
    }

    /// <summary>The warm-up is over (the view shows): the workers and their contexts go, and a later load starts others.</summary>
    private void StopOffFrame()
    {
        ProgramStandIns.Release();
        if (_offFrame != null) _offFrameLast = _offFrame;
        _offFrame?.Stop();
        _offFrame = null;
        _offFrameTried = false;
    }

    private void DisposeOffFrame()
    {
        _offFrame?.Dispose();
        _offFrameLast?.Dispose();
    }
}
