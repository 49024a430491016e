/*
 * Checks ray, line and sphere casts against scenes whose hit distances can be worked out by hand.
 * Most tests use Row, four boxes along the X axis that differ in layer and trigger flag, so the
 * collider that is hit tells which filter was applied. The terrain tests compare hits with the
 * sampled height, and with a second runtime that holds the same surface as triangles.
 * ToleranceComparer at the end serves the other physics tests too.
 */
using System.Numerics;
using Evosaur.Engine;
using static Evosaur.Engine.Tests.PhysicsScene;

namespace Evosaur.Engine.Tests;

public class CastTests
{
    /// <summary>A box of 2 m at x = 10 on layer 0, one at x = 20 on layer 5, a trigger at x = 5 and one at x = 15 on "Ignore Raycast".</summary>
    private static (Runtime rt, BoxCollider near, BoxCollider far, BoxCollider trigger, BoxCollider ignored) Row()
    {
        // Each box reaches 1 m either side of its centre, so a ray from the origin meets the faces
        // at x = 4 (Trigger), 9 (Near), 14 (Ignored) and 19 (Far). The caller owns the runtime and
        // must dispose it.
        var rt = NewRuntime();
        var near = StaticBox(rt, "Near", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        var far = StaticBox(rt, "Far", new Vector3(20, 0, 0), new Vector3(2, 2, 2), layer: 5);
        var trigger = StaticBox(rt, "Trigger", new Vector3(5, 0, 0), new Vector3(2, 2, 2));
        trigger.IsTrigger = true;
        var ignored = StaticBox(rt, "Ignored", new Vector3(15, 0, 0), new Vector3(2, 2, 2), layer: PhysicsWorld.IgnoreRaycastLayer);
        return (rt, near, far, trigger, ignored);
    }

    public static TheoryData<int, bool, string?, float> RayCases => new()
    {
        // mask, include triggers, expected collider, expected distance
        { PhysicsWorld.DefaultRaycastLayers, true, "Trigger", 4f },
        { PhysicsWorld.DefaultRaycastLayers, false, "Near", 9f },
        { 1 << 5, true, "Far", 19f },
        { 1 << PhysicsWorld.IgnoreRaycastLayer, true, "Ignored", 14f },
        { ~1, false, "Far", 19f },          // layer 0 off: the ignore layer is on in this mask
        { 1 << 7, true, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_casts_honour_layer_masks_and_triggers(int mask, bool triggers, string? expected, float distance)
    {
        var (rt, _, _, _, _) = Row();
        // A variable from a deconstruction cannot be declared with using, so a second one takes
        // over the disposal.
        using var _rt = rt;
        // This mask includes the ignore layer, so the box at 14 would hide Far at 19 if it stayed
        // active.
        if (mask == ~1) rt.Find("Ignored")!.SetActive(false);
        // The direction is 3 long, yet distances are expected in metres: it must be normalised
        // before use.
        bool hit = rt.Physics().Raycast(Vector3.Zero, new Vector3(3, 0, 0), 100f, mask, out var h, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 4);
        Assert.Equal(distance, h.Point.X, 4);
        Assert.Equal(-1f, h.Normal.X, 4);
    }

    [Fact]
    public void Ray_length_zero_direction_and_starting_inside_count_as_expected()
    {
        var (rt, _, _, _, _) = Row();
        using var _rt = rt;
        var physics = rt.Physics();
        // Near's face is at 9, so a length of 8.9 falls just short and 9.1 just reaches it.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, 8.9f, PhysicsWorld.DefaultRaycastLayers, out _, includeTriggers: false));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, 9.1f, PhysicsWorld.DefaultRaycastLayers, out _, includeTriggers: false));
        // A zero or NaN direction counts as a miss and does not throw.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(physics.Raycast(Vector3.Zero, new Vector3(float.NaN, 0, 0), out _));
        // From inside "Near" the ray leaves it unseen and meets the next thing.
        Assert.True(physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitX, 100f, 1 << 5, out var h));
        Assert.Equal("Far", h.Collider.Name);
        // Unlimited length.
        Assert.True(physics.Raycast(new Vector3(-5000, 0, 0), Vector3.UnitX, out h, layerMask: 1 << 5));
        // From -5000 to Far's face at 19.
        Assert.Equal(5019f, h.Distance, 1);
    }

    [Fact]
    public void Line_casts_see_what_lies_between_the_ends()
    {
        var (rt, _, _, _, _) = Row();
        using var _rt = rt;
        var physics = rt.Physics();
        Assert.True(physics.Linecast(Vector3.Zero, new Vector3(12, 0, 0)));
        // The boxes' tops are at y = 1, so a line at y = 3 passes over the whole row.
        Assert.False(physics.Linecast(new Vector3(0, 3, 0), new Vector3(30, 3, 0)));
        // Ends half a metre before the trigger's face at 4.
        Assert.False(physics.Linecast(Vector3.Zero, new Vector3(3.5f, 0, 0)));

        Assert.True(physics.Linecast(Vector3.Zero, new Vector3(30, 0, 0), out var h));
        Assert.Equal("Trigger", h.Collider.Name);
        Assert.Equal(0, h.Collider.SceneObject.Layer);
        Assert.Equal(4f, h.Point.X, 4);

        // All layers, triggers ignored: the first solid thing is "Near".
        Assert.True(physics.LinecastSolid(Vector3.Zero, new Vector3(30, 0, 0)));
        Assert.True(physics.Linecast(Vector3.Zero, new Vector3(30, 0, 0), out h, PhysicsWorld.AllLayers, includeTriggers: false));
        Assert.Equal("Near", h.Collider.Name);
        // Up to x = 6 there is only the trigger, which the solid cast does not count.
        Assert.False(physics.LinecastSolid(Vector3.Zero, new Vector3(6, 0, 0)));
        // From the far side, the ignore-raycast box is found only when all layers are asked for.
        Assert.True(physics.Linecast(new Vector3(30, 0, 0), Vector3.Zero, out h, PhysicsWorld.AllLayers, includeTriggers: false));
        Assert.Equal("Far", h.Collider.Name);
        // Starts between Far and Ignored and runs back towards the origin, so Ignored's face at 16
        // comes first.
        Assert.True(physics.Linecast(new Vector3(17, 0, 0), Vector3.Zero, out h, PhysicsWorld.AllLayers, includeTriggers: false));
        Assert.Equal("Ignored", h.Collider.Name);
        // The default mask leaves out the ignore layer, so the same line goes on to Near's back
        // face at 11.
        Assert.True(physics.Linecast(new Vector3(17, 0, 0), Vector3.Zero, out h));
        Assert.Equal("Near", h.Collider.Name);
    }

    [Fact]
    public void Sphere_casts_report_the_distance_the_centre_travelled()
    {
        var (rt, _, _, _, _) = Row();
        using var _rt = rt;
        var physics = rt.Physics();
        Assert.True(physics.SphereCast(new Vector3(0, 0.5f, 0), 0.5f, Vector3.UnitX, 100f, PhysicsWorld.DefaultRaycastLayers, out var h, includeTriggers: false));
        Assert.Equal("Near", h.Collider.Name);
        // The sphere meets the flat face at 9, so its centre stops one radius earlier, at 8.5,
        // while the contact point lies on the face.
        Assert.Equal(8.5f, h.Distance, 2);
        Assert.Equal(9f, h.Point.X, 2);
        Assert.Equal(-1f, h.Normal.X, 2);
        // Grazing the top edge at (9, 1): the centre stops √(0.5² − 0.4²) = 0.3 short of it.
        Assert.True(physics.SphereCast(new Vector3(0, 1.4f, 0), 0.5f, Vector3.UnitX, 100f, 1, out h, includeTriggers: false));
        Assert.Equal(8.7f, h.Distance, 2);
        // Passing above the boxes: a ray at that height would miss too, but a bigger sphere touches.
        Assert.False(physics.SphereCast(new Vector3(0, 1.6f, 0), 0.5f, Vector3.UnitX, 100f, 1));
        // The centre passes 0.6 above the tops: a radius of 0.5 leaves a gap, 0.7 does not.
        Assert.True(physics.SphereCast(new Vector3(0, 1.6f, 0), 0.7f, Vector3.UnitX, 100f, 1));
        // 8.6 is just short of the 8.7 needed to touch Near.
        Assert.False(physics.SphereCast(new Vector3(0, 1.4f, 0), 0.5f, Vector3.UnitX, 8.6f, 1, includeTriggers: false));
        // With triggers included the same cast succeeds, because the trigger's edge at x = 4 is
        // touched after 3.7.
        Assert.True(physics.SphereCast(new Vector3(0, 1.4f, 0), 0.5f, Vector3.UnitX, 8.6f, 1));
        Assert.False(physics.SphereCast(new Vector3(0, 1.4f, 0), 0.5f, Vector3.Zero, 100f, 1));
    }

    [Fact]
    public void Rotated_and_scaled_colliders_are_hit_where_they_are()
    {
        using var rt = NewRuntime();
        var box = StaticBox(rt, "Slab", new Vector3(0, 0, 10), new Vector3(1, 1, 1));
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        // The slab now covers x from -0.5 to 0.5 and z from 8 to 12; the rays below probe just
        // inside and just outside these limits.
        box.Transform.Rotation = Angles.FromEuler(0, 90, 0); // the long side now runs along z
        var physics = rt.Physics();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(8f, h.Distance, 3);
        Assert.True(physics.Raycast(new Vector3(0, 5, 11.9f), -Vector3.UnitY, out h));
        Assert.Equal(0.5f, h.Point.Y, 3);
        Assert.False(physics.Raycast(new Vector3(0.6f, 5, 10), -Vector3.UnitY, out _));
        var bounds = box.Bounds;
        Assert.Equal(new Vector3(0.5f, 0.5f, 2f), bounds.Extents, new ToleranceComparer(1e-3f));
    }

    [Fact]
    public void Terrain_answers_rays_on_its_layer_and_agrees_with_its_collision_triangles()
    {
        using var rt = NewRuntime();
        // Heights are fractions of the terrain's vertical size: 0.25 to 0.75 of 20 m, on a base at
        // y = 2, puts the surface between 7 and 17 m.
        static float Height(float x, float z) => 0.5f + 0.25f * MathF.Sin(x * 0.13f) * MathF.Cos(z * 0.07f);
        var t = Terrain(rt, new Vector3(-50, 2, -50), new Vector3(100, 20, 100), 65, Height);
        var physics = rt.Physics();
        // The fixed seed gives the same rays on every run.
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            // Stays within 49 m of the centre, clear of the terrain's edge at 50.
            var p = new Vector3(random.NextSingle() * 98 - 49, 40, random.NextSingle() * 98 - 49);
            Assert.True(physics.Raycast(p, -Vector3.UnitY, out var h, 100f, 1));
            Assert.IsType<TerrainCollider>(h.Collider);
            // SampleHeight counts from the terrain's base, so the base height of 2 is added to get
            // the world height.
            Assert.Equal(2f + t.SampleHeight(p), h.Point.Y, 3);
            Assert.True(h.Normal.Y > 0.5f);
        }
        // Slanted rays: compare with Jitter's own answer against the same surface as triangle shapes.
        using var twin = NewRuntime();
        TerrainAsMesh(twin, new Vector3(-50, 2, -50), new Vector3(100, 20, 100), 65, Height);
        for (int i = 0; i < 100; i++)
        {
            var o = new Vector3(random.NextSingle() * 80 - 40, 30 + random.NextSingle() * 10, random.NextSingle() * 80 - 40);
            // Y lies between -0.1 and -1.1 before normalising, so each ray goes down, some so flat
            // that they may leave over the edge; then both sides must miss.
            var d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -random.NextSingle() - 0.1f, random.NextSingle() - 0.5f));
            bool ours = physics.Raycast(o, d, out var h, 500f, 1);
            bool jitter = twin.Physics().Raycast(o, d, out var jh, 500f, 1);
            Assert.Equal(jitter, ours);
            if (!ours) continue;
            Assert.Equal(jh.Distance, h.Distance, 2);
            // A dot product above 0.999 allows the normals to differ by about 2.5 degrees.
            Assert.True(Vector3.Dot(h.Normal, jh.Normal) > 0.999f);
        }
        // Layer masks apply to the terrain as to anything else.
        Assert.False(physics.Raycast(new Vector3(0, 40, 0), -Vector3.UnitY, out _, 100f, 1 << 3));
        Assert.False(physics.Raycast(new Vector3(0, 40, 0), Vector3.UnitY, out _, 100f, 1));
        // From below, the surface is not seen (as with its collision triangles).
        Assert.False(physics.Raycast(new Vector3(0, -5, 0), Vector3.UnitY, out _, 100f, 1));
        // Off the terrain there is nothing to hit.
        Assert.False(physics.Raycast(new Vector3(60, 40, 0), -Vector3.UnitY, out _, 100f, 1));
    }

    [Fact]
    public void Nearest_of_terrain_and_shapes_wins()
    {
        using var rt = NewRuntime();
        Terrain(rt, new Vector3(-50, 0, -50), new Vector3(100, 10, 100), 33, (x, z) => 0.5f);
        StaticBox(rt, "Rock", new Vector3(0, 6, 0), new Vector3(1, 1, 1));
        var physics = rt.Physics();
        // The rock's top is at 6.5, above the flat ground at half of 10 m; at x = 3 the ray passes
        // beside the rock.
        Assert.True(physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var h));
        Assert.Equal("Rock", h.Collider.Name);
        Assert.True(physics.Raycast(new Vector3(3, 20, 0), -Vector3.UnitY, out h));
        Assert.Equal("Terrain", h.Collider.Name);
        Assert.Equal(5f, h.Point.Y, 4);
        // A sphere cast meets the terrain's triangles.
        Assert.True(physics.SphereCast(new Vector3(3, 20, 0), 1f, -Vector3.UnitY, 100f, 1, out h));
        Assert.Equal("Terrain", h.Collider.Name);
        // From 20 down to the ground at 5, less the radius of 1.
        Assert.Equal(14f, h.Distance, 2);
    }
}

/// <summary>
/// Compares by straight-line distance, not axis by axis. A vector with a NaN component equals
/// nothing, not even itself, since the comparison with the tolerance is then false.
/// </summary>
internal sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equal vectors must share a hash code, and two within the tolerance can differ in every bit,
    /// so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
