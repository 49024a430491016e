using System.Numerics;
using Evosaur.Engine;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Evosaur.Engine.Tests.PhysicsScene;

namespace Evosaur.Engine.Tests;

public class BroadphaseTests
{
    /// <summary>
    /// Bodies walked and turned by code, their bone colliders (a plain sphere, a turned capsule, a stretched box)
    /// swung every step, some bodies left to fall asleep and then moved: when the world starts detecting contacts,
    /// every shape's world box must be the box of its present pose, bit for bit, and lie inside its box in the tree,
    /// or a pair would be missed, or tested in one process and not in another.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Every_shape_is_where_its_pose_puts_it_and_inside_its_tree_box_when_contacts_are_found(bool parallelHooks, bool threads)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 5, StorePath = TestFiles.NewStorePath(), RethrowExceptions = true, ParallelHooks = parallelHooks });
        var physics = rt.Physics();
        physics.MultiThreaded = threads;
        physics.MultiThreadedFromBodies = 0;
        Terrain(rt, new Vector3(-30, 0, -30), new Vector3(60, 4, 60), 33, (x, z) => 0.25f);
        var walkers = new List<(RigidBody body, Transform[] bones)>();
        for (int i = 0; i < 16; i++)
        {
            var o = rt.CreateObject($"Walker{i}");
            o.Transform.Position = new Vector3(-20f + 2.5f * i, 2f, rt.Random.Range(-3f, 3f));
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 2f;
            o.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.8f, 1.6f);
            var leg = rt.CreateObject("Leg", o.Transform);
            leg.Transform.LocalPosition = new Vector3(0.3f, -0.2f, 0f);
            leg.AddComponent<SphereCollider>().Radius = 0.25f;
            var tail = rt.CreateObject("Tail", o.Transform);
            tail.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
            tail.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f);
            var tailCapsule = tail.AddComponent<CapsuleCollider>();
            tailCapsule.Radius = 0.2f;
            tailCapsule.Height = 1.2f;
            var head = rt.CreateObject("Head", o.Transform);
            head.Transform.LocalPosition = new Vector3(0f, 0.4f, 0.9f);
            head.Transform.LocalScale = new Vector3(1f, 0.5f, 2f);
            head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            head.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            walkers.Add((rb, new[] { leg.Transform, tail.Transform, head.Transform }));
        }

        int checkedSteps = 0, asleep = 0;
        physics.JitterWorld.PreStep += _ =>
        {
            var tree = physics.JitterWorld.DynamicTree;
            foreach (var (body, _) in walkers)
            {
                if (!body.Body!.IsActive) asleep++;
                foreach (var shape in body.Body!.Shapes)
                {
                    var placed = (TransformedShape)shape;
                    var fresh = new TransformedShape(placed.OriginalShape, placed.Translation, placed.Transformation);
                    fresh.CalculateBoundingBox(body.Body.Data.Orientation, body.Body.Data.Position, out var expected);
                    Assert.Equal(Bits(expected), Bits(shape.WorldBoundingBox));
                    Assert.True(tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox),
                        $"{body.Name}'s shape left its tree box before contacts were found");
                }
            }
            checkedSteps++;
        };

        for (int s = 0; s < 240; s++)
        {
            float t = s * Dt;
            for (int i = 0; i < walkers.Count; i++)
            {
                var (body, bones) = walkers[i];
                // Every fourth walker is put to sleep from step 30 to 200, then put somewhere else at once.
                bool resting = i % 4 == 0 && s >= 30 && s < 200;
                if (i % 4 == 0 && s == 30) body.Sleep();
                if (i % 4 == 0 && s == 200) body.Transform.Position += new Vector3(0f, 0.5f, 3f);
                if (resting) continue;
                body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f * t + i);
                bones[0].LocalPosition = new Vector3(0.3f, -0.2f, 0.6f * MathF.Sin(9f * t + i));
                bones[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f + 0.8f * MathF.Sin(5f * t));
                bones[2].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f + MathF.Sin(3f * t + i));
            }
            rt.Step(Dt);
        }
        Assert.Equal(240, checkedSteps);
        Assert.True(asleep > 0, "the resting walkers slept");
    }

    /// <summary>
    /// Many bone shapes swung next to each other in one frame are re-inserted together before the step and their
    /// pairs searched side by side (on Jitter's workers when the step has them, else on the engine's helpers): no pair
    /// may be lost, so each body touches its partner at once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bones_swung_together_into_touching_pairs_all_touch_in_the_next_step(bool jitterWorkers)
    {
        // Another world may hold Jitter's workers for a while (tests side by side); then a step runs without them.
        for (int attempt = 0; attempt < 5; attempt++)
            if (SwingBonesTogether(jitterWorkers) == jitterWorkers) return;
        Assert.Fail("no step ran on the workers");
    }

    /// <summary>Whether the step that swung the bones ran on Jitter's workers.</summary>
    private static bool SwingBonesTogether(bool jitterWorkers)
    {
        using var rt = NewRuntime();
        rt.Physics().MultiThreaded = jitterWorkers;
        rt.Physics().MultiThreadedFromBodies = 0;
        const int pairs = 90;
        var logs = new List<ReportLog>();
        var bones = new List<Transform>();
        for (int i = 0; i < 2 * pairs; i++)
        {
            int k = i / 2;
            var o = rt.CreateObject($"Body{i}");
            // Partners stand 1.5 m apart with their bones swung 3 m away from each other.
            o.Transform.Position = new Vector3(6f * (k % 10) + (i % 2 == 0 ? 0f : 1.5f), 5f, 6f * (k / 10));
            var rb = o.AddComponent<RigidBody>();
            rb.UseGravity = false;
            var bone = rt.CreateObject($"Bone{i}", o.Transform);
            bone.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -3f : 3f, 0f, 0f);
            bone.AddComponent<SphereCollider>().Radius = 0.4f;
            logs.Add(o.AddComponent<ReportLog>());
            bones.Add(bone.Transform);
        }
        rt.Steps(3);
        Assert.All(logs, l => Assert.Empty(l.Entries));

        for (int i = 0; i < 2 * pairs; i++) bones[i].LocalPosition = new Vector3(i % 2 == 0 ? 0.5f : -0.5f, 0f, 0f);
        long moved = rt.Physics().Work.MovedBeforeStep;
        int onWorkers = rt.Physics().StepsOnWorkers;
        rt.Steps(1);
        Assert.True(rt.Physics().Work.MovedBeforeStep - moved >= 2 * pairs, $"re-inserted before the step: {rt.Physics().Work.MovedBeforeStep - moved}");
        int step = rt.Physics().StepCount;
        for (int k = 0; k < pairs; k++)
        {
            Assert.Contains(logs[2 * k].Entries, e => e.kind == "stay" && e.step == step && e.other == $"Bone{2 * k + 1}");
            Assert.Contains(logs[2 * k + 1].Entries, e => e.kind == "stay" && e.step == step && e.other == $"Bone{2 * k}");
        }
        return rt.Physics().StepsOnWorkers > onWorkers;
    }

    private static (int, int, int, int, int, int) Bits(in JBoundingBox b) =>
        (BitConverter.SingleToInt32Bits(b.Min.X), BitConverter.SingleToInt32Bits(b.Min.Y), BitConverter.SingleToInt32Bits(b.Min.Z),
         BitConverter.SingleToInt32Bits(b.Max.X), BitConverter.SingleToInt32Bits(b.Max.Y), BitConverter.SingleToInt32Bits(b.Max.Z));
}
