using System.Numerics;
using Evosaur.Engine;
using static Evosaur.Engine.Tests.PhysicsScene;

namespace Evosaur.Engine.Tests;

/// <summary>
/// Ray casts answered from the cast boxes (without the walk through the collision tree) give what the walk gives:
/// the same collider, point, normal and distance, over rays down onto hills, lakes and trees, across them, from
/// inside them, with every mask in use.
/// </summary>
public class CastShortcutTests
{
    private const int WaterLayer = 4;

    /// <summary>
    /// Hills with a dip, a trigger "lake" box whose top lies below the hills, two tree trunks, two boxes whose tops
    /// meet at one height (equal distances), a rock of many triangles, a post far off, and a moving body on the
    /// ignored layer.
    /// </summary>
    private static Runtime World(bool movingOnDefaultLayer = false)
    {
        var rt = NewRuntime();
        Terrain(rt, new Vector3(-32, 0, -32), new Vector3(64, 8, 64), 33,
            (x, z) => 0.5f + 0.3f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f) - (MathF.Abs(x - 40f) < 12f && MathF.Abs(z - 32f) < 12f ? 0.3f : 0f));
        var lake = StaticBox(rt, "Lake", new Vector3(8, 1.5f, 0), new Vector3(24, 3, 24), WaterLayer);
        lake.IsTrigger = true;
        foreach (var (name, at) in new[] { ("Trunk0", new Vector3(-10, 4, 5)), ("Trunk1", new Vector3(14, 4, -6)) })
        {
            var o = rt.CreateObject(name);
            o.Transform.Position = at;
            var trunk = o.AddComponent<CapsuleCollider>();
            trunk.Direction = CapsuleDirection.Y;
            trunk.Radius = 0.6f;
            trunk.Height = 8f;
        }
        StaticBox(rt, "TwinA", new Vector3(-20, 6, -20), new Vector3(4, 2, 4));
        StaticBox(rt, "TwinB", new Vector3(-18, 6, -18), new Vector3(4, 2, 4));
        // Far off: the grid gets wide, and the unlimited rays across it look at the boxes one by one.
        StaticBox(rt, "FarPost", new Vector3(400, 5, 0), new Vector3(2, 10, 2));
        var rock = rt.CreateObject("Rock");
        rock.Transform.Position = new Vector3(-4, 3, -16);
        rock.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        rock.AddComponent<MeshCollider>().Mesh = Sphere(3f, 6, 8);
        var bones = DynamicBox(rt, "Bones", new Vector3(0, 9, 8), new Vector3(2, 2, 2));
        bones.SceneObject.Layer = PhysicsWorld.IgnoreRaycastLayer;
        if (movingOnDefaultLayer) DynamicBox(rt, "Crate", new Vector3(20, 9, 20), new Vector3(2, 2, 2));
        rt.Steps(3);
        return rt;
    }

    private static Mesh Sphere(float r, int rings, int segments)
    {
        var v = new List<Vector3>();
        for (int i = 0; i <= rings; i++)
            for (int j = 0; j < segments; j++)
            {
                float a = MathF.PI * i / rings, b = MathF.Tau * j / segments;
                v.Add(new Vector3(r * MathF.Sin(a) * MathF.Cos(b), r * MathF.Cos(a), r * MathF.Sin(a) * MathF.Sin(b)));
            }
        var t = new List<int>();
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * segments + j, b = i * segments + (j + 1) % segments, c = a + segments, d = b + segments;
                t.AddRange(new[] { a, c, b, b, c, d });
            }
        var mesh = new Mesh("Rock") { Vertices = v.ToArray() };
        mesh.SetTriangles(t.ToArray());
        return mesh;
    }

    private static IEnumerable<(Vector3 Origin, Vector3 Direction, float Length)> Rays()
    {
        // Straight down from above and from low down (inside the lake box, under the twins' tops), unlimited and short.
        for (float x = -30f; x <= 30f; x += 1.37f)
            for (float z = -30f; z <= 30f; z += 1.53f)
            {
                yield return (new Vector3(x, 20f, z), new Vector3(0, -200f, 0), float.PositiveInfinity);
                yield return (new Vector3(x, 2.5f, z), -Vector3.UnitY, 4f);
                yield return (new Vector3(x, 6f, z), -Vector3.UnitY, float.PositiveInfinity);
            }
        // Along the whole grid to the far post and past it.
        for (float z = -1.5f; z <= 1.5f; z += 0.25f)
        {
            yield return (new Vector3(-30f, 5f, z), Vector3.UnitX, float.PositiveInfinity);
            yield return (new Vector3(500f, 2f, z), -Vector3.UnitX, float.PositiveInfinity);
        }
        // Exactly onto the twins' shared top, and onto a grid corner of the hills.
        yield return (new Vector3(-18.5f, 12f, -18.5f), -Vector3.UnitY, float.PositiveInfinity);
        yield return (new Vector3(0f, 12f, 0f), -Vector3.UnitY, float.PositiveInfinity);
        // Across: level in sixteen directions at the heights of hills, lake top and trunks, long and short.
        for (float x = -24f; x <= 24f; x += 6f)
            for (float z = -24f; z <= 24f; z += 8f)
                for (int k = 0; k < 16; k++)
                {
                    float a = k * MathF.Tau / 16f;
                    var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                    yield return (new Vector3(x, 3f, z), d, 30f);
                    yield return (new Vector3(x, 5.5f, z), d * 40f, float.PositiveInfinity);
                    yield return (new Vector3(x, 7f, z), d + new Vector3(0f, -0.3f, 0f), 25f);
                }
    }

    private static readonly (int Mask, bool Triggers)[] Masks =
    {
        (PhysicsWorld.DefaultRaycastLayers, true),
        (PhysicsWorld.DefaultRaycastLayers, false),
        (1 << WaterLayer, true),
        (1, true),
        (PhysicsWorld.AllLayers, false),
    };

    /// <summary>Every ray with shortcuts and without; the number of tree walks each way.</summary>
    private static (long With, long Without) CompareAll(Runtime rt)
    {
        var physics = rt.Physics();
        long with = 0, without = 0;
        int hits = 0, water = 0;
        foreach (var (mask, triggers) in Masks)
            foreach (var (o, d, len) in Rays())
            {
                physics.CastShortcuts = true;
                long w0 = physics.TreeRayWalks;
                bool a = physics.Raycast(o, d, len, mask, out var ha, triggers);
                with += physics.TreeRayWalks - w0;
                physics.CastShortcuts = false;
                w0 = physics.TreeRayWalks;
                bool b = physics.Raycast(o, d, len, mask, out var hb, triggers);
                without += physics.TreeRayWalks - w0;
                string what = $"ray {o} {d} {len} mask {mask:x} triggers {triggers}";
                Assert.True(a == b, $"{what}: {(a ? ha.Collider.Name + " " + ha.Distance : "nothing")} / {(b ? hb.Collider.Name + " " + hb.Distance : "nothing")}");
                if (!a) continue;
                hits++;
                if (ha.Collider.SceneObject.Layer == WaterLayer) water++;
                Assert.True(ReferenceEquals(ha.Collider, hb.Collider), $"{what}: {ha.Collider.Name} / {hb.Collider.Name}");
                Assert.True(ha.Point == hb.Point && ha.Normal == hb.Normal && ha.Distance == hb.Distance,
                    $"{what}: {ha.Point} {ha.Normal} {ha.Distance} / {hb.Point} {hb.Normal} {hb.Distance}");
            }
        physics.CastShortcuts = true;
        // The table meets the terrain, the lake and the props, not just empty air.
        Assert.True(hits > 1000 && water > 50, $"{hits} hits, {water} on the lake");
        return (with, without);
    }

    [Fact]
    public void Shortcut_casts_answer_as_the_tree_walk_does()
    {
        using var rt = World();
        var (with, without) = CompareAll(rt);
        // Without shortcuts every ray with a non-terrain collider on its layers walks; with them only a few do
        // (the rock's triangles, the equal tops, and everything on the all-layers mask, which sees the moving body).
        Assert.True(with * 3 < without, $"{with} walks with shortcuts, {without} without");
        Assert.True(with > 0);
    }

    [Fact]
    public void Moved_added_and_removed_colliders_are_seen_by_the_next_cast()
    {
        using var rt = World();
        var physics = rt.Physics();
        var lake = rt.Find("Lake")!;
        var from = new Vector3(-20f, 20f, 10f);
        Assert.True(physics.Raycast(from, -Vector3.UnitY, out var h));
        Assert.Equal("Terrain", h.Collider.Name);

        // A static collider moved by its transform: seen after the next step, as the tree sees it.
        lake.Transform.Position = new Vector3(-20f, 9f, 10f);
        rt.Steps(1);
        Assert.True(physics.Raycast(from, -Vector3.UnitY, out h));
        Assert.Equal("Lake", h.Collider.Name);
        CompareAll(rt);

        // A new one is seen at once, a removed one no more.
        var post = StaticBox(rt, "Post", new Vector3(-20f, 14f, 10f), new Vector3(1, 1, 1));
        Assert.True(physics.Raycast(from, -Vector3.UnitY, out h));
        Assert.Equal("Post", h.Collider.Name);
        post.SceneObject.SetActive(false);
        Assert.True(physics.Raycast(from, -Vector3.UnitY, out h));
        Assert.Equal("Lake", h.Collider.Name);

        // A layer change, and a trigger that stops being one.
        lake.Layer = PhysicsWorld.IgnoreRaycastLayer;
        Assert.True(physics.Raycast(from, -Vector3.UnitY, out h));
        Assert.Equal("Terrain", h.Collider.Name);
        lake.Layer = WaterLayer;
        lake.GetComponent<BoxCollider>()!.IsTrigger = false;
        Assert.True(physics.Raycast(from, -Vector3.UnitY, 100f, PhysicsWorld.DefaultRaycastLayers, out h, includeTriggers: false));
        Assert.Equal("Lake", h.Collider.Name);
        CompareAll(rt);
    }

    [Fact]
    public void A_moving_collider_on_the_masked_layers_leaves_every_cast_to_the_tree()
    {
        using var rt = World(movingOnDefaultLayer: true);
        var (with, without) = CompareAll(rt);
        // Only the masks that do not see the crate (the water layer alone) are answered from the boxes.
        Assert.True(with < without && with * 2 > without, $"{with} walks with shortcuts, {without} without");
    }
}
