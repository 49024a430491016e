/*
 * Pins the numbers by which one posing step moves a creature's angles. Each test takes a creature
 * from Held, which starts from zeroed angles and a kinematic body, sets the few fields it is
 * about, calls Rotate and compares the fields afterwards. Calling Rotate again advances the same
 * creature, so later asserts build on earlier steps. A second class checks the angle helpers,
 * whose wrapping and snapping explain several of the values expected here.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>The per-step posing angles: leg smoothing, hit crouch, avoidance, look target, spine and head.</summary>
public sealed class PosingTests
{
    /// <summary>
    /// Sets the state the tests count on: on the ground, every listed angle at zero and loop at
    /// zero. Loop matters because a running counter blocks both the look-target update and new
    /// wander draws. A test that needs another state must set it after this call.
    /// </summary>
    private static DrivenCarn Held(CreatureWorld w)
    {
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f), kinematic: true);
        c.isOnGround = true;
        c.loop = 0;
        c.headX = c.headY = c.spineX = c.roll = c.crouch = 0f;
        c.rndX = c.rndY = 0;
        return c;
    }

    /// <summary>
    /// One posing step with fixed arguments. The expected values depend on two of them: 65 scales
    /// the spine bend, and 0.5 is the step in degrees for spine, avoidance and head.
    /// </summary>
    private static void Rotate(Creature c, IkType ik = IkType.LgBiped) => c.RotateBone(ik, 65f, 0f, true, 0.5f);

    /// <summary>
    /// The target is the negated altitude held between -55 and 0: 70 gives -55, 20 gives -20 and -5
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(70f, -55f)]
    [InlineData(-5f, 0f)]
    [InlineData(20f, -20f)]
    public void Legs_close_a_quarter_of_the_way_to_the_ground_offset(float alt, float target)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        c.alt1 = c.alt2 = alt;
        c.b1 = 8f;
        c.c2 = -4f;
        c.BR1 = c.BL1 = -4f;
        Rotate(c);
        // For altitude 70 the angle goes from -4 to -4 - 51 * 0.25 = -16.75.
        Assert.Equal(-4f + (target + 4f) * 0.25f, c.BR1, 4);
        Assert.Equal(c.BR1, c.BL1);
        // The lower joints start at zero and close a quarter of the way to b1 and c2: 8 gives 2
        // and -4 gives -1.
        Assert.Equal(2f, c.BR2, 4);
        Assert.Equal(-1f, c.BL3, 4);
        Rotate(c);
        // After two steps 0.75 * 0.75 of the gap is left, so 43.75 % is closed; for altitude 70
        // that is -26.3125.
        Assert.Equal(-4f + (target + 4f) * (1f - 0.75f * 0.75f), c.BR1, 4);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Dead_or_airborne_legs_relax_toward_zero(bool dead, bool airborne)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        c.isDead = dead;
        c.isOnGround = !airborne;
        // An altitude that would pull the leg down to -43.75 if the ground offset still counted.
        // Relaxing takes a quarter off instead, from -40 to -30.
        c.alt1 = 70f;
        c.BR1 = -40f;
        c.BL2 = 8f;
        c.BR_Add = 4f;
        Rotate(c);
        Assert.Equal(-30f, c.BR1, 4);
        Assert.Equal(6f, c.BL2, 4);
        Assert.Equal(3f, c.BR_Add, 4);
    }

    [Fact]
    public void The_small_biped_reaches_further_and_relaxes_while_constrained()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        c.alt1 = 70f;
        Rotate(c, IkType.SmBiped);
        // A quarter of -60, where the large biped's limit of -55 would give -13.75.
        Assert.Equal(-15f, c.BR1, 4);
        c.isConstrained = true;
        Rotate(c, IkType.SmBiped);
        // The altitude is still 70, but the constraint wins and the angle shrinks by a quarter
        // from -15.
        Assert.Equal(-11.25f, c.BR1, 4);
    }

    [Fact]
    public void Without_foot_placement_the_legs_are_left_alone()
    {
        // With useIK on, this altitude would move the leg to -13.75 in the first step.
        using var w = CreatureWorld.WithTerrain(settings: m => m.useIK = false);
        var c = Held(w);
        c.alt1 = 70f;
        Rotate(c);
        Assert.Equal(0f, c.BR1);
    }

    [Fact]
    public void A_hit_crouches_for_its_count_then_relaxes()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        c.canWalk = true;
        c.crouch_Max = 1.2f;
        c.SetScale(2f);
        c.lastHit = 25f;
        // Half of crouch_Max times the scale, here 1.2. While lastHit runs, each step sets the
        // crouch to this depth again, so it reads 1.14 every time and does not decay from step to
        // step.
        float held = 0.5f * 1.2f * 2f;
        for (int i = 1; i <= 25; i++)
        {
            Rotate(c);
            Assert.Equal(25f - i, c.lastHit);
            // Set to half the depth, then the same step's 5 % relaxation.
            Assert.Equal(held * 0.95f, c.crouch, 4);
        }
        // The count is used up, so this step only relaxes, from 1.14 to 1.083, and lastHit stays
        // at zero instead of going negative.
        Rotate(c);
        Assert.Equal(0f, c.lastHit);
        Assert.Equal(held * 0.95f * 0.95f, c.crouch, 4);
    }

    [Fact]
    public void A_creature_that_cannot_walk_does_not_crouch_but_counts_down()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        c.canWalk = false;
        c.lastHit = 3f;
        Rotate(c);
        Assert.Equal(0f, c.crouch);
        Assert.Equal(2f, c.lastHit);
    }

    [Fact]
    public void Avoidance_swings_out_to_ninety_then_returns()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        // A positive avoidDelta swings the angle up by half a degree a step until a step starts
        // above 90. From 80 the loop therefore ends at 90.5, the first value past the limit.
        c.avoidDelta = 1f;
        c.avoidAdd = 80f;
        Rotate(c);
        Assert.Equal(80.5f, c.avoidAdd, 4);
        while (c.avoidAdd <= 90f) Rotate(c);
        Assert.Equal(90.5f, c.avoidAdd, 3);
        Rotate(c);
        // The step that starts above 90 ends the swing but still moves toward −135 the short way (up).
        Assert.Equal(0f, c.avoidDelta);
        Assert.Equal(91f, c.avoidAdd, 3);
        // With avoidDelta cleared, the angle now heads back to zero by the same half degree.
        Rotate(c);
        Assert.Equal(90.5f, c.avoidAdd, 3);
    }

    [Theory]
    [InlineData(-1f, -135f)]
    [InlineData(1f, 135f)]
    public void Avoidance_turns_the_way_it_was_asked(float delta, float toward)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        c.avoidDelta = delta;
        Rotate(c);
        // From zero both targets are less than half a turn away, so the sign of avoidDelta alone
        // picks the direction: -1 gives -0.5.
        Assert.Equal(MathF.Sign(toward) * 0.5f, c.avoidAdd, 4);
    }

    [Fact]
    public void Standing_straightens_the_spine_slowly_and_moving_bends_it_into_the_turn()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        c.spineX = 10f;
        c.anm!.SetInteger("Move", 0);
        Rotate(c);
        // Standing takes only 0.05 off ten degrees, a tenth of what a turn moves the spine in one
        // step.
        Assert.Equal(9.95f, c.spineX, 4);

        c.spineX = 0f;
        c.anm.SetInteger("Move", 2);
        // Turn is an absolute heading, so the body's yaw is added to make the difference exactly
        // 90 degrees.
        c.anm.SetFloat("Turn", c.Transform.EulerAngles.Y + 90f);
        for (int i = 1; i <= 10; i++)
        {
            Rotate(c);
            Assert.Equal(-0.5f * i, c.spineX, 3);
        }
        // The spine target is 65 * -90 / 360 = -16.25, reached after 33 steps of half a degree;
        // the remaining steps show that it holds there.
        for (int i = 0; i < 40; i++) Rotate(c);
        Assert.Equal(65f * -90f / 360f, c.spineX, 3);
    }

    [Fact]
    public void Roll_decays_unless_moving_on_the_ground()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        c.roll = 10f;
        c.anm!.SetInteger("Move", 2);
        Rotate(c);
        // Moving on the ground leaves the roll alone. Standing or being airborne takes 2.5 % off a
        // step, so both conditions are needed to keep it.
        Assert.Equal(10f, c.roll);
        c.anm.SetInteger("Move", 0);
        Rotate(c);
        Assert.Equal(9.75f, c.roll, 4);
        c.anm.SetInteger("Move", 2);
        c.isOnGround = false;
        Rotate(c);
        Assert.Equal(9.75f * 0.975f, c.roll, 4);
    }

    [Fact]
    public void Resetting_the_posture_relaxes_and_skips_the_rest()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        // A reset relaxes roll, crouch, spine and head by 5 % a step. The Move and Turn values set
        // below would otherwise bend the spine, and avoidAdd and lookTGT are given values so that
        // a change to them would show.
        c.onReset = true;
        c.avoidAdd = 10f;
        c.lookTGT = new Vector3(5f, 5f, 5f);
        c.roll = 10f;
        c.headX = 350f;
        c.headY = 4f;
        c.spineX = -20f;
        c.crouch = 2f;
        c.anm!.SetInteger("Move", 2);
        c.anm.SetFloat("Turn", 90f);
        Rotate(c);
        Assert.Equal(10f, c.avoidAdd);
        Assert.Equal(new Vector3(5f, 5f, 5f), c.lookTGT);
        Assert.Equal(9.5f, c.roll, 4);
        Assert.Equal(1.9f, c.crouch, 4);
        Assert.Equal(-19f, c.spineX, 4);
        Assert.Equal(350f + 10f * 0.05f, c.headX, 4); // the short way round to 0
        Assert.Equal(3.8f, c.headY, 4);
    }

    [Fact]
    public void Frozen_animation_skips_posing_entirely()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        // Zero speed must leave even the hit countdown untouched. The hit, altitude and spine are
        // set so that a normal step would change all three.
        c.animSpeed = 0f;
        c.lastHit = 5f;
        c.alt1 = 70f;
        c.spineX = 10f;
        Rotate(c);
        Assert.Equal(5f, c.lastHit);
        Assert.Equal(0f, c.BR1);
        Assert.Equal(10f, c.spineX);
    }

    [Theory]
    [InlineData("ToHunt", true)]
    [InlineData("Hunt", true)]
    [InlineData("Battle", true)]
    [InlineData("Contest", true)]
    [InlineData("ToFlee", false)]
    [InlineData("Food", false)]
    public void The_head_looks_at_a_hunted_or_fought_target(string behavior, bool looks)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        var target = w.Runtime.CreateObject("Target");
        target.Transform.Position = new Vector3(30f, 62f, 30f);
        c.objTGT = target;
        c.behavior = behavior;
        c.lookTGT = new Vector3(1f, 1f, 1f);
        Rotate(c);
        // The other behaviours clear the look target to zero even though objTGT is set.
        Assert.Equal(looks ? target.Transform.Position : Vector3.Zero, c.lookTGT);
        c.behavior = "Food";
        c.lookTGT = new Vector3(1f, 1f, 1f);
        // Food clears lookTGT while loop is zero, as the ToFlee and Food cases show; with loop at
        // 3 the old value survives.
        c.loop = 3;
        Rotate(c);
        Assert.Equal(new Vector3(1f, 1f, 1f), c.lookTGT);
    }

    [Fact]
    public void The_head_slews_toward_a_target_at_half_a_degree_a_step()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        c.yaw_Max = 45f;
        c.pitch_Max = 30f;
        c.boxscale = new Vector3(2f, 2f, 6f);
        c.headPos = c.Transform.Position + new Vector3(0f, 5f, 5f);
        // A hunted target straight to the right, level with the head.
        var prey = w.Runtime.CreateObject("Prey");
        prey.Transform.Position = c.headPos + new Vector3(50f, 0f, 0f);
        c.objTGT = prey;
        c.behavior = "Hunt";
        Rotate(c);
        Assert.Equal(prey.Transform.Position, c.lookTGT);
        Assert.Equal(-0.5f, c.headX, 4);
        for (int i = 0; i < 200; i++) Rotate(c);
        // A target 90 degrees to the right settles at 45 * -90 / 135 = -30, within yaw_Max. At
        // half a degree a step that takes 60 steps, so 200 more are plenty.
        Assert.Equal(45f * -90f / 135f, c.headX, 2);
        Assert.Equal(0f, c.headY, 2);
    }

    [Fact]
    public void While_the_body_turns_the_head_follows_the_spine()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        c.anm!.SetInteger("Move", 2);
        c.anm.SetFloat("Turn", 60f);
        c.spineX = -8f;
        c.headY = 4f;
        Rotate(c);
        // The spine first moves half a degree further, then the head closes 5 % on it.
        Assert.Equal(-8.5f * 0.05f, c.headX, 4);
        Assert.Equal(3.8f, c.headY, 4);
    }

    /// <summary>
    /// The ranges are half the maximum cut to a whole number, with the upper end left out: 45 and
    /// 45.9 both give 22, hence -22 to 21.
    /// </summary>
    [Theory]
    [InlineData(45f, 30f, -22, 21, -15, 14)]
    [InlineData(45.9f, 30.9f, -22, 21, -15, 14)]
    [InlineData(12f, 8f, -6, 5, -4, 3)]
    public void Idle_head_wander_targets_stay_within_half_the_ranges(float yawMax, float pitchMax, int xLo, int xHi, int yLo, int yHi)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        c.yaw_Max = yawMax;
        c.pitch_Max = pitchMax;
        // A heading equal to the body's yaw means no turn, and without a turn the head wanders
        // instead of following the spine.
        c.anm!.SetFloat("Turn", c.Transform.EulerAngles.Y);
        var xs = new HashSet<int>();
        var ys = new HashSet<int>();
        // With 44 possible yaw values, 3000 draws make it very unlikely that one is missed, which
        // the exact limits and the count below rely on.
        for (int i = 0; i < 3000; i++)
        {
            // Put the head on its target so every step draws a new one.
            c.headX = c.rndX;
            c.headY = c.rndY;
            Rotate(c);
            xs.Add(c.rndX);
            ys.Add(c.rndY);
        }
        Assert.Equal(xLo, xs.Min());
        Assert.Equal(xHi, xs.Max());
        Assert.Equal(yLo, ys.Min());
        Assert.Equal(yHi, ys.Max());
        Assert.Equal(xHi - xLo + 1, xs.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(360f)]
    [InlineData(-360f)]
    public void An_unwrapped_heading_equal_to_the_body_yaw_lets_the_head_wander(float turns)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        c.yaw_Max = 45f;
        c.pitch_Max = 30f;
        // A non-zero spine makes the two paths tell apart: a heading a full turn off, if not
        // wrapped, would send the head after the spine.
        c.spineX = 10f;
        c.anm!.SetFloat("Turn", c.Transform.EulerAngles.Y + turns);
        Rotate(c);
        // Wandering: the head heads for its random target, not for the spine angle.
        Assert.Equal(c.rndX * 0.05f, c.headX, 4);
    }

    [Fact]
    public void The_head_drifts_five_percent_toward_its_wander_target()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Held(w);
        c.yaw_Max = 45f;
        c.pitch_Max = 30f;
        c.anm!.SetFloat("Turn", c.Transform.EulerAngles.Y);
        // Head and target both start at zero, so the head counts as arrived; the step draws a new
        // target and moves toward it at once.
        Rotate(c);
        int x = c.rndX;
        Assert.Equal(x * 0.05f, c.headX, 4);
        c.loop = 1; // no new draw while the state-switch counter runs
        Rotate(c);
        Assert.Equal(x, c.rndX);
    }
}

/// <summary>The angle helpers of the posing and steering code.</summary>
public sealed class CreatureAngleTests
{
    /// <summary>
    /// The result is b - a wrapped to above -180 and up to 180. A half turn either way gives +180,
    /// and 720 to 45 gives -675 + 720 = 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(-30f, 330f, 0f)]
    [InlineData(720f, 45f, 45f)]
    public void Delta_angle_wraps_into_half_open_range(float a, float b, float d) => Assert.Equal(d, CreatureAngles.DeltaAngle(a, b), 4);

    /// <summary>
    /// The result is not wrapped to the target's own range: from 90.5 toward -135 the short way is
    /// up, giving 91. A gap no larger than the step lands exactly on the target, as 0 to 0.3 does.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.5f, 0.5f)]
    [InlineData(0f, 0.3f, 0.5f, 0.3f)]
    [InlineData(90.5f, -135f, 0.5f, 91f)]
    [InlineData(10f, 350f, 0.5f, 9.5f)]
    [InlineData(5f, 5.5f, 0.5f, 5.5f)]
    public void Move_angle_steps_the_short_way_and_snaps_when_close(float a, float b, float m, float r) =>
        Assert.Equal(r, CreatureAngles.MoveAngle(a, b, m), 4);

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.51f, 3)]
    public void Nearest_int_rounds_halves_to_even(float x, int n) => Assert.Equal(n, CreatureAngles.NearestInt(x));

    [Fact]
    public void Angle_between_vectors_is_zero_for_zero_vectors()
    {
        Assert.Equal(90f, CreatureAngles.Angle(System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitY), 3);
        // A zero vector has no direction, and the helper must return 0 rather than the NaN that
        // dividing by its length would give.
        Assert.Equal(0f, CreatureAngles.Angle(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY));
        Assert.Equal(45f, CreatureAngles.LerpAngle(0f, 90f, 0.5f), 4);
        // The fraction is clamped, so -1 gives the start angle and not -90.
        Assert.Equal(0f, CreatureAngles.LerpAngle(0f, 90f, -1f));
    }
}
