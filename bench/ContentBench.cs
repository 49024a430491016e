using BenchmarkDotNet.Attributes;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Bench;

/// <summary>
/// Building the designer assets: the whole play world (terrain, water, obstacles, herds) with its first physics
/// step, which builds the terrain collider, and one creature body on the preview rig.
/// </summary>
[MemoryDiagnoser]
public class ContentBench
{
    private Runtime _runtime = null!;
    private Transform _armature = null!;

    [IterationSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, StorePath = Path.Combine(Path.GetTempPath(), "evosaur-bench-store.json") });
        _armature = PreviewRig.Build(_runtime, "Rex", System.Numerics.Vector3.Zero).Transform.GetChild(0);
    }

    [IterationCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public PlayWorld BuildWorld() => PlayWorld.Build(_runtime);

    [Benchmark]
    public PlayWorld BuildWorldAndFirstStep()
    {
        var world = PlayWorld.Build(_runtime);
        _runtime.Step(0.02f);
        return world;
    }

    [Benchmark]
    public CreatureMesh BuildRexMesh() => CreatureMeshes.Build("Rex", _armature);
}
