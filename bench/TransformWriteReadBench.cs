using System.Numerics;
using BenchmarkDotNet.Attributes;
using Evosaur.Engine;

namespace Evosaur.Bench;

/// <summary>
/// The transform pattern of a step of 500 walkers, without the rest of the step: the locomotion writes each rig's
/// root rotation (a new one every step), then either nothing below is read (a culled creature), every bone is read
/// (bone colliders, skinned bounds), or every bone is written and then read (animation, then posing).
/// </summary>
[MemoryDiagnoser]
public class TransformWriteReadBench
{
    private const int Rigs = 500;
    private const int BonesPerRig = 46;
    private Runtime _runtime = null!;
    private readonly Transform[] _roots = new Transform[Rigs];
    private readonly Transform[][] _bones = new Transform[Rigs][];
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 5, StorePath = Path.Combine(Path.GetTempPath(), $"evosaur-bench-{Guid.NewGuid():N}.json") });
        var random = new Random(5);
        for (int r = 0; r < Rigs; r++)
        {
            var root = _runtime.CreateObject($"rig{r}").Transform;
            var bones = new Transform[BonesPerRig];
            for (int b = 0; b < BonesPerRig; b++)
            {
                // Chains of about six, like a spine, tail, neck and limbs.
                var parent = b == 0 || b % 6 == 0 ? root : bones[b - 1];
                bones[b] = _runtime.CreateObject($"b{b}", parent).Transform;
                bones[b].LocalPosition = new Vector3(random.NextSingle(), random.NextSingle(), 0.4f);
            }
            _roots[r] = root;
            _bones[r] = bones;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public float RootWriteOnly()
    {
        var q = NextTurn();
        float sum = 0;
        for (int r = 0; r < Rigs; r++)
        {
            _roots[r].LocalRotation = q;
            sum += _roots[r].Position.X;
        }
        return sum;
    }

    [Benchmark]
    public float RootWriteThenBoneReads()
    {
        var q = NextTurn();
        float sum = 0;
        for (int r = 0; r < Rigs; r++)
        {
            _roots[r].LocalRotation = q;
            foreach (var b in _bones[r]) sum += b.LocalToWorldMatrix.M41;
        }
        return sum;
    }

    [Benchmark]
    public float RootAndBoneWritesThenReads()
    {
        var q = NextTurn();
        float sum = 0;
        for (int r = 0; r < Rigs; r++)
        {
            _roots[r].LocalRotation = q;
            foreach (var b in _bones[r]) b.LocalRotation = q;
            foreach (var b in _bones[r]) sum += b.LocalToWorldMatrix.M41;
        }
        return sum;
    }

    private Quaternion NextTurn()
    {
        _angle += 0.01f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle);
    }
}
