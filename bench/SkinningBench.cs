/*
 * Times skinning and the bounds query on one renderer whose pose stays fixed after Setup. No bone
 * moves between calls, so the cost of animating is not part of either result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Evosaur.Engine;

namespace Evosaur.Bench;

/// <summary>CPU skinning of one 3,000-vertex mesh on a posed 20-bone skeleton, positions and normals.</summary>
[MemoryDiagnoser]
public class SkinningBench
{
    private Runtime _runtime = null!;
    private SkinnedMeshRenderer _renderer = null!;
    private Vector3[] _positions = null!;
    private Vector3[] _normals = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, StorePath = Path.Combine(Path.GetTempPath(), "evosaur-bench-store.json") });
        var root = _runtime.CreateObject("Carn");
        var bones = BenchRig.Build(_runtime, root);
        _renderer = _runtime.CreateObject("LOD_0", root.Transform).AddComponent<SkinnedMeshRenderer>();
        _renderer.Bones = bones;
        _renderer.SharedMesh = BenchRig.Mesh(bones, 3000, 5);
        // Bind poses must be taken before the rotations below; taken afterwards, the posed
        // skeleton would count as the rest pose and skinning would leave the vertices in place.
        _renderer.SharedMesh.BindPoses = _renderer.ComputeBindPoses();
        for (int i = 0; i < bones.Length; i++) bones[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f * i, 0.05f, 0f);
        // Allocated once, one entry per mesh vertex, so the memory figures for Skin leave these
        // buffers out.
        _positions = new Vector3[3000];
        _normals = new Vector3[3000];
    }

    [Benchmark]
    public int Skin() => _renderer.Skin(_positions, _normals);

    [Benchmark]
    public Bounds WorldBounds() => _renderer.WorldBounds;

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
