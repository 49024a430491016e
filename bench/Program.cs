using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Evosaur.Bench.UIEventBench).Assembly).Run(args);
