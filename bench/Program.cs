using BenchmarkDotNet.Running;

namespace Evosaur.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The windowed run is a process of its own, not a BenchmarkDotNet case.
        if (args.Length > 0 && args[0] == "window") return WindowRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "steps") return StepPhasesCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return SoakCommand.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
