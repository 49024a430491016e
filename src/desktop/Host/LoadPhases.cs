using System.Diagnostics;
using System.Text.Json.Nodes;
using Evosaur.Engine;

namespace Evosaur.Desktop.Host;

/// <summary>
/// Window frame figures split by what the player sees: before the first scene load, during a load (from the
/// request until the loading screen is gone), and after it; plus the start-up and load times and the slowest
/// frames, for the run report.
/// </summary>
internal sealed class LoadPhases
{
    public const double SlowFrameMs = 50.0;
    private const int SlowFramesKept = 48;

    private sealed class Phase
    {
        public long Frames;
        public double SumMs, WorstMs;

        // The runtime's step of each frame (fixed steps, updates, posing), and the fixed steps it took.
        public double SumStepMs;
        public long FixedSteps;
        public readonly List<double> StepMs = new();

        // Processor time of the whole process (the software GL's threads too) from the phase's first frame on:
        // a figure that a busy machine inflates far less than wall time.
        public TimeSpan? CpuAtStart;
        public long FramesAtCpuStart;

        public void Add(double ms, double stepMs, long fixedSteps)
        {
            Frames++;
            SumMs += ms;
            if (ms > WorstMs) WorstMs = ms;
            SumStepMs += stepMs;
            FixedSteps += fixedSteps;
            StepMs.Add(stepMs);
        }

        public JsonObject ToJson(TimeSpan? cpuNow, bool current)
        {
            var o = new JsonObject
            {
                ["frames"] = Frames,
                ["meanFrameMs"] = Math.Round(Frames == 0 ? 0 : SumMs / Frames, 3),
                ["worstFrameMs"] = Math.Round(WorstMs, 3),
                ["meanStepMs"] = Math.Round(Frames == 0 ? 0 : SumStepMs / Frames, 3),
                ["medianStepMs"] = Math.Round(Median(StepMs), 3),
                // A slow frame takes several fixed steps: this is the step's cost per 0.02 s of game time.
                ["stepMsPerFixedStep"] = Math.Round(FixedSteps == 0 ? 0 : SumStepMs / FixedSteps, 3),
            };
            long frames = Frames - FramesAtCpuStart;
            if (current && CpuAtStart != null && cpuNow != null && frames > 0)
                o["cpuMsPerFrame"] = Math.Round((cpuNow.Value - CpuAtStart.Value).TotalMilliseconds / frames, 3);
            return o;
        }
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : 0.5 * (sorted[mid - 1] + sorted[mid]);
    }

    private readonly Phase _before = new(), _load = new(), _after = new();
    private readonly List<(long Frame, string Phase, double Ms, double StepMs, double WarmMs, bool Held)> _slow = new();
    private long _frame;
    private long _fixedStepsSeen;
    private bool _loadSeen;
    private double? _firstFrameMs;
    private double? _warmMs;
    private double _warmWorkMs;
    private double? _warmWork;
    private int _warmedLoads;

    /// <summary>True when this frame is part of a load as the player sees it.</summary>
    public static bool Loading(Runtime runtime) => runtime.Scenes.IsLoading || runtime.RenderSettings.ViewCovered;

    /// <summary>
    /// One presented frame of <paramref name="ms"/>, <paramref name="stepMs"/> of it in the runtime's step (the
    /// rest drawing; <paramref name="warmMs"/> of that in the renderer's load-time warm-up); <paramref name="loading"/>
    /// if a load was running at its start or end; <paramref name="held"/> if it kept the last picture (no UI drawn, nothing presented).
    /// </summary>
    public void Add(double ms, double stepMs, bool loading, bool warm, Runtime runtime, double warmMs = 0, bool held = false)
    {
        _frame++;
        _firstFrameMs ??= SinceProcessStart();
        if (loading) _loadSeen = true;
        var phase = loading ? _load : _loadSeen ? _after : _before;
        if (phase == _after && phase.CpuAtStart == null)
        {
            phase.CpuAtStart = ProcessorTime();
            phase.FramesAtCpuStart = phase.Frames + 1;
        }
        long steps = runtime.Time.FixedStepCount;
        phase.Add(ms, stepMs, steps - _fixedStepsSeen);
        _fixedStepsSeen = steps;
        if (ms > SlowFrameMs && _slow.Count < SlowFramesKept)
            _slow.Add((_frame, loading ? "load" : _loadSeen ? "afterLoad" : "beforeLoad", ms, stepMs, warmMs, held));
        // A load is over for the renderer once its scene is built and every mesh of it was uploaded and drawn once.
        // Its work after the build is the drawing part of the frames until then (uploads and first draws; the new
        // scene's own simulation is not load work).
        var timings = runtime.Scenes.Timings;
        if (_warmedLoads < timings.Count && timings[^1].IsBuilt)
        {
            _warmWorkMs += ms - stepMs;
            if (warm)
            {
                _warmedLoads = timings.Count;
                _warmMs = Stopwatch.GetElapsedTime(timings[^1].BuiltAt).TotalMilliseconds;
                _warmWork = _warmWorkMs;
                _warmWorkMs = 0;
            }
        }
    }

    private static TimeSpan? ProcessorTime()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.TotalProcessorTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    private static double SinceProcessStart()
    {
        try
        {
            return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0; // unknown
        }
    }

    public JsonObject ToJson(Runtime runtime)
    {
        var loads = new JsonArray();
        var timings = runtime.Scenes.Timings;
        for (int i = 0; i < timings.Count; i++)
        {
            var t = timings[i];
            var o = new JsonObject
            {
                ["scene"] = t.Scene,
                ["prepareMs"] = Math.Round(t.PrepareMs, 1),
                ["heldMs"] = Math.Round(t.HeldMs, 1),
                ["buildMs"] = Math.Round(t.BuildMs, 1),
            };
            if (i == timings.Count - 1 && _warmMs != null && _warmWork != null)
            {
                o["warmWallMs"] = Math.Round(_warmMs.Value, 1);
                o["warmWorkMs"] = Math.Round(_warmWork.Value, 1);
                // The work of the load, without the loading screen's deliberate pause before activation.
                o["loadMs"] = Math.Round(t.PrepareMs + t.BuildMs + _warmWork.Value, 1);
            }
            loads.Add(o);
        }
        var slow = new JsonArray();
        foreach (var (frame, phase, ms, stepMs, warmMs, held) in _slow)
            slow.Add(new JsonObject { ["frame"] = frame, ["phase"] = phase, ["ms"] = Math.Round(ms, 1), ["stepMs"] = Math.Round(stepMs, 1), ["warmMs"] = Math.Round(warmMs, 1), ["held"] = held });
        long peak;
        using (var self = Process.GetCurrentProcess()) peak = self.PeakWorkingSet64;
        return new JsonObject
        {
            ["firstFrameMs"] = Math.Round(_firstFrameMs ?? 0, 1),
            ["peakWorkingSetMB"] = Math.Round(peak / (1024.0 * 1024.0), 1),
            ["beforeLoad"] = _before.ToJson(null, false),
            ["load"] = _load.ToJson(null, false),
            // Only the last phase runs to the report; its processor time per frame is whole.
            ["afterLoad"] = _after.ToJson(ProcessorTime(), true),
            ["sceneLoads"] = loads,
            ["slowFrames"] = slow,
        };
    }
}
