using System.Diagnostics;
using Evosaur.Engine;

namespace Evosaur.Bench;

/// <summary>
/// <c>steps [case] [frames]</c>: the <see cref="CreatureStepBench"/> world (or, for a case "AI N", the
/// <see cref="PlaySceneAiBench"/> play scene) stepped a fixed number of frames, with
/// the physics step's parts beside the whole frame. A fixed count makes small cases comparable between builds,
/// where BenchmarkDotNet's own iteration counts differ; processor time shows what the worker threads add.
/// </summary>
public static class StepPhasesCommand
{
    public static int Run(string[] args)
    {
        string @case = args.Length > 0 ? args[0] : "Active 500";
        int frames = args.Length > 1 ? int.Parse(args[1]) : 500;
        // "AI N": the play scene with N computer-controlled dinosaurs (PlaySceneAiBench).
        if (@case.StartsWith("AI ", StringComparison.Ordinal))
        {
            var ai = new PlaySceneAiBench { Count = int.Parse(@case[3..]) };
            ai.Setup();
            Measure(@case, frames, ai.Runtime, ai.Step, $"{ai.Count} dinosaurs");
            ai.Cleanup();
            return 0;
        }
        var bench = new CreatureStepBench { Case = @case };
        bench.Setup();
        Measure(@case, frames, bench.Runtime, bench.Step, $"{bench.ActiveCreatures} active");
        bench.Cleanup();
        return 0;
    }

    private static void Measure(string name, int frames, Runtime runtime, Action step, string what)
    {
        var physics = runtime.FindSystem<PhysicsWorld>()!;
        var frame = new List<double>(frames);
        double prepare = 0, simulate = 0, narrow = 0, writeBack = 0, reports = 0;
        var work0 = physics.Work;
        long walks0 = physics.TreeRayWalks;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        long contention0 = Monitor.LockContentionCount;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            frame.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            var s = physics.LastStep;
            prepare += s.Prepare; simulate += s.Simulate; narrow += s.NarrowPhase; writeBack += s.WriteBack; reports += s.Reports;
        }
        var work = physics.Work;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        double contention = (Monitor.LockContentionCount - contention0) / (double)frames;
        frame.Sort();
        double mean = frame.Average();
        Console.WriteLine($"{name}: {frames} frames, {what}");
        Console.WriteLine($"  frame mean {mean:F2} ms (budget {mean / CreatureStepBench.BudgetMs:F2}), median {frame[frames / 2]:F2}, min {frame[0]:F2}, processor {cpu:F2} ms a frame, {contention:F0} lock contentions a frame");
        Console.WriteLine($"  physics prepare {prepare / frames:F2}, simulate {simulate / frames:F2} (pairs and contacts found {narrow / frames:F2}), write-back {writeBack / frames:F2}, reports {reports / frames:F2}; rest of the frame {mean - (prepare + simulate + writeBack + reports) / frames:F2}");
        Console.WriteLine($"  broadphase a step: {(work.BoxesRefreshed - work0.BoxesRefreshed) / (double)frames:F1} boxes refreshed, {(work.MovedBeforeStep - work0.MovedBeforeStep) / (double)frames:F1} proxies moved before the step, {(work.MovedInStep - work0.MovedInStep) / (double)frames:F1} in it; {(physics.TreeRayWalks - walks0) / (double)frames:F1} ray casts walked the tree; state hash {physics.StateHash():x16}");
    }
}
