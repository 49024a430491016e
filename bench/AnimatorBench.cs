using BenchmarkDotNet.Attributes;
using Evosaur.Engine;

namespace Evosaur.Bench;

/// <summary>
/// One animation update of 200 creatures with 20-bone skeletons. Two looping states hand over to each other at
/// their ends with a 0.3 s cross-fade, so a share of the animators (reported at setup) blends two clips.
/// World matrices are recomputed lazily by whoever reads them next, so the second case adds that cost.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    private Runtime _runtime = null!;
    private AnimationSystem _system = null!;
    private readonly List<SkinnedMeshRenderer> _renderers = new();

    [Params(200)]
    public int Animators;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, StorePath = Path.Combine(Path.GetTempPath(), "evosaur-bench-store.json") });
        var controller = new AnimatorController("Carn");
        controller.AddInt("Move");
        var walk = controller.AddState("Carn|Walk", BenchRig.Cycle("Walk", 1f, 20f));
        var run = controller.AddState("Carn|Run", BenchRig.Cycle("Run", 0.6f, 35f));
        walk.AddTransition(run).WithExitTime(1f).WithDuration(0.3f);
        run.AddTransition(walk).WithExitTime(1f).WithDuration(0.3f);

        for (int i = 0; i < Animators; i++)
        {
            var root = _runtime.CreateObject("Carn" + i);
            var bones = BenchRig.Build(_runtime, root);
            var smr = _runtime.CreateObject("LOD_0", root.Transform).AddComponent<SkinnedMeshRenderer>();
            smr.Bones = bones;
            smr.SharedMesh = BenchRig.Mesh(bones, 200, i);
            smr.SharedMesh.BindPoses = smr.ComputeBindPoses();
            _renderers.Add(smr);
            var anim = root.AddComponent<Animator>();
            anim.Controller = controller;
            anim.Play(i % 2 == 0 ? "Carn|Walk" : "Carn|Run", 0, _runtime.Random.Value);
        }
        _system = _runtime.GetSystem<AnimationSystem>();
        for (int i = 0; i < 120; i++) _system.AfterUpdate(1f / 60f);
        int blending = 0;
        foreach (var a in _system.Animators) if (a.IsInTransition(0)) blending++;
        Console.WriteLine($"// {_system.Animators.Count} animators, {_system.Animators[0].DrivenBones.Length} bones each, {blending} in a cross-fade");
    }

    [Benchmark]
    public void AnimationUpdate() => _system.AfterUpdate(1f / 60f);

    /// <summary>The update plus what the visibility pass then pays: world matrices of every bone, via the renderers' bounds.</summary>
    [Benchmark]
    public float AnimationUpdateThenBounds()
    {
        _system.AfterUpdate(1f / 60f);
        float sum = 0f;
        foreach (var r in _renderers) sum += r.WorldBounds.Extents.X;
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
