/*
 * Checks how bodies move: forces, drag, gravity, kinematic motion, frozen axes, sleep, overlap and
 * centre of mass. Each test builds its bodies in a fresh runtime, steps it and compares speeds and
 * positions with values worked out by hand. Those values rest on the fixed step Dt of 0.02 s, so
 * 50 steps make a second. Forces and transform writes made between steps take effect in the next
 * one, which is why a Steps call stands between a change and its check.
 */
using System.Numerics;
using Evosaur.Engine;
using static Evosaur.Engine.Tests.PhysicsScene;

namespace Evosaur.Engine.Tests;

public class MotionTests
{
    [Fact]
    public void Constant_acceleration_against_drag_reaches_the_predicted_terminal_speed()
    {
        using var rt = NewRuntime();
        var rb = DynamicBox(rt, "Runner", Vector3.Zero, Vector3.One, mass: 3f);
        rb.Drag = 4f;
        rb.UseGravity = false;
        rb.SceneObject.AddComponent<Pusher>().Amount = new Vector3(75f, 0f, 0f);

        rt.Steps(1);
        // From rest the first step adds exactly a·Δt: the mass plays no part in this mode.
        Assert.Equal(75f * Dt, rb.Velocity.X, 5);

        rt.Steps(600);
        // Each step: v ← v / (1 + drag·Δt) + a·Δt, whose fixed point is a·Δt / (1 − 1/(1 + drag·Δt)).
        float predicted = 75f * Dt / (1f - 1f / (1f + 4f * Dt));
        // With numbers: 75 × 0.02 = 1.5 gained a step, and 1.5 / (1 − 1/1.08) = 20.25. The
        // continuous formula a / drag would give 18.75, so this pins the stepwise form of the drag
        // as well as its strength.
        Assert.Equal(20.25f, predicted, 4);
        Assert.Equal(predicted, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 6);
        Assert.Equal(0f, rb.Velocity.Z, 6);
    }

    /// <summary>
    /// The push is 3 in each case. VelocityChange gives 3 at any mass, Impulse divides by it (3 / 2
    /// = 1.5), Acceleration multiplies by Dt (0.06), and Force does both (3 / 4 × 0.02 = 0.015).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 1f, 3f)]
    [InlineData(ForceMode.VelocityChange, 5f, 3f)]
    [InlineData(ForceMode.Impulse, 2f, 1.5f)]
    [InlineData(ForceMode.Acceleration, 4f, 3f * Dt)]
    [InlineData(ForceMode.Force, 4f, 0.75f * Dt)]
    public void Force_modes_change_the_velocity_within_the_next_step(ForceMode mode, float mass, float expectedSpeed)
    {
        using var rt = NewRuntime();
        var rb = DynamicBox(rt, "Body", new Vector3(0, 5, 0), Vector3.One, mass);
        rb.UseGravity = false;
        rt.Steps(1);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.AddForce(new Vector3(0f, 0f, 3f), mode);
        rt.Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.Z, 5);
        var z = rb.Transform.Position.Z;
        // The body starts at z = 0 and has already moved by the new speed × Dt, so the velocity is
        // updated before the position within a step.
        Assert.Equal(expectedSpeed * Dt, z, 5);

        // Queued forces are used once.
        rt.Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.Z, 5);
    }

    [Fact]
    public void Gravity_pulls_only_bodies_that_use_it_and_kinematic_bodies_stay_put()
    {
        using var rt = NewRuntime();
        var falling = DynamicBox(rt, "Falling", new Vector3(0, 10, 0), Vector3.One);
        var floating = DynamicBox(rt, "Floating", new Vector3(5, 10, 0), Vector3.One);
        floating.UseGravity = false;
        var kinematic = DynamicBox(rt, "Kinematic", new Vector3(10, 10, 0), Vector3.One);
        kinematic.IsKinematic = true;
        kinematic.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);

        rt.Steps(50); // one second
        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
        // The exact fall is 0.5 × 9.81 = 4.905 m. Adding it up in steps with the velocity updated
        // first gives about 5.0, hence the tolerance.
        Assert.InRange(falling.Transform.Position.Y, 10f - 0.5f * 9.81f - 0.2f, 10f - 0.5f * 9.81f + 0.2f);
        Assert.Equal(new Vector3(5, 10, 0), floating.Transform.Position);
        Assert.Equal(new Vector3(10, 10, 0), kinematic.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_one()
    {
        using var rt = NewRuntime();
        var pusher = DynamicBox(rt, "Pusher", new Vector3(0, 0.5f, 0), Vector3.One);
        pusher.IsKinematic = true;
        var crate = DynamicBox(rt, "Crate", new Vector3(1.2f, 0.5f, 0), Vector3.One);
        crate.UseGravity = false;
        // The pusher covers 50 × 0.05 = 2.5 m and closes the 0.2 m gap in its first few steps.
        // Touching boxes have centres 1 m apart, so the crate should end near 3.5; the check
        // leaves 0.1 m for overlap.
        for (int i = 0; i < 50; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0, 0));
            rt.Steps(1);
        }
        Assert.Equal(2.5f, pusher.Position.X, 4);
        Assert.True(crate.Position.X > 2.5f + 0.9f, $"crate at {crate.Position.X}");
    }

    [Fact]
    public void Frozen_rotation_holds_under_torque_and_collisions_while_code_may_still_turn_the_body()
    {
        using var rt = NewRuntime();
        StaticBox(rt, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var rb = DynamicBox(rt, "Frozen", new Vector3(0, 2f, 0), new Vector3(1, 2, 1));
        rb.Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ;
        rb.SceneObject.AddComponent<Pusher>().Torque = new Vector3(30, 40, 50);
        // A free box dropped on an edge of the frozen one.
        var hammer = DynamicBox(rt, "Hammer", new Vector3(0.6f, 5f, 0.3f), new Vector3(0.5f, 0.5f, 0.5f), mass: 5f);
        hammer.AddForce(new Vector3(3, -5, 2), ForceMode.VelocityChange);

        rt.Steps(100);
        // These compare exactly, with no tolerance: a frozen axis must not drift at all, even
        // under the torque and the hammer's blow. Y is free, so it only has to be near the resting
        // height.
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        Assert.Equal(0f, rb.Transform.Position.X);
        Assert.Equal(0f, rb.Transform.Position.Z);
        Assert.Equal(1f, rb.Transform.Position.Y, 1); // resting on the ground
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);

        // Code-set rotations pass the freeze and stay.
        var turned = Angles.FromEuler(0, 90, 0);
        rb.Transform.Rotation = turned;
        rt.Steps(10);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, rb.Transform.Rotation)) > 0.99999f);

        // Without the freeze the same torque spins it.
        var free = DynamicBox(rt, "Free", new Vector3(10, 5, 0), Vector3.One);
        free.UseGravity = false;
        free.SceneObject.AddComponent<Pusher>().Torque = new Vector3(0, 40, 0);
        rt.Steps(10);
        Assert.True(free.AngularVelocity.Y > 5f);
    }

    [Fact]
    public void Freezing_only_roll_leaves_yaw_free()
    {
        using var rt = NewRuntime();
        var rb = DynamicBox(rt, "Body", new Vector3(0, 5, 0), Vector3.One);
        rb.UseGravity = false;
        rb.Constraints = RigidBodyConstraints.FreezeRotationZ;
        // The torque is equal on both axes, so the difference in spin can come only from the
        // constraint.
        rb.SceneObject.AddComponent<Pusher>().Torque = new Vector3(0, 10, 10);
        rt.Steps(10);
        Assert.Equal(0f, rb.AngularVelocity.Z);
        Assert.True(rb.AngularVelocity.Y > 1f);
    }

    [Fact]
    public void Code_moves_of_the_transform_reach_the_body()
    {
        using var rt = NewRuntime();
        var rb = DynamicBox(rt, "Body", new Vector3(0, 5, 0), Vector3.One);
        rb.UseGravity = false;
        rt.Steps(2);
        // Written straight to the transform, not through the body. The cast below then proves that
        // the physics shape moved too: its top is at 1 + 0.5.
        rb.Transform.Position = new Vector3(20, 1, -3);
        rt.Steps(1);
        Assert.Equal(new Vector3(20, 1, -3), rb.Transform.Position);
        Assert.True(rt.Physics().Raycast(new Vector3(20, 10, -3), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.RigidBody);
        Assert.Equal(1.5f, hit.Point.Y, 4);
    }

    [Fact]
    public void Sleeping_bodies_hold_still_until_woken_or_pushed()
    {
        using var rt = NewRuntime();
        var rb = DynamicBox(rt, "Sleeper", new Vector3(0, 5, 0), Vector3.One);
        // Lets the body pick up falling speed first, so that Sleep has a real motion to stop in
        // mid-air.
        rt.Steps(5);
        rb.Sleep();
        Assert.True(rb.IsSleeping);
        var y = rb.Transform.Position.Y;
        rt.Steps(20);
        Assert.True(rb.IsSleeping);
        Assert.Equal(y, rb.Transform.Position.Y);

        rb.WakeUp();
        rt.Steps(5);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Y < y);

        rb.Sleep();
        rt.Steps(5);
        // No WakeUp here: the force must wake the body by itself, and must still be applied in the
        // step that wakes it.
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        rt.Steps(1);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Velocity.X > 0.9f);
    }

    /// <summary>
    /// With a limit of 0 the contact may not lift the box, yet it must still hold it: unsupported,
    /// it would fall about 5 m in these 50 steps. With no limit it rises to rest at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(float.PositiveInfinity, true)]
    public void Overlaps_are_pushed_apart_only_when_the_depenetration_speed_allows(float maxDepenetration, bool separates)
    {
        using var rt = NewRuntime();
        StaticBox(rt, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Sunk 0.4 m into the ground.
        var rb = DynamicBox(rt, "Sunk", new Vector3(0, 0.1f, 0), Vector3.One);
        rb.MaxDepenetrationVelocity = maxDepenetration;
        rt.Steps(50);
        float y = rb.Transform.Position.Y;
        if (separates) Assert.InRange(y, 0.45f, 0.55f);
        else Assert.InRange(y, 0.05f, 0.12f);
    }

    [Fact]
    public void Centre_of_mass_comes_from_the_solid_colliders()
    {
        using var rt = NewRuntime();
        var o = rt.CreateObject("Body");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.Rotation = Angles.FromEuler(0, 90, 0);
        var rb = o.AddComponent<RigidBody>();
        var a = rt.CreateObject("A", o.Transform);
        a.Transform.LocalPosition = new Vector3(0, 0, 2);
        a.AddComponent<BoxCollider>().Size = Vector3.One;
        var b = rt.CreateObject("B", o.Transform);
        b.Transform.LocalPosition = new Vector3(0, 0, -2);
        b.AddComponent<BoxCollider>().Size = Vector3.One;
        var sensor = rt.CreateObject("Sensor", o.Transform);
        sensor.Transform.LocalPosition = new Vector3(0, 0, 10);
        var trigger = sensor.AddComponent<SphereCollider>();
        trigger.Radius = 3f;
        // Counted as solid, this large sphere 10 m out would pull the centre far from zero; as a
        // trigger it must weigh nothing.
        trigger.IsTrigger = true;
        Assert.Equal(0f, rb.CenterOfMass.Length(), 4);

        b.Transform.LocalScale = new Vector3(1, 1, 1);
        a.GetComponent<BoxCollider>()!.Size = new Vector3(1, 1, 3); // three times B's volume
        // Weighted by volume: (3 × 2 − 1 × 2) / 4 = 1. No step runs before the read, so the value
        // must follow a collider change at once.
        Assert.Equal(1f, rb.CenterOfMass.Z, 4);
        var w = rb.WorldCenterOfMass;
        Assert.Equal(2f, w.X, 4); // local +Z turned 90° about Y points along world +X
        Assert.Equal(2f, w.Y, 4);
        Assert.Equal(3f, w.Z, 4);

        // A value set by code replaces the one worked out from the colliders.
        rb.CenterOfMass = new Vector3(0, -1, 0);
        Assert.Equal(new Vector3(0, -1, 0), rb.CenterOfMass);
    }
}
