/*
 * Checks how a creature finds its footing and how it is pushed, one operation at a time.
 * GetGroundPos turns the terrain, rays and water into posY, normal, normAng, the ground and water
 * flags and the body's constraints; ApplyYPos, Move and ApplyGravity then turn those into
 * velocity. Tests of the pushes set the sampled fields by hand, call one operation and run one
 * step, because the velocity shows up only once physics has run. isOnGround is also an input: true
 * samples under both feet, false samples under the body.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>Ground sampling, water states, the target rotation and the pushes of the body.</summary>
public sealed class LocomotionTests
{
    /// <summary>
    /// Samples as a biped: only the hip, leg and foot bones are passed, and the other limbs are
    /// null. The results are left in the creature's own fields.
    /// </summary>
    private static void Sample(DinoCreature c) =>
        c.GetGroundPos(IkType.LgBiped, c.Right_Hips, c.Right_Leg, c.Right_Foot0, c.Left_Hips, c.Left_Leg, c.Left_Foot0,
            null, null, null, null, null, null, 0f);

    /// <summary>
    /// The limit is inclusive: at exactly size above the ground the creature is grounded, and
    /// 0.0001 more puts it in the air. The first row would be fragile if the heights were rounded.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(1e-4f, false)]
    public void On_the_ground_within_size_of_the_ground(float above, bool grounded)
    {
        // Heights of exactly 64 (half of a 128 m terrain) keep the arithmetic exact.
        using var w = CreatureWorld.WithTerrain(height: 64f, top: 128f);
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f), kinematic: true);
        c.isOnGround = false;
        c.Transform.Position = new Vector3(0f, 64f + c.size + above, 0f);
        Sample(c);
        Assert.Equal(grounded, c.isOnGround);
        // In the air the sample gives way to the creature's own height, negated.
        Assert.Equal(grounded ? 64f : -c.Transform.Position.Y, c.posY);
    }

    /// <summary>
    /// The slide starts when the x or z part of the normal is beyond 0.75 in either direction;
    /// exactly 0.75 still holds. A slide also resets behaviorCount, shown by 7 turning into 0.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.6f, 0f, true)]
    [InlineData(0f, 0.6f, -0.8f, true)]
    [InlineData(0.75f, 0.661f, 0f, false)]
    [InlineData(-0.76f, 0.65f, 0f, true)]
    public void Steep_ground_slides_the_body(float nx, float ny, float nz, bool slides)
    {
        using var w = CreatureWorld.WithoutTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f));
        c.body!.Drag = 0f;
        c.body.Velocity = Vector3.Zero;
        c.isOnGround = true;
        c.normal = new Vector3(nx, ny, nz);
        // With posY at the creature's own height, the height hold adds nothing to the measured
        // velocity.
        c.posY = c.Transform.Position.Y;
        c.behaviorCount = 7f;
        c.ApplyYPos();
        w.Steps(1);
        var expected = slides ? new Vector3(64f * nx, -64f * ny, 64f * nz) * CreatureWorld.Step : Vector3.Zero;
        Assert.Equal(expected.X, c.body.Velocity.X, 4);
        Assert.Equal(expected.Y, c.body.Velocity.Y, 4);
        Assert.Equal(expected.Z, c.body.Velocity.Z, 4);
        Assert.Equal(slides ? 0f : 7f, c.behaviorCount);
    }

    /// <summary>
    /// The slide accelerates by 64 times the normal with y turned downward: 64 × 0.8 = 51.2 and −64
    /// × 0.6 = −38.4. From rest and without drag, velocity divided by the step time gives that
    /// acceleration back.
    /// </summary>
    [Fact]
    public void The_Parts_slide_example_is_an_acceleration_of_51_2_and_minus_38_4()
    {
        using var w = CreatureWorld.WithoutTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f));
        c.body!.Drag = 0f;
        c.body.Velocity = Vector3.Zero;
        c.isOnGround = true;
        c.normal = new Vector3(0.8f, 0.6f, 0f);
        c.posY = c.Transform.Position.Y;
        c.ApplyYPos();
        w.Steps(1);
        var a = c.body.Velocity / CreatureWorld.Step;
        Assert.Equal(51.2f, a.X, 2);
        Assert.Equal(-38.4f, a.Y, 2);
        Assert.Equal(0f, a.Z, 4);
    }

    /// <summary>
    /// The gap between posY and the creature goes straight into velocity, not multiplied by the
    /// step time. A gap of 10 at size 2 is cut to 2, while a gap of 0.5 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, 2f)]
    [InlineData(-10f, 2f, -2f)]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(10f, 1f, 1f)]
    public void Height_hold_is_a_velocity_change_clamped_to_size(float posYAbove, float size, float expected)
    {
        using var w = CreatureWorld.WithoutTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f));
        c.SetScale(size);
        c.body!.Drag = 0f;
        c.body.Velocity = Vector3.Zero;
        c.isOnGround = false;
        c.posY = c.Transform.Position.Y + posYAbove;
        c.ApplyYPos();
        w.Steps(1);
        Assert.Equal(expected, c.body.Velocity.Y, 3);
    }

    /// <summary>
    /// Attacking doubles the turning share and raises the push by half, from 1.5 to 2.25. In the
    /// air the share stays at 0.025 but the push drops to an eighth, 0.1875.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1.5f, 0.025f)]
    [InlineData(true, true, 2.25f, 0.05f)]
    [InlineData(false, false, 0.1875f, 0.025f)]
    public void Move_turns_a_share_toward_the_target_and_pushes_by_drag(bool grounded, bool attacking, float speed, float share)
    {
        using var w = CreatureWorld.WithoutTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f));
        c.body!.Drag = 4f;
        c.body.Velocity = Vector3.Zero;
        c.isOnGround = grounded;
        c.anm!.SetBool("Attack", attacking);
        c.normAng = Angles.FromEuler(0f, 90f, 0f);
        c.Move(Vector3.UnitZ, 50f);
        var expectedRotation = Quaternion.Lerp(Quaternion.Identity, c.normAng, share);
        // The absolute value is needed because a quaternion and its negative stand for the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expectedRotation, c.Transform.Rotation)) > 0.999999f);
        w.Steps(1);
        Assert.Equal(speed, c.body.Velocity.Z, 3);
    }

    /// <summary>
    /// A zero direction cancels the push whatever the speed argument, but the turn still happens.
    /// After 40 calls about 0.363 of the way is left, which would be some 57° of 90°; Lerp moves
    /// along the chord and lands slightly lower, so a range is checked.
    /// </summary>
    [Fact]
    public void Move_with_no_direction_still_turns()
    {
        using var w = CreatureWorld.WithoutTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f));
        c.body!.Velocity = Vector3.Zero;
        c.normAng = Angles.FromEuler(0f, 90f, 0f);
        for (int i = 0; i < 40; i++) c.Move(Vector3.Zero, 50f);
        float yaw = c.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 50f, 60f); // 1 − 0.975^40 of the way, measured along the arc
        w.Steps(1);
        Assert.Equal(0f, c.body.Velocity.Length(), 4);
    }

    /// <summary>
    /// The pull is size × g × drag. Rising at 1 m/s with size 1.5 gives 1 / 1.08 − 1.5 × 20 × 4 ×
    /// 0.02 = 0.926 − 2.4, about −1.474. A vertical speed of exactly zero takes the falling value.
    /// </summary>
    [Theory]
    [InlineData(1f, -20f)]
    [InlineData(-1f, -50f)]
    [InlineData(0f, -50f)]
    public void Gravity_in_the_air_is_lighter_rising_than_falling(float verticalSpeed, float g)
    {
        using var w = CreatureWorld.WithoutTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f));
        c.SetScale(1.5f);
        c.body!.Drag = 4f;
        c.body.Velocity = new Vector3(0f, verticalSpeed, 0f);
        c.ApplyGravity(1f);
        w.Steps(1);
        float expected = verticalSpeed / (1f + 4f * 0.02f) + 1.5f * g * 4f * 0.02f;
        Assert.Equal(expected, c.body.Velocity.Y, 3);
    }

    /// <summary>
    /// With 6 ahead, above both feet, the creature rests on the left foot's 5. With 4 ahead, or
    /// nothing at all, it rests on the right foot's 3.
    /// </summary>
    [Theory]
    [InlineData(6f, 5f)]
    [InlineData(4f, 3f)]
    [InlineData(float.NaN, 3f)]
    public void Ray_mode_rests_on_the_higher_foot_only_going_uphill(float bodyRayGround, float expected)
    {
        // Feet over ground at 3 (right) and 5 (left), the ground two units ahead at 6, 4 or none.
        using var w = CreatureWorld.WithoutTerrain(settings: m => m.waterAlt = -100f);
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f), kinematic: true);
        c.SetScale(3f);
        c.Transform.Position = new Vector3(0f, 5.5f, 0f);
        w.Steps(1);
        var right = c.Right_Foot0!.Position;
        var left = c.Left_Foot0!.Position;
        Pillar(w, right, 3f);
        Pillar(w, left, 5f);
        if (!float.IsNaN(bodyRayGround)) Pillar(w, c.Transform.Position + 2f * c.Transform.Forward, bodyRayGround);
        // Selects sampling under the feet, without which the two foot hits would not be the basis
        // of posY.
        c.isOnGround = true;
        Sample(c);
        Assert.Equal(3f, c.BR_HIT.Y, 3);
        Assert.Equal(5f, c.BL_HIT.Y, 3);
        Assert.Equal(expected, c.posY, 3);
        Assert.True(c.isOnGround);
    }

    /// <summary>
    /// The box is 10 tall and centred 5 below top, so its upper face lies at top. It is narrow so
    /// that it stands under one sample point and not its neighbours.
    /// </summary>
    private static void Pillar(CreatureWorld w, Vector3 at, float top) =>
        w.Box(new Vector3(at.X, top - 5f, at.Z), new Vector3(0.5f, 10f, 0.5f), name: "Pillar");

    /// <summary>
    /// The creature is not held, so its own steps sample, find no collider and apply gravity.
    /// </summary>
    [Fact]
    public void Ray_mode_over_a_hole_leaves_the_creature_in_the_air()
    {
        using var w = CreatureWorld.WithoutTerrain(settings: m => m.waterAlt = -100f);
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        c.Transform.Position = new Vector3(0f, 20f, 0f);
        w.Steps(3);
        Assert.False(c.isOnGround);
        Assert.Equal(-c.Transform.Position.Y, c.posY);
        w.Steps(20);
        Assert.True(c.Transform.Position.Y < 15f, "gravity pulls it down");
    }

    /// <summary>
    /// Facing +z on ground that rises along +x puts the right foot on the higher side, so posY must
    /// come from the left.
    /// </summary>
    [Fact]
    public void Terrain_mode_rests_on_the_lower_foot()
    {
        using var w = CreatureWorld.WithTerrain(height: 60f, slope: 0.2f);
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f), kinematic: true);
        c.isOnGround = true;
        // The new normal is blended with the previous one, so it starts at a known value. The
        // ground normal counts twice: its x is about −0.196, and two thirds of that is −0.131.
        c.normal = Vector3.UnitY;
        Sample(c);
        float right = w.GroundAt(c.Right_Foot0!.Position.X, c.Right_Foot0.Position.Z);
        float left = w.GroundAt(c.Left_Foot0!.Position.X, c.Left_Foot0.Position.Z);
        Assert.True(right > left);
        Assert.Equal(right, c.BR_HIT.Y, 4);
        Assert.Equal(left, c.posY, 4);
        var n = Vector3.Normalize(new Vector3(-0.2f, 1f, 0f));
        Assert.Equal(((2f * n) + Vector3.UnitY).X / 3f, c.normal.X, 3);
    }

    [Fact]
    public void Terrain_mode_without_a_terrain_does_not_place_the_creature()
    {
        // This setting runs after WithoutTerrain has turned ray mode on, so it selects terrain
        // mode with no terrain present.
        using var w = CreatureWorld.WithoutTerrain(settings: m => m.useRaycast = false);
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        w.Steps(3);
        Assert.True(w.Runtime.Log.Contains("no terrain registered"));
    }

    /// <summary>
    /// The creature faces +z, so slopeAhead affects pitch and slopeRight affects roll, while yaw
    /// comes from the animator's Turn value. Pitch is limited to 45° and roll to 10° either way.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]        // flat
    [InlineData(20f, 0f, -20f, 0f)]     // uphill ahead: nose up
    [InlineData(60f, 0f, -45f, 0f)]     // too steep: held at 45°
    [InlineData(0f, 5f, 0f, -5f)]       // side slope down to the right… rolls with it
    [InlineData(0f, 20f, 0f, -10f)]     // …up to 10°
    [InlineData(0f, -20f, 0f, 10f)]
    public void Target_rotation_follows_the_ground_within_limits(float slopeAhead, float slopeRight, float pitch, float roll)
    {
        float sz = MathF.Tan(slopeAhead * MathF.PI / 180f);
        float sx = -MathF.Tan(slopeRight * MathF.PI / 180f);
        // At 60° the ground varies by about 55 m either side of 100, which stays between 0 and
        // 400, so no height is clamped and the slope remains a true plane.
        using var w = CreatureWorld.WithTerrain(height: 100f, slope: sx, slopeZ: sz, size: 64f, top: 400f, resolution: 33);
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f), kinematic: true);
        c.anm!.SetFloat("Turn", 30f);
        c.isOnGround = false; // simple sampling: the normal under the body
        c.Transform.Position = new Vector3(0f, w.GroundAt(0f, 0f), 0f);
        Sample(c);
        Assert.True(c.isOnGround);
        var e = Angles.ToEuler(c.normAng);
        Assert.Equal(pitch, CreatureAngles.Signed(e.X), 1);
        Assert.Equal(30f, e.Y, 1);
        Assert.Equal(roll, CreatureAngles.Signed(e.Z), 1);
    }

    /// <summary>
    /// The water surface is at 55. Ground at 60 is dry, ground at 54 leaves one metre to wade in,
    /// and ground at 45 makes the creature swim. Wading and swimming exclude each other: isOnWater
    /// is false while isInWater is true.
    /// </summary>
    [Theory]
    [InlineData(60f, false, false)]
    [InlineData(54f, true, false)]
    [InlineData(45f, false, true)]
    public void Water_states_from_root_and_centre_of_mass(float ground, bool onWater, bool inWater)
    {
        using var w = CreatureWorld.WithTerrain(height: ground);
        w.Water();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f), kinematic: true);
        c.anm!.SetFloat("Turn", 40f);
        c.Transform.Position = new Vector3(0f, ground, 0f);
        c.isOnGround = false;
        Sample(c);
        Assert.Equal(onWater, c.isOnWater);
        Assert.Equal(inWater, c.isInWater);
        Assert.Equal(55f, c.waterY);
        // Wading stands on the ground; swimming holds the centre of mass at the surface.
        Assert.Equal(inWater ? 55f - c.body!.CenterOfMass.Y : ground, c.posY, 3);
        if (inWater)
        {
            // A swimmer is kept level and takes only its yaw from Turn.
            var e = Angles.ToEuler(c.normAng);
            Assert.Equal(0f, CreatureAngles.Signed(e.X), 3);
            Assert.Equal(40f, e.Y, 2);
            Assert.Equal(0f, CreatureAngles.Signed(e.Z), 3);
        }
    }

    /// <summary>
    /// waterY is the water altitude less the crouch, 55 − 2 = 53. That is below the ground at 54,
    /// so the creature does not count as being in the shallows.
    /// </summary>
    [Fact]
    public void A_crouch_lowers_the_water_plane()
    {
        using var w = CreatureWorld.WithTerrain(height: 54f);
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f), kinematic: true);
        c.crouch = 2f;
        Sample(c);
        Assert.Equal(53f, c.waterY);
        Assert.False(c.isOnWater);
    }

    /// <summary>
    /// A living creature keeps its roll frozen until lastHit is running, which frees it. Death
    /// frees it too and lowers the depenetration speed to 0.25. A constrained creature can move
    /// only vertically, and its crouch is reset to 0 while the other states keep it.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, 5f, RigidBodyConstraints.FreezeRotationZ)]
    [InlineData(false, false, 25f, 5f, RigidBodyConstraints.None)]
    [InlineData(true, false, 0f, 0.25f, RigidBodyConstraints.None)]
    [InlineData(false, true, 0f, 0f, RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ)]
    public void Constraints_follow_the_state(bool dead, bool constrained, float lastHit, float depenetration, RigidBodyConstraints expected)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f));
        c.isDead = dead;
        c.isConstrained = constrained;
        c.lastHit = lastHit;
        c.crouch = 1f;
        Sample(c);
        Assert.Equal(expected, c.body!.Constraints);
        Assert.Equal(depenetration, c.body.MaxDepenetrationVelocity);
        Assert.Equal(constrained ? 0f : 1f, c.crouch);
    }
}
