/*
 * Checks single steps of a creature's behaviour: when a goal ends, what follows it and which
 * animator codes it leaves behind. A test adds creatures through AiWorld, which disables them and
 * clears their goals, then writes behavior, behaviorCount and the goal by hand. Measure or Target
 * fixes the reach and the distance, and Act runs one step, so the placing has to come before Act.
 * State carries over from one Act to the next, which the timeout and drinking tests rely on. The
 * last tests skip Act and call the Anm methods with a given roll.
 */
using System.Numerics;
using Evosaur.Engine;
using static Evosaur.Game.Tests.AiWorld;

namespace Evosaur.Game.Tests;

/// <summary>The behaviour rows, their ends and transitions, and the animation commands.</summary>
public sealed class AiBehaviorTests
{
    [Fact]
    public void Going_for_food_ends_at_once_and_stands()
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        var body = a.Add<HeldBary>(30f, 0f);
        // Non-zero codes go in first, so the zeros asserted below prove that the step wrote them.
        me.anm!.SetInteger("Move", 2);
        me.anm.SetInteger("Idle", 3);
        me.behavior = "ToFood";
        me.objTGT = body.SceneObject;
        me.posTGT = body.Transform.Position;
        me.behaviorCount = 4000f;
        Act(me);
        Assert.Equal((0, 0), (Move(me), Idle(me)));
        Assert.Null(me.objTGT);
        Assert.Equal(Vector3.Zero, me.posTGT);
        // The count ticks even on the step that drops the goal: 4000 - 1 = 3999.
        Assert.Equal(3999f, me.behaviorCount);
    }

    /// <summary>
    /// With the head 1 ahead, the limit is 2 × 1 = 2 and it is inclusive: at 2 the walk stands and
    /// clears its goal, at 2.001 it keeps the goal and Move 2.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(2.001f, false)]
    public void A_walk_stops_at_twice_the_reach(float distance, bool stops)
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        me.behavior = "ToPath";
        me.behaviorCount = 4000f;
        me.isOnGround = true;
        me.loop = 1; // keep the rolls fixed
        me.rndMove = 50;
        Measure(me, 1f, distance);
        Act(me);
        Assert.Equal(stops ? 0 : 2, Move(me));
        Assert.Equal(stops, IsZero(me.posTGT));
    }

    private static bool IsZero(Vector3 v) => Creature.IsZero(v);

    [Theory]
    [InlineData(99.9f, true)]
    [InlineData(100f, false)]
    public void A_flight_ends_a_hundred_away(float distance, bool flees)
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        var enemy = a.Add<HeldRex>(0f, 0f);
        // The enemy is placed from the creature's actual position after spawning, so the gap is
        // the row's distance whatever the spawn left.
        enemy.Transform.Position = me.Transform.Position + new Vector3(0f, 0f, -distance);
        me.behavior = "ToFlee";
        me.objTGT = enemy.SceneObject;
        me.behaviorCount = 4000f;
        // A goal 30 to the side exists beforehand, so an empty posTGT afterwards means that this
        // step cleared it.
        Measure(me, 1f, 30f);
        Act(me);
        Assert.Equal(flees, !IsZero(me.posTGT));
        Assert.Equal(flees ? 2 : 0, Move(me));
    }

    [Theory]
    [InlineData(20, 0)]
    [InlineData(30, 2)]
    public void A_battle_at_close_range_stands_or_presses_and_bites(int roll, int move)
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        // At 1.1 times the reach both rolls bite; the roll only decides between standing (20) and
        // pressing on (30). No opponent is passed, so this row must work with null.
        me.distTGT = 1.1f;
        me.actionDist = 1f;
        me.AnmBattle(roll, 1, 2, 3, 4, null);
        Assert.Equal((move, true, 0), (Move(me), Attack(me), Idle(me)));
    }

    [Theory]
    [InlineData(0.5f, 10, 2, false)]   // inside the reach: push forward without biting
    [InlineData(1.5f, 10, 2, true)]    // just out of reach: press and bite
    [InlineData(6f, 90, 2, false)]     // from afar: charge
    [InlineData(3f, 80, 0, false)]     // mid range, high roll: a pause
    [InlineData(3f, 60, 2, false)]     // mid range, middle roll: circling
    public void Battle_rows(float distance, int roll, int move, bool attack)
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        var other = a.Add<HeldCarn>(20f, 0f);
        other.rndMove = 90;
        me.distTGT = distance;
        me.actionDist = 1f;
        // A delta of 0 makes a strafe turn left, which the circling row needs for the minus 90 in
        // its Turn check.
        me.delta = 0f;
        me.AnmBattle(roll, 1, 2, 3, 4, other);
        Assert.Equal((move, attack), (Move(me), Attack(me)));
        if (distance == 3f && roll == 60)
            Assert.Equal(Angles.ToEuler(me.angTGT).Y - 90f, me.anm!.GetFloat("Turn"), 3);
    }

    [Fact]
    public void The_timeout_ends_a_goal_one_step_after_the_count_reaches_zero()
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        me.behavior = "ToPath";
        me.isOnGround = true;
        me.behaviorCount = 1f;
        // The goal lies at 20, far beyond twice the reach of 1, so arrival cannot end it and only
        // the count can.
        Measure(me, 1f, 20f);
        Act(me);
        Assert.Equal(0f, me.behaviorCount);
        Assert.False(IsZero(me.posTGT));
        // The first step took the count from 1 to 0 and kept the goal; this one starts at 0 and
        // clears it.
        Act(me);
        Assert.True(IsZero(me.posTGT));
    }

    [Theory]
    [InlineData("ToRepose", 0.5f, "Repose")]
    [InlineData("ToHunt", 1.2f, "Hunt")]
    [InlineData("Hunt", 3f, "ToHunt")]
    public void Arrival_switches_to_the_follow_up(string from, float distance, string to)
    {
        using var a = new AiWorld();
        var me = a.Add<HeldRex>(0f, 0f);
        var prey = a.Add<HeldBary>(0f, 0f);
        me.behavior = from;
        me.stamina = 50f;
        me.behaviorCount = 4000f;
        // Repose only has a place to reach, while the hunting rows aim at an animal, so Target
        // sets both objTGT and the point.
        if (from == "ToRepose") Measure(me, 1f, distance);
        else Target(me, prey, distance);
        Act(me);
        Assert.Equal(to, me.behavior);
        // A follow-up keeps a goal, unlike an ending, which would leave posTGT at zero.
        Assert.False(IsZero(me.posTGT));
        if (to == "Repose") Assert.Equal(4999f, me.behaviorCount); // set to 5000, then this step counted
    }

    [Theory]
    [InlineData("ToHunt", "Battle", "Battle")]
    [InlineData("Hunt", "Hunt", "Battle")]
    [InlineData("Battle", "ToFlee", "ToHunt")]
    [InlineData("Battle", "Dead", "ToFood")]
    [InlineData("Hunt", "Dead", "ToFood")]
    public void Fights_turn_on_what_the_other_does(string own, string other, string to)
    {
        using var a = new AiWorld();
        var me = a.Add<HeldRex>(0f, 0f);
        var o = a.Add<HeldCarn>(0f, 0f);
        // The reach is 4 and the gap 5, so the pair stands just outside the reach, at 1.25 times
        // it.
        Target(me, o, 5f, 4f);
        o.behavior = other;
        // A dead opponent is given both signs of death, the behaviour name and zero health.
        if (other == "Dead") o.health = 0f;
        me.behavior = own;
        me.behaviorCount = 500f;
        Act(me);
        Assert.True(to == me.behavior, $"{me.behavior} D {me.distTGT} A {me.actionDist} water {me.isInWater} ground {me.isOnGround} walk {me.canWalk} pos {me.posTGT}");
        // The step that switches behaviour leaves the creature standing, whatever it switches to.
        Assert.Equal((0, 0), (Move(me), Idle(me)));
    }

    [Fact]
    public void Drinking_starts_on_the_shore_and_fills_the_water()
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        me.behavior = "ToWater";
        me.water = 10f;
        me.behaviorCount = 4000f;
        Measure(me, 1f, 3f);
        // Drinking needs the shore: both flags are set here, and losing the ground alone later
        // sends the creature back to ToWater.
        me.isOnWater = me.isOnGround = true;
        Act(me);
        Assert.Equal(("Water", 4999f), (me.behavior, me.behaviorCount));
        Act(me);
        Assert.Equal((0, 6), (Move(me), Idle(me)));
        // Measured over both steps, the water has risen by 0.025, from 10 to 10.025.
        Assert.Equal(10.025f, me.water, 3);
        me.isOnGround = false;
        Act(me);
        Assert.Equal("ToWater", me.behavior);
    }

    [Fact]
    public void Reaching_a_herd_mate_can_start_a_play_fight()
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        var mate = a.Add<HeldCarn>(0f, 0f);
        Target(me, mate, 2f, 2f);
        mate.behavior = "ToHerd";
        me.behavior = "ToHerd";
        me.behaviorCount = 4000f;
        me.canWalk = me.canAttack = true;
        me.canTailAttack = false;
        // With the loop at 1 the roll of 10 stays as written, so the play fight does not depend on
        // chance.
        me.loop = 1;
        me.rndMove = 10;
        Act(me);
        Assert.Equal(("Contest", "Contest"), (me.behavior, mate.behavior));
        Assert.Equal(me.SceneObject, mate.objTGT);
        Assert.Equal((499f, 500f), (me.behaviorCount, mate.behaviorCount)); // own count already ticked this step

        // A mate already in a contest: the newcomer runs off.
        var third = a.Add<HeldCarn>(0f, 0f);
        // The newcomer stands 2 to the side of the mate's centre of mass but at the height of the
        // mate's own origin: the Y term cancels the centre's height, leaving
        // mate.Transform.Position.Y.
        third.Transform.Position = mate.body!.WorldCenterOfMass - new Vector3(2f, mate.body.WorldCenterOfMass.Y - mate.Transform.Position.Y, 0f);
        third.behavior = "ToHerd";
        third.objTGT = mate.SceneObject;
        third.posTGT = mate.body.WorldCenterOfMass;
        third.behaviorCount = 4000f;
        third.headPos = third.Transform.Position + new Vector3(0f, 0f, 2f);
        Act(third);
        Assert.Equal("ToFlee", third.behavior);
    }

    /// <summary>
    /// Rolls 97 and 98 walk with idle code 1, the growl while moving; 96 walks silently, and 99
    /// stops for an idle.
    /// </summary>
    [Theory]
    [InlineData(98, 2, 1)]
    [InlineData(97, 2, 1)]
    [InlineData(96, 2, 0)]
    [InlineData(99, 0, 3)] // plays idle 3 (rndIdle 3) instead
    public void Walk_rolls(int rndMove, int move, int idle)
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        me.AnmWalk(rndMove, 3, 1, 2, 3, 4);
        Assert.Equal((move, idle), (Move(me), Idle(me)));
    }

    /// <summary>
    /// Running growls only on the top roll, 99, where walking already does so at 97.
    /// </summary>
    [Theory]
    [InlineData(98, 0)]
    [InlineData(99, 1)]
    public void Run_rolls(int rndMove, int idle)
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        me.AnmRun(rndMove);
        Assert.Equal((2, idle), (Move(me), Idle(me)));
    }

    [Fact]
    public void Idles_out_of_range_keep_the_idle_and_strafing_at_zero_delta_turns_left()
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        me.anm!.SetInteger("Idle", 4);
        me.anm.SetInteger("Move", 2);
        // The roll 5 matches none of the four idles, so Idle keeps its 4, yet Move still drops
        // from 2 to 0.
        me.AnmIdles(5, 1, 2, 3, 4);
        Assert.Equal((0, 4), (Move(me), Idle(me)));

        me.angTGT = Angles.FromEuler(0f, 120f, 0f);
        me.delta = 0f;
        me.AnmTurn(Vect.strafe);
        // The strafe aims a quarter turn left of the target's yaw: 120 - 90 = 30.
        Assert.Equal(30f, me.anm.GetFloat("Turn"), 3);
        me.avoidAdd = 15f;
        me.AnmTurn(Vect.forward);
        // Going forward adds the avoidance angle to the yaw instead: 120 + 15 = 135.
        Assert.Equal(135f, me.anm.GetFloat("Turn"), 3);
    }
}
