using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The state machine of a species, driven by "Move" (0 stand, 2 move), "Idle" (−1 dead, 1–4 idle variants,
/// 5 eat, 6 drink, 7 sleep), "Attack" and "Turn" (the body follows "Turn"; no state reads it).
/// Standing still idles; "Move" 2 steps off into a walk that breaks into a run while it is held; "Attack"
/// bites standing, lunging or on the move; "Idle" −1 falls over into a dead loop.
/// </summary>
public static class DinoAnimator
{
    /// <summary>Seconds of walking before a held "Move" breaks into a run.</summary>
    public const float WalkBeforeRun = 1.5f;

    private static readonly string[] Locomotion =
        { "Walk", "WalkGrowl", "Run", "RunGrowl", "WalkAtk1", "WalkAtk2", "StepAtk1", "StepAtk2", "Step1+", "Step2+", "Step1-", "Step2-" };

    private static readonly string[] LowStance = { "ToIdle2A", "Idle2A", "Idle2C", "Strafe2+", "Strafe2-" };

    public static AnimatorController Create(DinoShape shape)
    {
        var clips = CreatureClips.For(shape);
        string sp = shape.Species;
        bool backSteps = clips.ContainsKey("Step1-");
        var c = new AnimatorController(sp);
        c.AddInt("Move");
        c.AddInt("Idle");
        c.AddBool("Attack");
        c.AddFloat("Turn");

        var states = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        // The default state goes first.
        states["Idle1A"] = c.AddState(sp + "|Idle1A", clips["Idle1A"]);
        foreach (var (name, clip) in clips)
            if (!states.ContainsKey(name)) states[name] = c.AddState(sp + "|" + name, clip);

        AnimatorState S(string n) => states[n];
        AnimatorTransition T(string from, string to, float seconds) => S(from).AddTransition(S(to)).WithDuration(seconds);
        AnimatorTransition Exit(string from, string to, float seconds, float at = 1f) => T(from, to, seconds).WithExitTime(at);

        // Death first, from every living state: a tumble on the move, a collapse standing still.
        foreach (var name in states.Keys)
        {
            if (name.StartsWith("Die", StringComparison.Ordinal)) continue;
            T(name, Array.IndexOf(Locomotion, name) >= 0 ? "Die2" : "Die1", 0.2f).When("Idle", AnimatorConditionMode.Equals, -1);
        }
        Exit("Die1", "Die1-", 0.2f);
        Exit("Die2", "Die2-", 0.2f);
        // Brought back to life: get up.
        T("Die1-", "ToSleep2", 0.6f).When("Idle", AnimatorConditionMode.NotEqual, -1);
        T("Die2-", "ToSleep2", 0.6f).When("Idle", AnimatorConditionMode.NotEqual, -1);

        // Standing: bites, stepping off, eating, drinking, lying down and the four idle variants.
        T("Idle1A", "IdleAtk1", 0.1f).If("Attack").When("Move", AnimatorConditionMode.Equals, 0);
        T("Idle1A", "StepAtk1", 0.1f).If("Attack").When("Move", AnimatorConditionMode.Equals, 2);
        T("Idle1A", "Step1+", 0.15f).When("Move", AnimatorConditionMode.Equals, 2);
        T("Idle1A", "ToEatA", 0.25f).When("Idle", AnimatorConditionMode.Equals, 5);
        T("Idle1A", "ToEatC", 0.25f).When("Idle", AnimatorConditionMode.Equals, 6);
        T("Idle1A", "ToSleep1", 0.3f).When("Idle", AnimatorConditionMode.Equals, 7);
        T("Idle1A", "Idle1B", 0.3f).When("Idle", AnimatorConditionMode.Equals, 1);
        T("Idle1A", "ToIdle1C", 0.3f).When("Idle", AnimatorConditionMode.Equals, 2);
        T("Idle1A", "ToIdle2A", 0.3f).When("Idle", AnimatorConditionMode.Equals, 3);
        T("Idle1A", "ToIdle2B", 0.3f).When("Idle", AnimatorConditionMode.Equals, 4);

        // Idle variants play through and return to the plain stand; a bite or a move cuts them short.
        var chain = new List<(string From, string To)>
        {
            ("Idle1B", "Idle1A"), ("ToIdle1C", "Idle1C"), ("Idle1C", "Idle1A"),
            ("ToIdle2A", "Idle2A"), ("Idle2A", "Idle2C"),
            ("ToIdle2B", "Idle2B"), ("Idle2B", "ToIdle2D"), ("ToIdle2D", "Idle2D"),
        };
        if (backSteps)
        {
            chain.AddRange(new[]
            {
                ("Idle2C", "Strafe2+"), ("Strafe2+", "Strafe2-"), ("Strafe2-", "Idle1A"),
                ("Idle2D", "Strafe1-"), ("Strafe1-", "Strafe1+"), ("Strafe1+", "Idle1A"),
            });
        }
        else
        {
            chain.Add(("Idle2C", "Idle1A"));
            chain.Add(("Idle2D", "Idle1A"));
        }
        foreach (var (from, to) in chain)
        {
            T(from, "IdleAtk1", 0.1f).If("Attack").When("Move", AnimatorConditionMode.Equals, 0);
            T(from, "StepAtk1", 0.1f).If("Attack").When("Move", AnimatorConditionMode.Equals, 2);
            T(from, Array.IndexOf(LowStance, from) >= 0 ? "Step2+" : "Step1+", 0.2f).When("Move", AnimatorConditionMode.Equals, 2);
            Exit(from, to, 0.3f);
        }

        // Walking, running and their growls.
        int walkCycles = Math.Max(1, (int)MathF.Ceiling(WalkBeforeRun / clips["Walk"].Length));
        foreach (var gait in new[] { "Walk", "WalkGrowl", "Run", "RunGrowl" })
        {
            T(gait, "WalkAtk1", 0.1f).If("Attack");
            T(gait, "Idle1A", gait.StartsWith("Run", StringComparison.Ordinal) ? 0.4f : 0.25f).When("Move", AnimatorConditionMode.Equals, 0);
        }
        T("Walk", "WalkGrowl", 0.2f).When("Idle", AnimatorConditionMode.Equals, 1);
        T("Walk", "Run", 0.3f).WithExitTime(walkCycles).When("Move", AnimatorConditionMode.Equals, 2);
        Exit("WalkGrowl", "Walk", 0.2f);
        T("Run", "RunGrowl", 0.2f).When("Idle", AnimatorConditionMode.Equals, 1);
        Exit("RunGrowl", "Run", 0.2f);

        // Stepping off: the first half pushes; a held move carries on walking.
        foreach (var step in new[] { "Step1+", "Step2+" })
        {
            T(step, "StepAtk1", 0.1f).If("Attack");
            T(step, "Walk", 0.1f).WithExitTime(0.5f).When("Move", AnimatorConditionMode.Equals, 2);
            Exit(step, "Idle1A", 0.25f);
        }

        // Bites. Standing bites alternate while "Attack" is held and, where the machine has them, end with a step back.
        BiteExits("IdleAtk1", "IdleAtk2", "StepAtk1", backSteps ? "Step1-" : "Idle1A");
        BiteExits("IdleAtk2", "IdleAtk1", "StepAtk2", backSteps ? "Step2-" : "Idle1A");
        if (backSteps)
        {
            Exit("Step1-", "Idle1A", 0.25f);
            Exit("Step2-", "Idle1A", 0.25f);
        }
        foreach (var (lunge, other, standing) in new[] { ("StepAtk1", "StepAtk2", "IdleAtk2"), ("StepAtk2", "StepAtk1", "IdleAtk1") })
        {
            Exit(lunge, other, 0.1f).If("Attack").When("Move", AnimatorConditionMode.Equals, 2);
            Exit(lunge, standing, 0.1f).If("Attack").When("Move", AnimatorConditionMode.Equals, 0);
            Exit(lunge, "Walk", 0.2f).When("Move", AnimatorConditionMode.Equals, 2);
            Exit(lunge, "Idle1A", 0.25f);
        }
        foreach (var (run, other) in new[] { ("WalkAtk1", "WalkAtk2"), ("WalkAtk2", "WalkAtk1") })
        {
            T(run, "Idle1A", 0.3f).IfNot("Attack").When("Move", AnimatorConditionMode.Equals, 0);
            Exit(run, other, 0.1f).If("Attack").When("Move", AnimatorConditionMode.Equals, 2);
            Exit(run, "IdleAtk1", 0.1f).If("Attack").When("Move", AnimatorConditionMode.Equals, 0);
            Exit(run, "Run", 0.2f).When("Move", AnimatorConditionMode.Equals, 2);
            Exit(run, "Idle1A", 0.3f);
        }

        // Eating tears at the food in two alternating loops; drinking laps in one.
        Exit("ToEatA", "EatA", 0.2f);
        Exit("ToEatC", "EatC", 0.2f);
        foreach (var (eat, other, code) in new[] { ("EatA", "EatB", 5), ("EatB", "EatA", 5), ("EatC", "", 6) })
        {
            T(eat, "Idle1A", 0.4f).When("Idle", AnimatorConditionMode.NotEqual, code);
            T(eat, "Idle1A", 0.4f).When("Move", AnimatorConditionMode.Equals, 2);
            if (other.Length > 0) Exit(eat, other, 0.3f);
        }

        // Lying down to rest, then to sleep. One step of "Idle" 7 is enough: the rest holds through "Idle" 0
        // (a player's control clears it on the next step) and ends on moving, biting or another idle call.
        Exit("ToSleep1", "SitIdle", 0.3f);
        Exit("SitIdle", "Sleep", 0.8f);
        foreach (var lying in new[] { "SitIdle", "Sleep" })
        {
            T(lying, "ToSleep2", 0.4f).When("Idle", AnimatorConditionMode.Greater, 0).When("Idle", AnimatorConditionMode.Less, 7);
            T(lying, "ToSleep2", 0.4f).When("Move", AnimatorConditionMode.Equals, 2);
            T(lying, "ToSleep2", 0.4f).If("Attack");
        }
        Exit("ToSleep2", "Idle1A", 0.3f);
        return c;

        void BiteExits(string from, string again, string lunge, string after)
        {
            Exit(from, again, 0.1f).If("Attack").When("Move", AnimatorConditionMode.Equals, 0);
            Exit(from, lunge, 0.1f).If("Attack").When("Move", AnimatorConditionMode.Equals, 2);
            Exit(from, after, 0.2f);
        }
    }
}
