/*
 * Drives the species' animator through its parameters and checks which states it passes through.
 * Spawn makes a driven creature, Set writes Move, Idle and Attack together, and Run steps the
 * world and returns the state names in order of appearance. AssertInOrder then looks for the
 * expected path in that list, while the last entry shows where the creature settled. Creature and
 * animator keep their state between calls, so each Run continues where the one before it stopped.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>How the species state machines answer "Move", "Idle" and "Attack", stepped on the real animator.</summary>
public sealed class AnimatorTests
{
    /// <summary>Runs <paramref name="seconds"/> with the camera alongside and returns the distinct states shown, in order.</summary>
    private static List<string> Run(CreatureWorld w, DinoCreature c, float seconds)
    {
        var seen = new List<string>();
        // Rounding keeps a quotient such as 119.999 from losing a step in the cast. Zero seconds
        // gives no steps and an empty list.
        int steps = (int)MathF.Round(seconds / CreatureWorld.Step);
        for (int i = 0; i < steps; i++)
        {
            var p = c.Transform.Position;
            w.Look(p + new Vector3(40f, 12f, 0f), p);
            w.Steps(1);
            var s = c.OnAnm.ShortName;
            // Only repeats in a row are merged, so a state that comes back is listed again, as in
            // IdleAtk1, IdleAtk2, IdleAtk1. A state held throughout gives a single entry.
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
        }
        return seen;
    }

    private static DinoCreature Spawn(CreatureWorld w, string species) => species switch
    {
        "Rex" => w.Spawn<DrivenRex>(0f, -200f),
        "Bary" => w.Spawn<DrivenBary>(0f, -200f),
        _ => w.Spawn<DrivenCarn>(0f, -200f),
    };

    /// <summary>
    /// Omitted arguments are written as well: Set(c, 2) also clears an earlier idle code and
    /// releases the bite.
    /// </summary>
    private static void Set(DinoCreature c, int move, int idle = 0, bool attack = false)
    {
        c.anm!.SetInteger("Move", move);
        c.anm.SetInteger("Idle", idle);
        c.anm.SetBool("Attack", attack);
    }

    private static void AssertInOrder(List<string> seen, params string[] expected)
    {
        // Expected states must appear in this order, but others may come between them: A, B is
        // found in A, X, B and not in B, A.
        int at = 0;
        foreach (var s in seen)
            if (at < expected.Length && s == expected[at]) at++;
        Assert.True(at == expected.Length, $"expected {string.Join(" → ", expected)} in {string.Join(" → ", seen)}");
    }

    [Theory]
    [InlineData("Carn")]
    [InlineData("Rex")]
    [InlineData("Bary")]
    public void Standing_idles_moving_walks_then_runs_and_stopping_stands(string species)
    {
        using var w = CreatureWorld.WithTerrain(size: 1024f);
        var c = Spawn(w, species);
        Assert.Equal(new[] { "Idle1A" }, Run(w, c, 2f));
        Set(c, 2);
        var moving = Run(w, c, 3f);
        AssertInOrder(moving, "Idle1A", "Step1+", "Walk", "Run");
        Assert.Equal("Run", moving[^1]);
        // Running speed must lie within 0.9 and 1.02 times 51.84, that is about 46.7 to 52.9.
        Assert.InRange(c.body!.Velocity.Length(), 0.9f * 51.84f, 1.02f * 51.84f);
        Set(c, 0);
        var stopping = Run(w, c, 2f);
        Assert.Equal("Idle1A", stopping[^1]);
    }

    [Theory]
    [InlineData(5, "ToEatA", "EatA", "EatB")]
    [InlineData(6, "ToEatC", "EatC")]
    [InlineData(7, "ToSleep1", "SitIdle", "Sleep")]
    [InlineData(1, "Idle1B")]
    [InlineData(2, "ToIdle1C", "Idle1C")]
    [InlineData(3, "ToIdle2A", "Idle2A", "Idle2C")]
    [InlineData(4, "ToIdle2B", "Idle2B", "ToIdle2D", "Idle2D")]
    public void Idle_codes_eat_drink_sleep_and_play_the_idle_variants(int code, params string[] states)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        Run(w, c, 0.5f);
        Set(c, 0, code);
        var seen = Run(w, c, 12f);
        AssertInOrder(seen, states);
        // Drinking and sleeping settle in their last state, while eating keeps switching between
        // two, so either may be showing at the end.
        if (code >= 6) Assert.Equal(states[^1], seen[^1]);
        if (code == 5) Assert.Contains(seen[^1], new[] { "EatA", "EatB" });
        Set(c, 0, 0);
        var after = Run(w, c, 6f);
        if (code == 7)
        {
            // A rest holds once "Idle" falls back to 0; stepping off gets the dinosaur up.
            Assert.All(after, s => Assert.Equal("Sleep", s));
            // Move 2 is what wakes the sleeper; clearing Idle did not.
            Set(c, 2, 0);
            after = Run(w, c, 1f);
            Assert.Contains("ToSleep2", after);
            Set(c, 0, 0);
            after = Run(w, c, 6f);
        }
        Assert.Equal("Idle1A", after[^1]);
    }

    [Fact]
    public void One_step_of_the_sleep_code_reaches_the_sleep_state()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        Run(w, c, 0.5f);
        // The code is up for only a sixtieth of a second, yet the creature still goes through
        // sitting down to Sleep without it.
        Set(c, 0, 7);
        Run(w, c, 1f / 60f);
        Set(c, 0, 0);
        var seen = Run(w, c, 8f);
        AssertInOrder(seen, "ToSleep1", "SitIdle", "Sleep");
        Assert.Equal("Sleep", seen[^1]);
    }

    [Theory]
    [InlineData("Carn", false, "Die1", "Die1-")]
    [InlineData("Carn", true, "Die2", "Die2-")]
    [InlineData("Bary", false, "Die1", "Die1-")]
    public void Dying_falls_then_lies_dead(string species, bool moving, string fall, string dead)
    {
        using var w = CreatureWorld.WithTerrain(size: 1024f);
        var c = Spawn(w, species);
        Run(w, c, 0.5f);
        // The same death plays Die2 instead of Die1 when the creature is moving as it dies.
        if (moving)
        {
            Set(c, 2);
            Run(w, c, 1f);
        }
        // The test touches no animator parameter here; zero health alone has to bring on the fall.
        c.health = 0f;
        var seen = Run(w, c, 4f);
        AssertInOrder(seen, fall, dead);
        Assert.Equal(dead, seen[^1]);
    }

    [Fact]
    public void Biting_standing_alternates_and_steps_back_when_released()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        Run(w, c, 0.5f);
        Set(c, 0, attack: true);
        var biting = Run(w, c, 2.5f);
        // The first bite must come round again, which shows that a held Attack alternates instead
        // of stopping after two.
        AssertInOrder(biting, "IdleAtk1", "IdleAtk2", "IdleAtk1");
        Set(c, 0, attack: false);
        var after = Run(w, c, 3f);
        // Either backward step is accepted, but one of them has to appear before the creature
        // stands again.
        Assert.Contains(after, s => s is "Step1-" or "Step2-");
        Assert.Equal("Idle1A", after[^1]);
    }

    [Fact]
    public void Bary_bites_without_stepping_back()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenBary>(0f, 0f);
        Run(w, c, 0.5f);
        Set(c, 0, attack: true);
        Run(w, c, 1f);
        Set(c, 0);
        var after = Run(w, c, 2f);
        // The prefix covers steps in both directions and the lunging ones, so any step after the
        // release fails the test.
        Assert.DoesNotContain(after, s => s.StartsWith("Step", StringComparison.Ordinal));
        Assert.Equal("Idle1A", after[^1]);
    }

    [Theory]
    [InlineData(0f, "StepAtk1")]
    [InlineData(2.5f, "WalkAtk1")]
    public void Biting_on_the_move_lunges_or_bites_running(float movingFirst, string bite)
    {
        using var w = CreatureWorld.WithTerrain(size: 1024f);
        var c = w.Spawn<DrivenCarn>(0f, -300f);
        Run(w, c, 0.5f);
        Set(c, 2);
        // With 0 seconds no step runs, so moving and biting begin together and give the lunge;
        // after 2.5 seconds the bite comes in mid-run.
        Run(w, c, movingFirst);
        Set(c, 2, attack: true);
        var seen = Run(w, c, 1.5f);
        Assert.Contains(bite, seen);
        Assert.True(c.onAttack || seen.Count > 1);
    }

    [Fact]
    public void Growling_while_moving_plays_the_growl_gait()
    {
        using var w = CreatureWorld.WithTerrain(size: 1024f);
        var c = w.Spawn<DrivenCarn>(0f, -300f);
        Run(w, c, 0.5f);
        // Idle code 1 plays Idle1B when standing, but together with Move 2 it selects the growling
        // gait.
        Set(c, 2, 1);
        AssertInOrder(Run(w, c, 1f), "Walk", "WalkGrowl");
        // The growl is dropped so that the creature can reach a plain Run, from which the same
        // code must then give RunGrowl.
        Set(c, 2, 0);
        Assert.Equal("Run", Run(w, c, 3f)[^1]);
        Set(c, 2, 1);
        Assert.Contains("RunGrowl", Run(w, c, 1f));
    }
}
