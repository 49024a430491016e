using System.Diagnostics;
using Evosaur.Engine;

namespace Evosaur.Bench;

/// <summary>
/// <c>steps [case] [frames]</c>: the <see cref="CreatureStepBench"/> world stepped a fixed number of frames, with
/// the physics step's parts beside the whole frame. A fixed count makes small cases comparable between builds,
/// where BenchmarkDotNet's own iteration counts differ; processor time shows what the worker threads add.
/// </summary>
public static class StepPhasesCommand
{
    public static int Run(string[] args)
    {
        string @case = args.Length > 0 ? args[0] : "Active 500";
        int frames = args.Length > 1 ? int.Parse(args[1]) : 500;
        var bench = new CreatureStepBench { Case = @case };
        bench.Setup();
        var physics = bench.Runtime.FindSystem<PhysicsWorld>()!;
        var frame = new List<double>(frames);
        double prepare = 0, simulate = 0, writeBack = 0, reports = 0;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            bench.Step();
            frame.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            var s = physics.LastStep;
            prepare += s.Prepare; simulate += s.Simulate; writeBack += s.WriteBack; reports += s.Reports;
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        frame.Sort();
        double mean = frame.Average();
        Console.WriteLine($"{@case}: {frames} frames, {bench.ActiveCreatures} active");
        Console.WriteLine($"  frame mean {mean:F2} ms (budget {mean / CreatureStepBench.BudgetMs:F2}), median {frame[frames / 2]:F2}, min {frame[0]:F2}, processor {cpu:F2} ms a frame");
        Console.WriteLine($"  physics prepare {prepare / frames:F2}, simulate {simulate / frames:F2}, write-back {writeBack / frames:F2}, reports {reports / frames:F2}; rest of the frame {mean - (prepare + simulate + writeBack + reports) / frames:F2}");
        bench.Cleanup();
        return 0;
    }
}
