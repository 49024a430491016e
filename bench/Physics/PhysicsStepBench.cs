/*
 * Measures a physics step on a herd of self-driven bodies, with multithreading off and on. Setup
 * builds the terrain, then the walkers standing on it, and runs 100 steps so that the drop from
 * the spawn height is not measured. Each measured Step advances the same world, so state carries
 * over from one call to the next. Walker.FixedUpdate supplies the motion by moving the leg
 * colliders, pushing the body and turning it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Evosaur.Engine;

namespace Evosaur.Bench;

/// <summary>
/// One fixed step of a full runtime with 200 walking compound bodies (a capsule and four child shapes,
/// two of them animated like legs) on a 257 × 257 terrain. The budget of a step is 20 ms.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private Runtime _runtime = null!;

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions
        {
            Seed = 5,
            StorePath = Path.Combine(Path.GetTempPath(), $"evosaur-bench-{Guid.NewGuid():N}.json"),
        });
        var rt = _runtime;
        PhysicsWorld.Of(rt).MultiThreaded = MultiThreaded;

        const int n = 257;
        var land = rt.CreateObject("Terrain");
        // Half the terrain's size in x and z, so the terrain is centred on the origin where the
        // walkers spawn.
        land.Transform.Position = new Vector3(-256, 0, -256);
        var terrain = land.AddComponent<Terrain>();
        terrain.Size = new Vector3(512, 40, 512);
        var heights = new float[n, n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                heights[z, x] = 0.4f + 0.15f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.05f * MathF.Sin(x * 0.31f + z * 0.17f);
        terrain.SetHeights(heights);
        land.AddComponent<TerrainCollider>();

        for (int i = 0; i < 200; i++)
        {
            var o = rt.CreateObject($"Walker{i}");
            // A grid of 20 by 10 with 6 m spacing; the jitter of up to 1 m leaves neighbours at
            // least 4 m apart. Walker 45 starts near x = (5 - 10) * 6 = -30, z = (2 - 5) * 6 =
            // -18.
            float x = (i % 20 - 10) * 6f + rt.Random.Range(-1f, 1f);
            float z = (i / 20 - 5) * 6f + rt.Random.Range(-1f, 1f);
            o.Transform.Position = new Vector3(x, terrain.SampleHeight(new Vector3(x, 0, z)) + 1.5f, z);
            o.Transform.Rotation = Angles.FromEuler(0, rt.Random.Range(0f, 360f), 0);
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Direction = CapsuleDirection.Z;
            capsule.Radius = 0.5f;
            capsule.Height = 2.2f;
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 80f;
            rb.Drag = 2f;
            rb.AngularDrag = 4f;
            // Only yaw stays free, so the bodies cannot tip over.
            rb.Constraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
            var walker = o.AddComponent<Walker>();
            // Both legs must be set before the first step, because FixedUpdate uses them without a
            // null check.
            walker.LegL = Child(rt, o, "LegL", new Vector3(-0.3f, -0.6f, 0.2f), box: true);
            walker.LegR = Child(rt, o, "LegR", new Vector3(0.3f, -0.6f, 0.2f), box: true);
            Child(rt, o, "Head", new Vector3(0, 0.4f, 1.2f), box: false);
            Child(rt, o, "Tail", new Vector3(0, 0.2f, -1.3f), box: false);
            walker.Phase = rt.Random.Range(0f, 6.28f);
        }

        // Let everything land and start walking before measuring.
        for (int i = 0; i < 100; i++) rt.Step(0.02f);
    }

    /// <summary>
    /// The child gets a collider but no rigid body of its own, which makes its shape part of the
    /// parent's compound body.
    /// </summary>
    private static Transform Child(Runtime rt, SceneObject parent, string name, Vector3 at, bool box)
    {
        var c = rt.CreateObject(name, parent.Transform);
        c.Transform.LocalPosition = at;
        if (box) c.AddComponent<BoxCollider>().Size = new Vector3(0.25f, 0.6f, 0.25f);
        else c.AddComponent<SphereCollider>().Radius = 0.35f;
        return c.Transform;
    }

    [Benchmark]
    public void Step() => _runtime.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}

/// <summary>Walks forward, turning slowly, and swings two leg colliders the way animation would.</summary>
internal sealed class Walker : Component
{
    public Transform LegL = null!;
    public Transform LegR = null!;
    public float Phase;

    protected override void FixedUpdate()
    {
        // 0.12 rad a step, about 52 steps for a full swing; the 0.02 matches the step length
        // passed to Step.
        Phase += 0.02f * 6f;
        float s = MathF.Sin(Phase), c = MathF.Cos(Phase);
        // The legs run half a cycle apart: while s is positive the left one lifts by up to 0.1 and
        // the right one stays down.
        LegL.LocalPosition = new Vector3(-0.3f, -0.6f + 0.1f * MathF.Max(0f, s), 0.2f + 0.3f * c);
        LegR.LocalPosition = new Vector3(0.3f, -0.6f + 0.1f * MathF.Max(0f, -s), 0.2f - 0.3f * c);
        var rb = GetComponent<RigidBody>()!;
        rb.AddForce(Transform.Forward * 3f, ForceMode.Acceleration);
        // The turn is multiplied on the left, so it is about the world's vertical axis;
        // normalizing stops rounding errors from building up over thousands of steps.
        Transform.Rotation = Quaternion.Normalize(Angles.FromEuler(0, 0.3f, 0) * Transform.Rotation);
    }
}
