using BenchmarkDotNet.Attributes;
using Evosaur.Engine;

namespace Evosaur.Bench;

/// <summary>The bare frame loop: 10,000 objects, each with an update and a fixed-update component, one fixed step per frame.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private Runtime _runtime = null!;

    [Params(10_000)]
    public int Objects;

    private sealed class Ticker : Component
    {
        public float Value;
        protected override void Update() => Value += Time.DeltaTime;
    }

    private sealed class FixedTicker : Component
    {
        public float Value;
        protected override void FixedUpdate() => Value += Time.FixedDeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { StorePath = Path.Combine(Path.GetTempPath(), "evosaur-bench", "store.json") });
        for (int i = 0; i < Objects; i++)
        {
            var o = _runtime.CreateObject("o" + i);
            o.AddComponent<Ticker>();
            o.AddComponent<FixedTicker>();
        }
        _runtime.Step(GameTime.FixedStep);
    }

    /// <summary>One rendered frame that contains exactly one fixed step.</summary>
    [Benchmark]
    public void FrameWithOneFixedStep() => _runtime.Step(GameTime.FixedStep);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
