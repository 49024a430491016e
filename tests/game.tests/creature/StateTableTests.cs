/*
 * Pins down what a creature does while a given animator state plays: the push along its own axes,
 * the turn toward a heading and the flags raised. StepIn does the common work: it lets the
 * creature settle, freezes one state at a chosen time, clears the motion and measures a single
 * physics step as an Outcome, which the theories compare with their rows. The other tests run the
 * world themselves to check which states exist, how a frozen or dead creature is handled, and that
 * flags do not outlast their state. Creatures must be near or in view of the camera, because
 * culled ones are put to sleep.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>
/// The species pipeline and state tables on the real animator: a state is played and held at a normalized time
/// (its speed set to 0), the target heading set 90° to the right, and one physics step shows the push, the turn
/// and the flags.
/// </summary>
public sealed class StateTableTests
{
    /// <summary>
    /// Forward and Right are velocity components along the axes the creature had before the
    /// measured step. Turned is the signed yaw change in degrees over that step, positive toward
    /// the right.
    /// </summary>
    private sealed record Outcome(float Forward, float Right, float Turned, bool OnAttack, bool OnReset, bool Constrained, AnimatorStateInfo State);

    /// <summary>
    /// Names without an arm of their own fall through to Carn, so a misspelt species in a row shows
    /// up later, when the state name is compared.
    /// </summary>
    private static DinoCreature Spawn(CreatureWorld w, string species) => species switch
    {
        "Rex" => w.Spawn<DrivenRex>(0f, 0f),
        "Bary" => w.Spawn<DrivenBary>(0f, 0f),
        _ => w.Spawn<DrivenCarn>(0f, 0f),
    };

    /// <summary>
    /// Plays one state at the fixed time nt and reports what a single step does with it. The before
    /// callback runs after the velocities are cleared and right before the measured step, so values
    /// it sets are the ones that step starts from.
    /// </summary>
    private static Outcome StepIn(CreatureWorld w, DinoCreature c, string state, float nt, int move = 0, int idle = 0, Action? before = null)
    {
        w.Look(new Vector3(0f, 75f, -40f), new Vector3(0f, 62f, 0f));
        // Sixty steps (1.2 s) let the body land and come to rest, so the push is measured from the
        // ground.
        w.Steps(60);
        var a = c.anm!;
        string full = c.specie + "|" + state;
        var s = a.Controller!.FindState(full);
        Assert.NotNull(s);
        // With speed 0 the state's time stays at nt through both following steps. The change is
        // made on the controller's state and remains after this method returns.
        s!.Speed = 0f;
        a.SetInteger("Move", move);
        a.SetInteger("Idle", idle);
        // Turn is an absolute heading, not an offset, so the current yaw is added to the 90°.
        a.SetFloat("Turn", c.Transform.EulerAngles.Y + 90f);
        a.Play(full, 0, nt);
        // This step lets the animator enter the state. Whatever push or spin it gives is wiped
        // below, otherwise the result would hold two steps of force.
        w.Steps(1);

        c.body!.Velocity = Vector3.Zero;
        c.body.AngularVelocity = Vector3.Zero;
        // The axes and yaw are taken before the step because the step itself turns the body;
        // reading them afterwards would mix some forward push into the sideways part.
        var forward = c.Transform.Forward;
        var right = c.Transform.Right;
        float yaw = c.Transform.EulerAngles.Y;
        before?.Invoke();
        w.Steps(1);
        var v = c.body.Velocity;
        return new Outcome(Vector3.Dot(v, forward), Vector3.Dot(v, right), CreatureAngles.DeltaAngle(yaw, c.Transform.EulerAngles.Y),
            c.onAttack, c.onReset, c.isConstrained, c.OnAnm);
    }

    // One step of a push F from rest on the ground (drag 4): v = F × 1.5 × 0.02.
    private const float Walk = 1.5f, Run = 3.84f, Strafe = 0.75f;

    /// <summary>
    /// Columns are species, state, time, Move, Idle, then forward speed, sideways speed, turned,
    /// attack, reset and constrained. Pairs of rows mark the time limits: Step1+ pushes and turns
    /// at 0.49 but does neither at 0.5, and Carn's ToSleep2 backs up at 0.5 but is constrained at
    /// 0.9. The suffix of a strafe does not give its side: Strafe1- and Strafe2+ both go right.
    /// Bary differs from the others, being constrained in ToSleep2 from 0.2 on with no push.
    /// </summary>
    [Theory]
    [InlineData("Carn", "Idle1A", 0.3f, 0, 0, 0f, 0f, true, false, false, false)]
    [InlineData("Carn", "Walk", 0.3f, 2, 0, Walk, 0f, true, false, false, false)]
    [InlineData("Carn", "WalkGrowl", 0.3f, 2, 1, Walk, 0f, true, false, false, false)]
    [InlineData("Carn", "Step1+", 0.49f, 0, 0, Walk, 0f, true, false, false, false)]
    [InlineData("Carn", "Step1+", 0.5f, 0, 0, 0f, 0f, false, false, false, false)]
    [InlineData("Carn", "ToEatC", 0.2f, 0, 0, Walk, 0f, true, false, false, false)]
    [InlineData("Carn", "Run", 0.3f, 2, 0, Run, 0f, true, false, false, false)]
    [InlineData("Carn", "StepAtk2", 0.3f, 0, 0, Run, 0f, true, true, false, false)]
    [InlineData("Carn", "StepAtk2", 0.7f, 0, 0, 0f, 0f, false, false, false, false)]
    [InlineData("Carn", "WalkAtk1", 0.3f, 2, 0, Run, 0f, true, true, false, false)]
    [InlineData("Carn", "Step1-", 0.5f, 0, 0, -Walk, 0f, true, false, false, false)]
    [InlineData("Carn", "Step2-", 0.3f, 0, 0, 0f, 0f, false, false, false, false)]
    [InlineData("Carn", "ToSleep2", 0.5f, 0, 0, -Walk, 0f, true, false, false, false)]
    [InlineData("Carn", "ToSleep2", 0.9f, 0, 0, 0f, 0f, false, false, true, true)]
    [InlineData("Carn", "Strafe1-", 0.3f, 0, 0, 0f, Strafe, true, false, false, false)]
    [InlineData("Carn", "Strafe2+", 0.3f, 0, 0, 0f, Strafe, true, false, false, false)]
    [InlineData("Carn", "Strafe1+", 0.3f, 0, 0, 0f, -Strafe, true, false, false, false)]
    [InlineData("Carn", "Strafe2-", 0.3f, 0, 0, 0f, -Strafe, true, false, false, false)]
    [InlineData("Carn", "IdleAtk1", 0.3f, 0, 0, 0f, 0f, true, true, false, false)]
    [InlineData("Carn", "EatB", 0.3f, 0, 5, 0f, 0f, false, false, true, true)]
    [InlineData("Carn", "Sleep", 0.3f, 0, 7, 0f, 0f, false, false, true, true)]
    [InlineData("Carn", "Idle1C", 0.3f, 0, 0, 0f, 0f, true, false, false, false)]
    [InlineData("Carn", "Idle2B", 0.3f, 0, 0, 0f, 0f, false, false, true, false)]
    [InlineData("Carn", "Die1", 0.3f, 0, -1, 0f, 0f, true, false, true, false)]
    [InlineData("Carn", "Die2-", 0.3f, 0, -1, 0f, 0f, false, false, false, true)]
    [InlineData("Carn", "SitIdle", 0.3f, 0, 7, 0f, 0f, false, false, false, false)]
    [InlineData("Rex", "Idle2B", 0.3f, 0, 0, 0f, 0f, true, false, true, false)]
    [InlineData("Rex", "Idle2D", 0.3f, 0, 0, 0f, 0f, true, false, true, false)]
    [InlineData("Rex", "Step1+", 0.49f, 0, 0, Walk, 0f, true, false, false, false)]
    [InlineData("Rex", "ToSleep2", 0.5f, 0, 0, -Walk, 0f, true, false, false, false)]
    [InlineData("Bary", "ToSleep2", 0.5f, 0, 0, 0f, 0f, false, false, true, true)]
    [InlineData("Bary", "ToSleep2", 0.2f, 0, 0, 0f, 0f, false, false, true, true)]
    [InlineData("Bary", "Idle2B", 0.3f, 0, 0, 0f, 0f, false, false, true, false)]
    [InlineData("Bary", "Run", 0.3f, 2, 0, Run, 0f, true, false, false, false)]
    [InlineData("Bary", "Step1+", 0.49f, 0, 0, Walk, 0f, true, false, false, false)]
    public void A_state_maps_to_its_push_turn_and_flags(string species, string state, float nt, int move, int idle,
        float forward, float right, bool turned, bool onAttack, bool onReset, bool constrained)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = Spawn(w, species);
        var o = StepIn(w, c, state, nt, move, idle);
        // If a transition had left the state, the numbers below would describe another one, so the
        // state and its time are checked first.
        Assert.True(o.State.IsName(species + "|" + state), o.State.ToString());
        Assert.Equal(nt, o.State.NormalizedTime, 4);
        Assert.Equal(forward, o.Forward, 2);
        Assert.Equal(right, o.Right, 2);
        // The heading is 90° away, yet one step may cover just 1.5° to 3°, which shows a gradual
        // turn to the right and not a snap.
        if (turned) Assert.InRange(o.Turned, 1.5f, 3f);
        // Not turned by the table; a body lying on the ground may still be nudged a hair by its contacts.
        else Assert.InRange(o.Turned, -0.1f, 0.1f);
        Assert.Equal(onAttack, o.OnAttack);
        Assert.Equal(onReset, o.OnReset);
        Assert.Equal(constrained, o.Constrained);
    }

    [Fact]
    public void Bary_has_no_backward_steps_or_strafes()
    {
        using var w = CreatureWorld.WithTerrain();
        var bary = w.Spawn<DrivenBary>(0f, 0f);
        var carn = w.Spawn<DrivenCarn>(30f, 0f);
        // Carn is asked for the same names, so a missing state on Bary cannot be the result of a
        // misspelt name.
        foreach (var s in new[] { "Step1-", "Step2-", "Strafe1+", "Strafe1-", "Strafe2+", "Strafe2-" })
        {
            Assert.False(bary.anm!.HasState("Bary|" + s));
            Assert.True(carn.anm!.HasState("Carn|" + s));
        }
    }

    /// <summary>
    /// The rows agree with roll moving 5% of the way toward five times spineX, held within ±20.
    /// From 0 with spineX 2 the target is 10, giving 0.5; from -5 with spineX 0 it decays to -4.75;
    /// from 19 with spineX 10 it would reach 20.55 and is cut to 20.
    /// </summary>
    [Theory]
    [InlineData(19f, 10f, 20f)]
    [InlineData(-5f, 0f, -4.75f)]
    [InlineData(-19f, -10f, -20f)]
    [InlineData(0f, 2f, 0.5f)]
    public void Running_leans_into_the_turn(float roll, float spineX, float expected)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        // Roll and spineX are set in the callback because the settling steps and the entry step
        // would otherwise change them before the measurement.
        StepIn(w, c, "Run", 0.3f, move: 2, before: () =>
        {
            c.roll = roll;
            c.spineX = spineX;
        });
        Assert.Equal(expected, c.roll, 3);
    }

    [Fact]
    public void A_frozen_creature_sleeps_its_body_but_its_vitals_go_on()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        w.Look(new Vector3(0f, 75f, -40f), new Vector3(0f, 62f, 0f));
        w.Steps(30);
        // The creature is set walking first, so there is motion for the freeze to stop.
        c.anm!.SetInteger("Move", 2);
        c.anm.Play("Carn|Walk");
        w.Steps(5);
        // Taken before the freeze; the count must be the same after twenty frozen steps, which
        // shows the AI was not run.
        int ai = c.AiSteps;
        c.animSpeed = 0f;
        c.health = 50f;
        var at = c.Transform.Position;
        w.Steps(20);
        Assert.True(c.body!.IsSleeping);
        Assert.Equal(ai, c.AiSteps);
        Assert.Equal(0f, c.body.Velocity.Length(), 3);
        Assert.True(Vector3.Distance(at, c.Transform.Position) < 0.5f);
        // Health still grows by 0.005 per step: 50 + 20 × 0.005 = 50.1.
        Assert.Equal(50f + 20 * 0.005f, c.health, 3);
        Assert.Equal(0f, c.anm.Speed);
    }

    [Fact]
    public void Control_goes_to_the_AI_or_the_player_and_stops_at_death()
    {
        using var w = CreatureWorld.WithTerrain();
        var ai = w.Spawn<DrivenCarn>(-15f, 0f);
        // useAI is cleared through the spawn hook, before any step, so the AI count of this
        // creature can be expected to stay at exactly 0.
        var player = w.Spawn<DrivenCarn>(15f, 0f, before: k => k.useAI = false);
        w.Look(new Vector3(0f, 75f, -50f), new Vector3(0f, 62f, 0f));
        w.Steps(10);
        Assert.Equal(10, ai.AiSteps);
        Assert.Equal(0, ai.InputSteps);
        Assert.Equal(10, player.InputSteps);
        Assert.Equal(0, player.AiSteps);

        // Attack and Move are given live values before the death so that their clearing can be
        // seen.
        ai.anm!.SetBool("Attack", true);
        ai.anm.SetInteger("Move", 2);
        ai.health = 0f;
        w.Steps(5);
        // Still 10 after fifteen steps: control is withheld from the very first step with zero
        // health.
        Assert.Equal(10, ai.AiSteps);
        Assert.False(ai.anm.GetBool("Attack"));
        Assert.Equal(0, ai.anm.GetInteger("Move"));
        Assert.Equal(-1, ai.anm.GetInteger("Idle"));
    }

    [Fact]
    public void Flags_live_for_one_step()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        StepIn(w, c, "EatA", 0.3f, idle: 5);
        Assert.True(c.isConstrained);
        c.anm!.SetInteger("Idle", 0);
        // StepIn left this state at speed 0. Its time has to run again for the 40 steps (0.8 s)
        // allowed for getting back to Idle1A.
        c.anm.Controller!.FindState("Carn|EatA")!.Speed = 1f;
        w.Steps(40);
        Assert.True(c.OnAnm.IsName("Carn|Idle1A"), c.OnAnm.ToString());
        Assert.False(c.isConstrained);
        Assert.False(c.onReset);
    }
}
