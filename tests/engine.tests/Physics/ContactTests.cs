/*
 * Steps small physics scenes and checks which contact and trigger reports reach each side, and
 * where casts find colliders that have moved, grown or changed layer. Each test opens its own
 * runtime, builds objects, calls Steps, then reads ReportLog entries or casts rays. Log entries
 * carry the step they came in, so they can be matched against the physics StepCount. Solid
 * contacts are logged as "stay" and "exit", trigger overlaps as "enter", "tstay" and "texit". The
 * expected steps follow from distances at 0.02 s a step, so changing a size, speed or start
 * position means working them out again.
 */
using System.Numerics;
using Evosaur.Engine;
using static Evosaur.Engine.Tests.PhysicsScene;

namespace Evosaur.Engine.Tests;

public class ContactTests
{
    [Fact]
    public void Pressed_bodies_report_stay_every_step_with_the_child_collider_and_one_ended_report_when_pulled_apart()
    {
        using var rt = NewRuntime();
        var a = rt.CreateObject("Raptor");
        var aBody = a.AddComponent<RigidBody>();
        aBody.UseGravity = false;
        a.AddComponent<CapsuleCollider>().Direction = CapsuleDirection.X;
        var head = rt.CreateObject("Head", a.Transform);
        // The head reaches x = 1.5 + 0.4 = 1.9, so it is the head and not the capsule on the root
        // that meets the crate, whose near face is at 3.0.
        head.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
        head.AddComponent<SphereCollider>().Radius = 0.4f;
        // The log sits on the object with the body while the touching collider is on a child:
        // reports climb to the body's object and still name the child as the side that was
        // touched.
        var aLog = a.AddComponent<ReportLog>();
        var aPush = a.AddComponent<Pusher>();
        aPush.Amount = new Vector3(4, 0, 0);

        var b = DynamicBox(rt, "Crate", new Vector3(3.5f, 0, 0), Vector3.One);
        b.UseGravity = false;
        var bLog = b.SceneObject.AddComponent<ReportLog>();
        var bPush = b.SceneObject.AddComponent<Pusher>();
        bPush.Amount = new Vector3(-4, 0, 0);

        // The gap of 1.1 m closes at 4 + 4 = 8 m/s², which takes about 0.52 s or 26 steps. That
        // leaves a margin before step 40 and a long run of pressed steps after it.
        rt.Steps(60);
        int first = bLog.Entries.Min(e => e.step);
        Assert.True(first < 40, "the bodies should have met");
        int last = rt.Physics().StepCount;
        // The first step of contact is already a "stay", so the loop starts at first itself. A
        // count of exactly one catches both a dropped step and a doubled report.
        for (int s = first; s <= last; s++)
        {
            Assert.Equal(1, aLog.Count("stay", s));
            Assert.Equal(1, bLog.Count("stay", s));
        }
        Assert.All(aLog.Entries, e => Assert.Equal(("Crate", "Head"), (e.other, e.self)));
        Assert.All(bLog.Entries, e => Assert.Equal(("Head", "Crate"), (e.other, e.self)));
        // Normals point from the other side toward the receiver.
        Assert.True(bLog.Entries[^1].normal.X > 0.9f);
        Assert.True(aLog.Entries[^1].normal.X < -0.9f);

        // Both pushers must stop first, or they would drive the bodies together again and could
        // add a second contact and a second exit.
        aPush.Enabled = bPush.Enabled = false;
        aBody.Velocity = new Vector3(-3, 0, 0);
        b.Velocity = new Vector3(3, 0, 0);
        rt.Steps(10);
        Assert.Single(aLog.Entries, e => e.kind == "exit");
        Assert.Single(bLog.Entries, e => e.kind == "exit");
        int ended = bLog.Entries.Single(e => e.kind == "exit").step;
        Assert.True(ended <= last + 2);
        // The exit takes the place of the stay in its step, hence >= and not >.
        Assert.DoesNotContain(bLog.Entries, e => e.kind == "stay" && e.step >= ended);
        Assert.Equal("Head", bLog.Entries.Single(e => e.kind == "exit").other);
    }

    /// <summary>
    /// Only the box has a rigid body here; the ground is a bare collider, and its log must fill all
    /// the same. The box starts with its underside 0.1 m above the ground's top at y = 0, so it
    /// lands within about 7 of the 30 steps.
    /// </summary>
    [Fact]
    public void A_static_collider_object_hears_about_what_rests_on_it()
    {
        using var rt = NewRuntime();
        var ground = StaticBox(rt, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var groundLog = ground.SceneObject.AddComponent<ReportLog>();
        var box = DynamicBox(rt, "Box", new Vector3(0, 0.6f, 0), Vector3.One);
        var boxLog = box.SceneObject.AddComponent<ReportLog>();
        rt.Steps(30);
        Assert.Equal(1, groundLog.Count("stay", rt.Physics().StepCount));
        Assert.Equal(1, boxLog.Count("stay", rt.Physics().StepCount));
        Assert.Equal("Box", groundLog.Entries[^1].other);
        Assert.True(boxLog.Entries[^1].normal.Y > 0.99f);
        Assert.InRange(box.Position.Y, 0.485f, 0.505f); // the solver leaves up to 1 cm of overlap
    }

    [Fact]
    public void A_handler_added_during_a_contact_hears_the_next_step_and_a_destroyed_one_no_more()
    {
        using var rt = NewRuntime();
        var ground = StaticBox(rt, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        DynamicBox(rt, "Box", new Vector3(0, 0.6f, 0), Vector3.One);
        rt.Steps(30);
        // The ground's object took no reports until now.
        var late = ground.SceneObject.AddComponent<ReportLog>();
        rt.Steps(1);
        Assert.Equal(1, late.Count("stay", rt.Physics().StepCount));

        // The new log is added before the old one is destroyed, so the object keeps a handler
        // throughout and only the receiver changes.
        var second = ground.SceneObject.AddComponent<ReportLog>();
        rt.Destroy(late);
        rt.Steps(2);
        int now = rt.Physics().StepCount;
        // The destroyed log's Entries can still be read. Asking for the latest step proves that
        // nothing new arrived, whatever it holds from before.
        Assert.Equal(0, late.Count("stay", now));
        Assert.Equal(1, second.Count("stay", now));
        rt.Destroy(second);
        rt.Steps(2);
        Assert.Equal(0, second.Count("stay", rt.Physics().StepCount));
    }

    [Fact]
    public void Triggers_report_enter_stay_and_exit_to_both_sides_and_never_block()
    {
        using var rt = NewRuntime();
        var water = StaticBox(rt, "Water", Vector3.Zero, new Vector3(4, 4, 4));
        water.IsTrigger = true;
        var waterLog = water.SceneObject.AddComponent<ReportLog>();
        var ball = rt.CreateObject("Ball");
        ball.Transform.Position = new Vector3(-5, 0, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(5, 0, 0);
        var ballLog = ball.AddComponent<ReportLog>();

        // At 5 m/s the ball moves 0.1 m a step, from x = -5 to 5. Any push from the water would
        // show in the speed, which must still be 5 to four decimals.
        rt.Steps(100); // 10 m travelled
        Assert.Equal(5f, rb.Velocity.X, 4);
        Assert.True(ball.Transform.Position.X > 4.9f);
        foreach (var (log, other) in new[] { (waterLog, "Ball"), (ballLog, "Water") })
        {
            Assert.Single(log.Entries, e => e.kind == "enter");
            Assert.Single(log.Entries, e => e.kind == "texit");
            Assert.DoesNotContain(log.Entries, e => e.kind is "stay" or "exit");
            Assert.All(log.Entries, e => Assert.Equal(other, e.other));
            int enter = log.Entries.Single(e => e.kind == "enter").step;
            int exit = log.Entries.Single(e => e.kind == "texit").step;
            // Overlapping from x = -2.5 to 2.5: about 5 m at 0.1 m per step.
            Assert.InRange(exit - enter, 48, 52);
            // The enter and exit steps are left out of the range: a "tstay" is required strictly
            // between them.
            for (int s = enter + 1; s < exit; s++) Assert.Equal(1, log.Count("tstay", s));
        }
    }

    /// <summary>
    /// Runs the same pass with the trigger flag on the static zone, then on the moving body; the
    /// reports must be alike. The box travels from x = -4 to 4, so it starts and ends clear of the
    /// zone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_moved_through_a_static_trigger_enters_and_leaves_it(bool bodyIsTrigger)
    {
        using var rt = NewRuntime();
        var zone = StaticBox(rt, "Zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.IsTrigger = !bodyIsTrigger;
        var zoneLog = zone.SceneObject.AddComponent<ReportLog>();
        var carried = DynamicBox(rt, "Carried", new Vector3(-4, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        carried.IsKinematic = true;
        carried.GetComponent<BoxCollider>()!.IsTrigger = bodyIsTrigger;
        var log = carried.SceneObject.AddComponent<ReportLog>();
        for (int i = 0; i < 80; i++)
        {
            // The target is taken from the current position, so one call before each step gives a
            // steady 0.1 m a step.
            carried.MovePosition(carried.Position + new Vector3(0.1f, 0, 0));
            rt.Steps(1);
        }
        foreach (var (l, other) in new[] { (log, "Zone"), (zoneLog, "Carried") })
        {
            var enter = Assert.Single(l.Entries, e => e.kind == "enter");
            var exit = Assert.Single(l.Entries, e => e.kind == "texit");
            Assert.Equal(other, enter.other);
            // Overlapping while the centre is within 1.25 m of the zone's: 25 steps of 0.1 m.
            Assert.InRange(exit.step - enter.step, 24, 27);
        }
    }

    // A floating 1 m box body with a 0.5 m box collider on a child bone behind it.
    private static (SceneObject body, RigidBody rb, SceneObject bone, BoxCollider tail) BodyWithTail(Runtime rt, float tailZ)
    {
        var body = rt.CreateObject("Body");
        body.Transform.Position = new Vector3(0, 5, 0);
        var rb = body.AddComponent<RigidBody>();
        rb.UseGravity = false;
        body.AddComponent<BoxCollider>().Size = Vector3.One;
        var bone = rt.CreateObject("Tail", body.Transform);
        // The offset is local to the body at y = 5, so the tail's top face lies at 5.25, the
        // height the casts expect. A tailZ of -2 or -3 keeps it clear of the body's own box, which
        // ends at z = -0.5.
        bone.Transform.LocalPosition = new Vector3(0, 0, tailZ);
        var tail = bone.AddComponent<BoxCollider>();
        tail.Size = new Vector3(0.5f, 0.5f, 0.5f);
        return (body, rb, bone, tail);
    }

    [Fact]
    public void Colliders_on_bones_follow_their_transforms_every_step()
    {
        using var rt = NewRuntime();
        var (body, rb, bone, tail) = BodyWithTail(rt, -2);
        rt.Steps(1);
        var physics = rt.Physics();
        Assert.True(physics.Raycast(new Vector3(0, 10, -2), -Vector3.UnitY, out var h));
        Assert.Equal("Tail", h.Collider.Name);
        Assert.Same(rb, h.Collider.AttachedRigidBody);

        // Animate the bone sideways; the body itself does not move.
        for (int i = 1; i <= 10; i++)
        {
            bone.Transform.LocalPosition = new Vector3(0.3f * i, 0, -2);
            rt.Steps(1);
        }
        // Both casts are needed: the miss shows that nothing stayed behind at x = 0, the hit that
        // the collider arrived at 0.3 × 10 = 3.
        Assert.False(physics.Raycast(new Vector3(0, 10, -2), -Vector3.UnitY, out _));
        Assert.True(physics.Raycast(new Vector3(3, 10, -2), -Vector3.UnitY, out h));
        Assert.Equal("Tail", h.Collider.Name);
        Assert.Equal(5.25f, h.Point.Y, 3);
        Assert.Equal(new Vector3(0, 5, 0), body.Transform.Position);
        Assert.Equal(new Vector3(3, 5, -2), tail.Bounds.Center, new ToleranceComparer(1e-3f));
    }

    /// <summary>
    /// The volume spans y = 1 to 3 across a surface at 2, so it cuts many triangles at once. They
    /// must count as one pair with the terrain, not as one report per triangle.
    /// </summary>
    [Fact]
    public void A_trigger_sunk_into_many_terrain_triangles_reports_one_enter_one_stay_per_step_and_one_exit()
    {
        using var rt = NewRuntime();
        Terrain(rt, new Vector3(-16, 0, -16), new Vector3(32, 4, 32), 33, (x, z) => 0.5f); // flat at y = 2, 1 m cells
        var legs = rt.CreateObject("Legs");
        legs.Transform.Position = new Vector3(0.3f, 2f, 0.2f);
        var volume = legs.AddComponent<BoxCollider>();
        volume.Size = new Vector3(5, 2, 5); // over some 50 triangles
        volume.IsTrigger = true;
        var rb = legs.AddComponent<RigidBody>();
        rb.UseGravity = false;
        var log = legs.AddComponent<ReportLog>();

        rt.Steps(20);
        var enter = Assert.Single(log.Entries, e => e.kind == "enter");
        Assert.Equal("Terrain", enter.other);
        for (int s = enter.step + 1; s <= rt.Physics().StepCount; s++) Assert.Equal(1, log.Count("tstay", s));

        // At y = 10 the volume's underside is at 9, well above the surface, so writing the
        // transform ends the overlap in one jump.
        legs.Transform.Position = new Vector3(0.3f, 10f, 0.2f);
        rt.Steps(3);
        Assert.Single(log.Entries, e => e.kind == "texit");
        Assert.Equal(1, log.Entries.Count(e => e.kind == "enter"));
    }

    [Fact]
    public void A_bone_collider_resized_on_a_body_at_rest_is_placed_with_its_new_shape()
    {
        using var rt = NewRuntime();
        var (body, rb, bone, tail) = BodyWithTail(rt, -3);
        rt.Steps(80); // long enough to fall asleep; nothing in the tree is written meanwhile
        var physics = rt.Physics();
        Assert.False(physics.Raycast(new Vector3(0, 10, -4.5f), -Vector3.UnitY, out _));

        // Only the size changes, no transform. Around z = -3 the box now spans -5 to -1 and covers
        // the ray at -4.5, where it ended at -3.25 before. A resize must therefore reach the
        // physics shape by itself, even on a resting body.
        tail.Size = new Vector3(0.5f, 0.5f, 4f);
        rt.Steps(1);
        Assert.True(physics.Raycast(new Vector3(0, 10, -4.5f), -Vector3.UnitY, out var hit));
        Assert.Equal("Tail", hit.Collider.Name);
        Assert.Equal(5.25f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_collider_moved_onto_a_cast_layer_is_hit_by_the_next_cast()
    {
        using var rt = NewRuntime();
        Terrain(rt, new Vector3(-16, 0, -16), new Vector3(32, 4, 32), 33, (x, z) => 0.25f);
        var box = StaticBox(rt, "Rock", new Vector3(0, 3, 0), Vector3.One, layer: PhysicsWorld.IgnoreRaycastLayer);
        rt.Steps(1);
        var physics = rt.Physics();
        // The rock's top is at 3.5 and the terrain at 0.25 × 4 = 1, so the ray meets the rock
        // first unless its layer is skipped.
        Assert.True(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Terrain", hit.Collider.Name);

        box.SceneObject.Layer = 0;
        // No step runs between the layer change and this cast, so the cast itself must see the new
        // layer.
        Assert.True(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Rock", hit.Collider.Name);
        Assert.Equal(3.5f, hit.Point.Y, 3);
    }
}
