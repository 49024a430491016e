using System.Numerics;
using Evosaur.Engine;
using static Evosaur.Engine.Tests.PhysicsScene;

namespace Evosaur.Engine.Tests;

/// <summary>
/// The terrain collider collides through its own pass over the height field; every case is run against the same
/// surface made of Jitter's own triangle shapes (a mesh collider), which is what it must agree with.
/// </summary>
public class TerrainCollisionTests
{
    private static readonly Vector3 Size = new(48, 8, 48);

    private static float Hills(float x, float z) => 0.4f + 0.25f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) + 0.05f * MathF.Sin(x * 1.3f + z);

    /// <summary>A terrain (its own collider or Jitter's triangles of it) at a pose, with a few bodies dropped on it.</summary>
    private static (Runtime rt, List<RigidBody> bodies, List<ReportLog> logs) Scene(bool asMesh, Vector3 corner, Quaternion turn)
    {
        var rt = NewRuntime();
        var t = asMesh ? TerrainAsMesh(rt, corner, Size, 33, Hills) : Terrain(rt, corner, Size, 33, Hills);
        t.Transform.Rotation = turn;
        var bodies = new List<RigidBody>();
        var logs = new List<ReportLog>();
        for (int i = 0; i < 6; i++)
        {
            var local = new Vector3(10 + 5 * i, 0, 12 + 4 * (i % 3));
            var ground = t.SampleHeight(corner + local);
            var o = rt.CreateObject($"Body{i}");
            o.Transform.Position = Vector3.Transform(local + new Vector3(0, ground + 1.5f + 0.3f * i, 0), turn) + corner;
            o.Transform.Rotation = Angles.FromEuler(17f * i, 40f * i, 0f);
            switch (i % 3)
            {
                case 0: o.AddComponent<SphereCollider>().Radius = 0.45f; break;
                case 1: o.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.5f, 0.8f); break;
                default:
                    var capsule = o.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.3f;
                    capsule.Height = 1.4f;
                    var limb = rt.CreateObject("Limb", o.Transform);
                    limb.Transform.LocalPosition = new Vector3(0.5f, 0.1f, 0f);
                    limb.AddComponent<SphereCollider>().Radius = 0.25f;
                    break;
            }
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 2f + i;
            rb.Drag = 1.5f;
            rb.AngularDrag = 3f;
            rb.MaxDepenetrationVelocity = i == 4 ? 0.5f : float.PositiveInfinity;
            bodies.Add(rb);
            logs.Add(o.AddComponent<ReportLog>());
        }
        return (rt, bodies, logs);
    }

    public static TheoryData<string, Vector3, Vector3> Poses => new()
    {
        { "level", new Vector3(-20, 1, -20), Vector3.Zero },
        { "moved and turned", new Vector3(7, -3, 11), new Vector3(4, 35, -3) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Bodies_fall_settle_and_report_as_on_jitters_triangles_of_the_same_surface(string pose, Vector3 corner, Vector3 euler)
    {
        _ = pose;
        var turn = Angles.FromEuler(euler.X, euler.Y, euler.Z);
        var (rt, bodies, logs) = Scene(asMesh: false, corner, turn);
        var (meshRt, meshBodies, meshLogs) = Scene(asMesh: true, corner, turn);
        using (rt)
        using (meshRt)
        {
            for (int s = 0; s < 200; s++)
            {
                rt.Step(Dt);
                meshRt.Step(Dt);
                // While they fall and tumble, the two stay together: the same contacts come up in the same steps.
                for (int i = 0; i < bodies.Count; i++)
                    Assert.True(Vector3.Distance(bodies[i].Transform.Position, meshBodies[i].Transform.Position) < 0.01f,
                        $"step {s}, body {i}: {bodies[i].Transform.Position} against {meshBodies[i].Transform.Position}");
            }
            for (int i = 0; i < bodies.Count; i++)
            {
                // On the ground (a ball may still roll down a slope), touching it every step since it first did.
                Assert.True(Vector3.Distance(bodies[i].Velocity, meshBodies[i].Velocity) < 0.01f, $"body {i} moves at {bodies[i].Velocity} against {meshBodies[i].Velocity}");
                int first = logs[i].Entries.First(e => e.other == "Terrain").step;
                Assert.Equal(meshLogs[i].Entries.First(e => e.other == "Terrain").step, first);
                // One report a step for each of its colliders on the ground (the compound's limb too).
                for (int s = first; s <= rt.Physics().StepCount; s++)
                {
                    Assert.InRange(logs[i].Count("stay", s), 1, 2);
                    Assert.Equal(meshLogs[i].Count("stay", s), logs[i].Count("stay", s));
                }
                var normal = logs[i].Entries[^1].normal;
                Assert.True(Vector3.Dot(normal, meshLogs[i].Entries[^1].normal) > 0.99f, $"body {i}'s contact normal {normal} against {meshLogs[i].Entries[^1].normal}");
                Assert.True(MathF.Abs(Vector3.Dot(normal, Vector3.Transform(Vector3.UnitY, turn))) > 0.6f, $"body {i}'s contact normal {normal} is the ground's");
            }
            Assert.True(rt.Physics().TerrainContactPairs() >= bodies.Count);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Sphere_casts_meet_the_surface_where_jitter_meets_its_triangles(string pose, Vector3 corner, Vector3 euler)
    {
        _ = pose;
        var turn = Angles.FromEuler(euler.X, euler.Y, euler.Z);
        using var rt = NewRuntime();
        using var meshRt = NewRuntime();
        Terrain(rt, corner, Size, 33, Hills).Transform.Rotation = turn;
        TerrainAsMesh(meshRt, corner, Size, 33, Hills).Transform.Rotation = turn;
        var random = new Random(5);
        int hits = 0;
        for (int i = 0; i < 150; i++)
        {
            var from = corner + Vector3.Transform(new Vector3(random.NextSingle() * 60 - 6, 8 + random.NextSingle() * 10, random.NextSingle() * 60 - 6), turn);
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -random.NextSingle() - 0.05f, random.NextSingle() - 0.5f));
            float radius = 0.1f + random.NextSingle() * 1.5f;
            float reach = i % 4 == 0 ? 3f : 80f; // some fall short
            bool ours = rt.Physics().SphereCast(from, radius, dir, reach, 1, out var h);
            bool jitter = meshRt.Physics().SphereCast(from, radius, dir, reach, 1, out var jh);
            Assert.Equal(jitter, ours);
            if (!ours) continue;
            hits++;
            Assert.Equal("Terrain", h.Collider.Name);
            Assert.Equal(jh.Distance, h.Distance, 3);
            Assert.True(Vector3.Distance(jh.Point, h.Point) < 1e-3f, $"{h.Point} against {jh.Point}");
            Assert.True(Vector3.Dot(jh.Normal, h.Normal) > 0.999f);
        }
        Assert.InRange(hits, 60, 140);
        // Spheres starting in the surface pass through the triangles they overlap, as through any collider they start in.
        for (int i = 0; i < 40; i++)
        {
            float x = 4 + random.NextSingle() * 40, z = 4 + random.NextSingle() * 40;
            var inside = corner + Vector3.Transform(new Vector3(x, Hills(x, z) * Size.Y, z), turn);
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -random.NextSingle(), random.NextSingle() - 0.5f));
            bool ours = rt.Physics().SphereCast(inside, 0.5f, dir, 5f, 1, out var h);
            Assert.Equal(meshRt.Physics().SphereCast(inside, 0.5f, dir, 5f, 1, out var jh), ours);
            if (ours) Assert.Equal(jh.Distance, h.Distance, 3);
        }
    }

    [Fact]
    public void A_sphere_cast_takes_the_nearer_of_the_terrain_and_a_rock_and_follows_a_moved_terrain()
    {
        using var rt = NewRuntime();
        var t = Terrain(rt, new Vector3(-24, 0, -24), Size, 33, (x, z) => 0.5f); // flat at y = 4
        StaticBox(rt, "Rock", new Vector3(3, 6, 0), Vector3.One);
        var physics = rt.Physics();
        Assert.True(physics.SphereCast(new Vector3(3, 20, 0), 0.5f, -Vector3.UnitY, 100f, 1, out var h));
        Assert.Equal("Rock", h.Collider.Name);
        Assert.True(physics.SphereCast(new Vector3(-3, 20, 0), 0.5f, -Vector3.UnitY, 100f, 1, out h));
        Assert.Equal("Terrain", h.Collider.Name);
        Assert.Equal(15.5f, h.Distance, 3);
        // Layer masks and triggers-off apply to the terrain as to the rock.
        Assert.False(physics.SphereCast(new Vector3(-3, 20, 0), 0.5f, -Vector3.UnitY, 100f, 1 << 3, out _));
        // Starting in the flat surface, the sphere passes through it.
        Assert.False(physics.SphereCast(new Vector3(-3, 4.2f, 0), 0.5f, -Vector3.UnitY, 10f, 1, out _));

        t.Transform.Position = new Vector3(-24, -2, -24);
        rt.Steps(1);
        Assert.True(physics.SphereCast(new Vector3(-3, 20, 0), 0.5f, -Vector3.UnitY, 100f, 1, out h));
        Assert.Equal(17.5f, h.Distance, 3);
    }

    [Fact]
    public void Bodies_stand_on_each_of_several_terrains_and_one_moved_under_a_body_carries_it()
    {
        using var rt = NewRuntime();
        var west = Terrain(rt, new Vector3(-40, 0, -10), new Vector3(32, 4, 32), 33, (x, z) => 0.25f);       // y = 1
        var east = Terrain(rt, new Vector3(10, 0, -10), new Vector3(32, 4, 32), 33, (x, z) => 0.5f);         // y = 2
        var a = DynamicBox(rt, "A", new Vector3(-20, 3, 0), new Vector3(1, 1, 1));
        var b = DynamicBox(rt, "B", new Vector3(25, 4, 0), new Vector3(1, 1, 1));
        rt.Steps(120);
        Assert.Equal(1.5f, a.Transform.Position.Y, 1);
        Assert.Equal(2.5f, b.Transform.Position.Y, 1);
        Assert.True(rt.Physics().TerrainContactPairs() >= 2);

        // Lowered by a hand-width at a time: the box stays on it.
        for (int i = 0; i < 10; i++)
        {
            east.Transform.Position += new Vector3(0, -0.1f, 0);
            rt.Steps(10);
        }
        Assert.Equal(1.5f, b.Transform.Position.Y, 1);
        // Taken away altogether: nothing holds the box any more.
        east.SceneObject.SetActive(false);
        rt.Steps(30);
        Assert.True(b.Transform.Position.Y < 0f, $"box at {b.Transform.Position}");
        Assert.Equal(1.5f, a.Transform.Position.Y, 1);
        _ = west;
    }

    /// <summary>Forty bodies dropped over two terrains side by side, stepped with or without Jitter's workers.</summary>
    private static (ulong hash, List<float> heights, int stepsOnWorkers) Crowd(bool multiThreaded)
    {
        using var rt = NewRuntime();
        rt.Physics().MultiThreaded = multiThreaded;
        rt.Physics().MultiThreadedFromBodies = 0;
        var west = Terrain(rt, new Vector3(-32, 0, -16), new Vector3(32, 8, 32), 33, Hills);
        var east = Terrain(rt, new Vector3(0, 0, -16), new Vector3(32, 8, 32), 33, (x, z) => Hills(x + 32f, z));
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 40; i++)
        {
            // Some straddle the seam at x = 0, where a shape meets both terrains' boxes.
            var at = new Vector3(-28f + 7f * (i % 8) + (i % 8 == 4 ? 0.5f : 0f), 0f, -12f + 6f * (i / 8));
            var rb = DynamicBox(rt, $"Body{i}", at + new Vector3(0, 7f + 0.1f * i, 0), new Vector3(0.8f, 0.6f, 1.2f), 1f + i % 4);
            rb.Transform.Rotation = Angles.FromEuler(13f * i, 29f * i, 0f);
            rb.Drag = 1f;
            bodies.Add(rb);
        }
        rt.Steps(150);
        // Each body's height over the surface under it.
        var heights = bodies.ConvertAll(rb =>
        {
            var p = rb.Transform.Position;
            return p.Y - (p.X < 0f ? west : east).SampleHeight(p);
        });
        return (rt.Physics().StateHash(), heights, rt.Physics().StepsOnWorkers);
    }

    [Fact]
    public void Bodies_over_two_terrains_land_the_same_whether_the_terrain_pass_runs_on_the_workers_or_not()
    {
        var alone = Crowd(multiThreaded: false);
        Assert.Equal(0, alone.stepsOnWorkers);
        // All came to rest on the ground (half their height over it, give or take the slope).
        Assert.All(alone.heights, h => Assert.InRange(h, 0.2f, 1.2f));
        // Another world may hold Jitter's workers for a while (tests side by side); then a step runs without them.
        var spread = Crowd(multiThreaded: true);
        for (int attempt = 0; attempt < 5 && spread.stepsOnWorkers == 0; attempt++) spread = Crowd(multiThreaded: true);
        Assert.True(spread.stepsOnWorkers > 0, "no step ran on the workers");
        Assert.Equal(alone.hash, spread.hash);
    }

    [Theory]
    [InlineData(false)] // a kinematic trigger carried through a hill
    [InlineData(true)]  // a kinematic solid carried through a hill made a trigger
    public void A_kinematic_body_carried_through_a_hill_enters_and_leaves_the_terrain_as_a_trigger(bool terrainIsTrigger)
    {
        using var rt = NewRuntime();
        // A ridge along z at x = 0, 3 m high over a ground 1 m high.
        var t = Terrain(rt, new Vector3(-16, 0, -16), new Vector3(32, 4, 32), 33, (x, z) => MathF.Abs(x - 16f) < 2f ? 0.75f : 0.25f);
        var ground = t.GetComponent<TerrainCollider>()!;
        ground.IsTrigger = terrainIsTrigger;
        // Tall enough to reach through the ridge's top (a surface, not a solid), clear of the ground.
        var carried = DynamicBox(rt, "Carried", new Vector3(-8, 2.5f, 0), new Vector3(0.5f, 1.2f, 0.5f));
        carried.IsKinematic = true;
        carried.GetComponent<BoxCollider>()!.IsTrigger = !terrainIsTrigger;
        var log = carried.SceneObject.AddComponent<ReportLog>();
        for (int i = 0; i < 160; i++)
        {
            carried.MovePosition(carried.Position + new Vector3(0.1f, 0, 0));
            rt.Steps(1);
        }
        var enter = Assert.Single(log.Entries, e => e.kind == "enter");
        var exit = Assert.Single(log.Entries, e => e.kind == "texit");
        Assert.Equal("Terrain", enter.other);
        // From the first slope to the far one: about 3.6 m at 0.1 m a step.
        Assert.InRange(enter.step, 59, 65);
        Assert.InRange(exit.step - enter.step, 32, 40);
    }

    [Fact]
    public void New_heights_make_a_new_surface_under_a_resting_body()
    {
        using var rt = NewRuntime();
        var t = Terrain(rt, new Vector3(-16, 0, -16), new Vector3(32, 4, 32), 33, (x, z) => 0.25f);
        var box = DynamicBox(rt, "Box", new Vector3(0, 2, 0), new Vector3(1, 1, 1));
        rt.Steps(80);
        Assert.Equal(1.5f, box.Transform.Position.Y, 1);
        var raised = new float[33, 33];
        for (int z = 0; z < 33; z++)
            for (int x = 0; x < 33; x++)
                raised[z, x] = 0.3f;
        Assert.True(t.SetHeights(raised)); // y = 1.2, into the box's bottom: it is pushed up onto it
        rt.Steps(120);
        Assert.Equal(1.7f, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_terrain_made_into_a_sleeping_body_wakes_it_and_pushes_it_out()
    {
        using var rt = NewRuntime();
        var box = DynamicBox(rt, "Box", new Vector3(0, 1.9f, 0), new Vector3(1, 1, 1));
        rt.Steps(1);
        box.Sleep();
        rt.Steps(5);
        Assert.False(box.Body!.IsActive);
        float asleepAt = box.Transform.Position.Y;
        // The surface at y = 1.6 comes up through the box's bottom, 0.1 m above it.
        Terrain(rt, new Vector3(-16, 0, -16), new Vector3(32, 4, 32), 33, (x, z) => 0.4f);
        rt.Steps(1);
        Assert.True(box.Body!.IsActive, "the new surface's contacts wake the box");
        rt.Steps(40);
        Assert.True(asleepAt < 1.9f, $"asleep at {asleepAt}");
        Assert.Equal(2.1f, box.Transform.Position.Y, 1);
    }
}
