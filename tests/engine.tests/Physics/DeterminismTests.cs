using System.Numerics;
using Evosaur.Engine;
using static Evosaur.Engine.Tests.PhysicsScene;

namespace Evosaur.Engine.Tests;

public class DeterminismTests
{
    /// <summary>Bodies tumbling onto a terrain and onto each other, pushed by seeded random forces.</summary>
    internal static (ulong hash, List<Vector3> positions, List<Quaternion> rotations) Run(int seed, int steps, bool multiThreaded = false,
        bool sliced = false)
    {
        using var rt = NewRuntime(seed);
        rt.Physics().MultiThreaded = multiThreaded;
        rt.Physics().MultiThreadedFromBodies = 0; // threads even for a dozen bodies
        Terrain(rt, new Vector3(-20, 0, -20), new Vector3(40, 6, 40), 33, (x, z) => 0.3f + 0.2f * MathF.Sin(x * 0.3f) * MathF.Sin(z * 0.2f));
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            var o = rt.CreateObject($"Body{i}");
            o.Transform.Position = new Vector3(rt.Random.Range(-6f, 6f), 6f + i * 1.1f, rt.Random.Range(-6f, 6f));
            o.Transform.Rotation = Angles.FromEuler(rt.Random.Range(0f, 360f), rt.Random.Range(0f, 360f), 0f);
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = rt.Random.Range(0.5f, 3f);
            rb.Drag = 0.1f;
            rb.MaxDepenetrationVelocity = i % 3 == 0 ? 0.5f : float.PositiveInfinity;
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(1, 0.6f, 1.4f);
            else
            {
                o.AddComponent<CapsuleCollider>().Radius = 0.4f;
                var arm = rt.CreateObject("Arm", o.Transform);
                arm.Transform.LocalPosition = new Vector3(0.6f, 0.2f, 0);
                arm.AddComponent<SphereCollider>().Radius = 0.3f;
            }
            bodies.Add(rb);
        }
        if (sliced)
        {
            // A body added between two slices starts the remaining work over; it still comes out the same.
            int calls = 0;
            while (!rt.Physics().BuildPendingBodies(0))
                if (++calls == 3) StaticBox(rt, "Late", new Vector3(30, 0, 30), Vector3.One);
            Assert.True(calls > 10, "a budget of nothing makes one piece a call");
        }
        else StaticBox(rt, "Late", new Vector3(30, 0, 30), Vector3.One);
        for (int s = 0; s < steps; s++)
        {
            if (s % 10 == 0)
                bodies[rt.Random.Range(0, bodies.Count)].AddForce(new Vector3(rt.Random.Range(-3f, 3f), 2f, rt.Random.Range(-3f, 3f)), ForceMode.VelocityChange);
            rt.Step(Dt);
        }
        return (rt.Physics().StateHash(), bodies.ConvertAll(b => b.Position), bodies.ConvertAll(b => b.Rotation));
    }

    [Fact]
    public void The_same_scene_run_twice_gives_bit_identical_results()
    {
        var first = Run(11, 150);
        var second = Run(11, 150);
        Assert.Equal(first.hash, second.hash);
        for (int i = 0; i < first.positions.Count; i++)
        {
            Assert.Equal(Bits(first.positions[i]), Bits(second.positions[i]));
            Assert.Equal(first.rotations[i], second.rotations[i]);
        }
        // Making the bodies a piece at a time before the first step changes nothing.
        Assert.Equal(first.hash, Run(11, 150, sliced: true).hash);
        // Spreading the step over threads changes nothing.
        Assert.Equal(first.hash, Run(11, 150, multiThreaded: true).hash);
        // The hash does notice a different history.
        Assert.NotEqual(first.hash, Run(12, 150).hash);
    }

    // Jitter's worker threads are one pool for the process: two worlds stepping at once on two threads must not
    // share them, or each loses tasks to the other.
    [Fact]
    public async Task Two_worlds_stepping_at_once_on_worker_threads_each_give_the_single_threaded_results()
    {
        var expected = Run(11, 150).hash;
        for (int round = 0; round < 4; round++)
        {
            var hashes = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(() => Run(11, 150, multiThreaded: true).hash)));
            Assert.All(hashes, h => Assert.Equal(expected, h));
        }
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
