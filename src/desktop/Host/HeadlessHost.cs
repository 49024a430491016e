/*
 * Steps the shared runtime in a tight loop, timing each frame's work, until game time reaches the
 * limit or the game asks to quit.
 */
using System.Diagnostics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Host;

/// <summary>Runs the game without a window at 60 frames per game second, as fast as the machine allows.</summary>
internal sealed class HeadlessHost(HostOptions options)
{
    private const float FrameSeconds = 1f / 60f;

    public int Run()
    {
        var runtime = HostRuntime.Create(options);
        var stats = new FrameStats();
        int exit = 0;
        try
        {
            if (!HostRuntime.LoadFirstScene(runtime, options)) exit = 1;
            else
            {
                double seconds = options.Seconds ?? 10.0;
                var sw = new Stopwatch();
                // The 1e-9 stops a clock that rounding left just short of the limit from adding a
                // frame; with --seconds 0 no frame runs.
                while (runtime.Time.RealTimeAsDouble + 1e-9 < seconds && !runtime.QuitRequested)
                {
                    sw.Restart();
                    runtime.Step(FrameSeconds);
                    HostRuntime.Milestones.Observe(runtime);
                    stats.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Unhandled exception: {e}");
            exit = 2;
        }
        // Also reached after a failed scene load (1) or an exception (2), so the store is still
        // saved; Finish replaces only a 0.
        return HostRuntime.Finish(runtime, options, stats, exit);
    }
}
