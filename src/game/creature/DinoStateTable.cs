/*
 * Turns the animation snapshot held in OnAnm into a push, a roll and the step's attack, reset and
 * constrained flags. The constructor builds the state names for one species, and Apply walks the
 * rows once per physics step. DinoCreature.FixedUpdate clears the flags beforehand, so a row only
 * has to raise those it needs, and a state that matches no row leaves them false and pushes
 * nothing. The table keeps no data about any creature.
 */
using System.Numerics;
using Evosaur.Engine;

/// <summary>
/// The table that turns a species' current animation state into a push of the body. The three species share
/// the rows and their constants; they differ only in which states their machines have (<see cref="HasBackSteps"/>)
/// and whether two idles keep the body turning (<see cref="TurnsInIdle2"/>). Rows are tested in order and the
/// first match applies.
/// </summary>
public sealed class DinoStateTable
{
    public const float WalkForce = 50f;
    public const float RunForce = 128f;
    public const float BackStepForce = 50f;
    public const float StrafeForce = 25f;
    /// <summary>
    /// The windows are fractions of the state's normalized time, compared strictly, so a step
    /// pushes at 0.49 but not at 0.5.
    /// </summary>
    public const float StepWindow = 0.5f;
    public const float StepAttackWindow = 0.6f;
    public const float BackStepWindowStart = 0.4f;
    public const float BackStepWindowEnd = 0.8f;
    public const float RollGain = 5f;
    public const float RollSmoothing = 0.05f;
    public const float RollLimit = 20f;

    private readonly StateName[] _standStill, _dying, _walk, _stepForward, _run, _stepAttack, _attackRun;
    private readonly StateName[] _backStep, _strafeRight, _strafeLeft, _idleAttack, _rest, _idleTurn, _idleReset, _dead;

    public DinoStateTable(string species, bool hasBackSteps, bool turnsInIdle2)
    {
        // Must be set before the rows are built, because Names puts it in front of each state.
        Species = species;
        HasBackSteps = hasBackSteps;
        TurnsInIdle2 = turnsInIdle2;
        _standStill = Names("Idle1A", "Idle2A", "Die1", "Die2");
        _dying = Names("Die1", "Die2");
        _walk = Names("Walk", "WalkGrowl");
        _stepForward = Names("Step1+", "Step2+", "ToIdle2B", "ToIdle1C", "ToIdle2D", "ToEatA", "ToEatC");
        _run = Names("Run", "RunGrowl", "WalkAtk1", "WalkAtk2");
        _stepAttack = Names("StepAtk1", "StepAtk2");
        _attackRun = Names("StepAtk1", "StepAtk2", "WalkAtk1", "WalkAtk2");
        // ToSleep2 is also listed under rest, so with back steps it pushes only inside the window
        // and rests outside it. The empty arrays match nothing.
        _backStep = hasBackSteps ? Names("Step1-", "Step2-", "ToSleep2") : Array.Empty<StateName>();
        _strafeRight = hasBackSteps ? Names("Strafe1-", "Strafe2+") : Array.Empty<StateName>();
        _strafeLeft = hasBackSteps ? Names("Strafe1+", "Strafe2-") : Array.Empty<StateName>();
        _idleAttack = Names("IdleAtk1", "IdleAtk2");
        _rest = Names("EatA", "EatB", "EatC", "Sleep", "ToSleep1", "ToSleep2");
        _idleTurn = Names("ToIdle2A", "Idle1B", "Idle1C", "Idle2C");
        _idleReset = Names("Idle2B", "Idle2D");
        _dead = Names("Die1-", "Die2-");
    }

    public string Species { get; }

    /// <summary>The machine has backward steps and strafes (rows 4 to 6).</summary>
    public bool HasBackSteps { get; }

    /// <summary>"Idle2B" and "Idle2D" also turn the body toward its target rotation.</summary>
    public bool TurnsInIdle2 { get; }

    private StateName[] Names(params string[] states)
    {
        var r = new StateName[states.Length];
        for (int i = 0; i < states.Length; i++) r[i] = new StateName(Species + "|" + states[i]);
        return r;
    }

    private static bool Any(StateName[] names, in AnimatorStateInfo s)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i].Matches(s)) return true;
        return false;
    }

    /// <summary>Applies the first row that matches <paramref name="c"/>'s state snapshot.</summary>
    public void Apply(Creature c)
    {
        ref readonly var s = ref c.OnAnm;
        float nt = s.NormalizedTime;
        var tf = c.Transform;

        if (Any(_standStill, s))
        {
            c.Move(Vector3.Zero, 0f);
            // The dying states are a subset of the standing ones, hence the second test inside
            // this row.
            if (Any(_dying, s)) c.onReset = true;
            return;
        }
        if (Any(_walk, s) || (nt < StepWindow && Any(_stepForward, s)))
        {
            c.Move(tf.Forward, WalkForce);
            return;
        }
        // Once past 0.6, StepAtk1 and StepAtk2 match no later row, so both the push and onAttack
        // end there.
        if (Any(_run, s) || (nt < StepAttackWindow && Any(_stepAttack, s)))
        {
            // Closes 5% of the gap to five times spineX each step. With spineX 2 and roll 0 the
            // goal is 10, giving 0.5 and then 0.975.
            c.roll = Math.Clamp(c.roll + (RollGain * c.spineX - c.roll) * RollSmoothing, -RollLimit, RollLimit);
            c.Move(tf.Forward, RunForce);
            // Run and RunGrowl share this push but are absent from the attack names, so they set
            // false.
            c.onAttack = Any(_attackRun, s);
            return;
        }
        if (HasBackSteps)
        {
            if (nt > BackStepWindowStart && nt < BackStepWindowEnd && Any(_backStep, s))
            {
                c.Move(-tf.Forward, BackStepForce);
                return;
            }
            if (Any(_strafeRight, s))
            {
                c.Move(tf.Right, StrafeForce);
                return;
            }
            if (Any(_strafeLeft, s))
            {
                c.Move(-tf.Right, StrafeForce);
                return;
            }
        }
        if (Any(_idleAttack, s))
        {
            c.onAttack = true;
            c.Move(Vector3.Zero, 0f);
            return;
        }
        if (Any(_rest, s))
        {
            // No Move call here, unlike the idle rows, which call it with zero force.
            c.onReset = true;
            c.isConstrained = true;
            return;
        }
        if (Any(_idleTurn, s))
        {
            c.Move(Vector3.Zero, 0f);
            return;
        }
        if (Any(_idleReset, s))
        {
            // Without the turning option these idles only raise the reset flag.
            if (TurnsInIdle2) c.Move(Vector3.Zero, 0f);
            c.onReset = true;
            return;
        }
        if (Any(_dead, s)) c.isConstrained = true;
    }
}
