/*
 * Checks how a creature chooses its goals, one search call at a time. AiWorld lists each added
 * creature in creaturesList in the order of the Add calls, and several results here depend on that
 * order. A successful search writes behavior, objTGT and posTGT, and these feed into the next
 * call, so tests that search repeatedly reset them, along with loop, in between. Limits are tested
 * with one value on each side. The last two tests run the whole choice through AICore and measure
 * that searches and behaviour steps allocate nothing.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>The AI's searches: list order, the later prey, the starving rule, the enemy and friend edges, the path cone.</summary>
public sealed class AiSearchTests
{
    [Fact]
    public void Food_is_the_first_dead_body_in_the_list_even_when_farther()
    {
        using var a = new AiWorld();
        var me = a.Add<HeldRex>(0f, 0f);
        var far = a.Add<HeldBary>(150f, 0f, before: b => b.isDead = true);
        var near = a.Add<HeldBary>(20f, 0f, before: b => b.isDead = true);
        a.Add<HeldBary>(250f, 0f, before: b => b.isDead = true);
        // The flags are written again after the spawn steps, so the two bodies are dead for
        // certain when the search runs.
        far.isDead = near.isDead = true;
        Assert.True(me.FindFood());
        Assert.Equal(("ToFood", far.SceneObject), (me.behavior, me.objTGT));
        Assert.Equal(far.body!.WorldCenterOfMass, me.posTGT);

        // A body in the water is passed over, and the search moves on to the next one in the list.
        far.isInWater = true;
        Assert.True(me.FindFood());
        Assert.Equal(near.SceneObject, me.objTGT);
        near.isDead = false;
        // With one body in the water and one alive, the third at 250 is not taken either. A failed
        // search also wipes the old goal instead of leaving a stale target.
        Assert.False(me.FindFood());
        Assert.Null(me.objTGT);
        Assert.Equal(Vector3.Zero, me.posTGT);
    }

    [Fact]
    public void Prey_is_the_later_of_two_smaller_animals_of_another_species()
    {
        using var a = new AiWorld();
        var me = a.Add<HeldRex>(0f, 0f);
        var first = a.Add<HeldCarn>(30f, 0f);
        var second = a.Add<HeldCarn>(-30f, 0f);
        // The hunter is made twice as tall as both candidates, so size rules out neither; both are
        // 30 away, which leaves the list order to decide.
        me.withersSize = 4f;
        first.withersSize = second.withersSize = 2f;
        // Not starving: the rule sets the goal but the search still answers false.
        Assert.False(me.FindPrey());
        // Here the last match wins, the opposite of FindFood, where the first one does.
        Assert.Equal(("ToHunt", second.SceneObject), (me.behavior, me.objTGT));
        Assert.Equal(second.body!.WorldCenterOfMass, me.posTGT);
    }

    /// <summary>
    /// Starving means food at exactly 0. At 0.01 kin is no prey, and the creature keeps its ToPath
    /// and gets no target.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    public void A_starving_creature_hunts_its_own_kind(float food, bool hunts)
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        var kin = a.Add<HeldCarn>(30f, 0f);
        me.food = food;
        me.behavior = "ToPath";
        // When starving, the search answers true, unlike the ordinary hunt above, which sets its
        // goal and answers false.
        Assert.Equal(hunts, me.FindPrey());
        Assert.Equal(hunts ? "ToHunt" : "ToPath", me.behavior);
        Assert.Equal(hunts ? kin.SceneObject : null, me.objTGT);
        Assert.Equal(hunts ? kin.body!.WorldCenterOfMass : Vector3.Zero, me.posTGT);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(50.01f, false)]
    public void An_enemy_is_engaged_within_fifty(float distance, bool engaged)
    {
        using var a = new AiWorld();
        var me = a.Add<HeldRex>(0f, 0f);
        var enemy = a.Add<HeldCarn>(0f, 0f);
        // Both spawn at the same spot, and the enemy is then moved by the exact distance, so the
        // row tests the limit of 50 itself, which is inclusive.
        enemy.Transform.Position = me.Transform.Position + new Vector3(distance, 0f, 0f);
        enemy.behavior = "Hunt";
        // FindEnemy only thinks on some values of loop; 0 is one of them, and 3 is not.
        me.loop = 0;
        me.behavior = "ToPath";
        Assert.Equal(engaged, me.FindEnemy());
        Assert.Equal(engaged ? enemy.SceneObject : null, me.objTGT);
        // The choice depends on size: a creature fights when its box length exceeds the enemy's
        // divided by 1.5, so against a length of 3 it needs more than 2. The expected value is
        // worked out from the live boxes.
        if (engaged) Assert.Equal(me.boxscale.Z > enemy.boxscale.Z / 1.5f ? "Battle" : "ToFlee", me.behavior);
    }

    [Fact]
    public void A_hunter_of_the_same_species_is_an_enemy_only_when_it_targets_this_creature()
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        var kin = a.Add<HeldCarn>(20f, 0f);
        kin.behavior = "ToHunt";
        me.loop = 0;
        me.behavior = "ToPath";
        Assert.False(me.FindEnemy());
        // This alone turns kin into an enemy; its ToHunt was not enough while it had no target.
        kin.objTGT = me.SceneObject;
        Assert.True(me.FindEnemy());
        Assert.Equal(kin.SceneObject, me.objTGT);

        // Already fighting, fleeing or hunting: no new enemy; nor on a step where it does not think.
        foreach (var busy in new[] { "Battle", "ToFlee", "Hunt", "ToHunt" })
        {
            // The kin still hunts this creature and loop is still 0, so the creature's own
            // behaviour is the only reason for the refusal.
            me.behavior = busy;
            Assert.False(me.FindEnemy());
        }
        me.behavior = "ToPath";
        me.loop = 3;
        Assert.False(me.FindEnemy());
    }

    [Fact]
    public void A_creature_is_an_enemy_only_while_it_hunts_or_fights_and_a_destroyed_hunter_leaves_no_trace()
    {
        using var a = new AiWorld();
        var me = a.Add<HeldRex>(0f, 0f);
        var first = a.Add<HeldCarn>(20f, 0f);
        var second = a.Add<HeldCarn>(-20f, 0f);
        // Each look starts afresh, because a successful FindEnemy leaves the creature in Battle or
        // ToFlee, and that would block the next search. The reference check tells which of the two
        // hunters was picked.
        bool Sees(Creature enemy)
        {
            me.loop = 0;
            me.behavior = "ToPath";
            me.objTGT = null;
            return me.FindEnemy() && ReferenceEquals(me.objTGT, enemy.SceneObject);
        }

        Assert.False(me.FindEnemy());
        // Contest does not count as a threat although it is a fight; only ToHunt, Hunt and Battle
        // do.
        foreach (var (behaviour, threat) in new[] { ("ToHunt", true), ("ToPath", false), ("Battle", true), ("Contest", false), ("Hunt", true) })
        {
            first.behavior = behaviour;
            Assert.Equal(threat, Sees(first));
        }

        // Written twice, undone once: it no longer threatens.
        second.behavior = "ToHunt";
        second.behavior = "Hunt";
        first.behavior = "ToPath";
        Assert.True(Sees(second));
        second.behavior = "ToFood";
        Assert.False(Sees(second));

        // Two hunters in reach: the one listed first is the enemy, whichever began first; out of reach it is passed over.
        second.behavior = "ToHunt";
        first.behavior = "Hunt";
        Assert.True(Sees(first));
        first.Transform.Position = me.Transform.Position + new Vector3(60f, 0f, 0f);
        Assert.True(Sees(second));
        first.Transform.Position = me.Transform.Position + new Vector3(20f, 0f, 0f);
        // The second hunter stands down, so the one about to be destroyed is the only threat left.
        second.behavior = "ToPath";

        // A hunter destroyed mid-hunt: the others are judged as before.
        first.behavior = "Battle";
        a.W.Runtime.Destroy(first.SceneObject);
        a.W.Steps(1);
        // Destroying the object is not relied on to shorten the list; the test takes the entry out
        // itself before searching again.
        a.Manager.creaturesList.Remove(first.SceneObject);
        me.loop = 0;
        me.behavior = "ToPath";
        Assert.False(me.FindEnemy());
        second.behavior = "ToHunt";
        Assert.True(Sees(second));
        second.behavior = "ToPath";
        // The sighting just before left the creature fighting or fleeing, so without this reset
        // the false below would prove nothing.
        me.behavior = "ToPath";
        Assert.False(me.FindEnemy());
    }

    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    public void A_designer_friend_is_followed_from_ten_box_lengths(float boxes, bool follows)
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        var post = a.W.Box(Vector3.Zero, Vector3.One, name: "Post");
        // The distance is given in the creature's own box lengths, so the limit grows with its
        // size; at exactly 10 it follows.
        post.Transform.Position = me.Transform.Position + new Vector3(boxes * me.boxscale.Z, 0f, 0f);
        me.targetEditor.Add(new TargetEditor(post, TargetType.Friend, 0));
        me.loop = 0;
        me.behavior = "ToPath";
        Assert.Equal(follows, me.FindCustomTarget());
        Assert.Equal(follows ? "ToFriend" : "ToPath", me.behavior);
        Assert.Equal(follows ? post : null, me.objTGT);
    }

    [Fact]
    public void A_designer_target_that_is_gone_is_dropped()
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        var gone = a.W.Box(Vector3.Zero, Vector3.One);
        var foe = a.Add<HeldRex>(0f, 30f);
        me.canAttack = true;
        me.targetEditor.Add(new TargetEditor(gone, TargetType.Enemy, 0));
        me.targetEditor.Add(new TargetEditor(foe.SceneObject, TargetType.Enemy, 0));
        // No step runs after the destruction, so the entry must already count as gone within the
        // same step.
        a.W.Runtime.Destroy(gone);
        // One call does both jobs: it removes the dead entry and goes on to the next, so the foe
        // is engaged without a second search.
        Assert.True(me.FindCustomTarget());
        Assert.Single(me.targetEditor);
        Assert.Equal(("Battle", foe.SceneObject), (me.behavior, me.objTGT));
    }

    [Fact]
    public void The_path_cone_widens_by_five_per_failure_and_starts_over_past_360()
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        me.canWalk = false; // no point is ever found
        me.posTGT = Vector3.One;
        // Each failure adds 5, so 72 of them give 72 × 5 = 360. That is not yet past the limit,
        // and a 73rd still searches and reaches 365.
        for (int i = 0; i < 72; i++) Assert.False(me.FindPath(false));
        Assert.Equal(360f, me.angleAdd);
        Assert.Equal(Vector3.Zero, me.posTGT);
        Assert.Equal((0, 0), (AiWorld.Move(me), AiWorld.Idle(me)));
        Assert.False(me.FindPath(false));
        Assert.Equal(365f, me.angleAdd);

        me.canWalk = true;
        Assert.False(me.FindPath(false)); // would find a point, but the cone starts over first
        Assert.Equal(0f, me.angleAdd);
        Assert.True(me.FindPath(false));
        // The point lies between 4 and 10 box lengths away. The half unit of slack on each side
        // leaves room for the difference in height, which this distance includes.
        float d = Vector3.Distance(me.posTGT, me.Transform.Position);
        Assert.InRange(d, me.boxscale.Z * 4f - 0.5f, me.boxscale.Z * 10f + 0.5f);
    }

    [Fact]
    public void Water_is_found_on_a_shallow_shore_and_not_by_a_giant()
    {
        using var a = new AiWorld();
        // Ground at 60, a shallow pool: its trigger surface 0.5 above a raised floor.
        a.W.Box(new Vector3(0f, 60.25f, 40f), new Vector3(30f, 0.5f, 30f), name: "PoolFloor");
        a.W.Box(new Vector3(0f, 61f, 40f), new Vector3(30f, 0.5f, 30f), CreatureWorld.WaterLayer, trigger: true, name: "Pool");
        var me = a.Add<HeldCarn>(0f, 0f);
        Assert.True(me.FindWater());
        Assert.Equal("ToWater", me.behavior);
        Assert.InRange(me.posTGT.Z, 25f, 55f);
        // The goal sits on the water surface, the top of the trigger box: 61 + 0.5 / 2 = 61.25.
        Assert.Equal(61.25f, me.posTGT.Y, 2);

        // Only the height changes, so the same pool that was just found is refused, and the
        // earlier goal is cleared.
        me.withersSize = 250f;
        me.behavior = "ToPath";
        Assert.False(me.FindWater());
        Assert.Equal(Vector3.Zero, me.posTGT);
    }

    [Fact]
    public void A_creature_lacking_nothing_only_looks_for_friends_or_walks()
    {
        using var a = new AiWorld();
        var me = a.Add<HeldCarn>(0f, 0f);
        var friend = a.Add<HeldCarn>(120f, 0f);
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            // Needs are refilled and the goal is cleared on each pass, so AICore has to choose
            // anew and no shortage can steer it.
            me.water = me.food = me.stamina = 100f;
            me.posTGT = Vector3.Zero;
            me.AICore(1, 2, 3, 4, 5, 6, 7);
            seen.Add(me.behavior);
            Assert.Equal(4000f, me.behaviorCount);
        }
        // Set equality works both ways: nothing else may turn up in the 200 passes, and both
        // choices must occur.
        Assert.Equal(new HashSet<string> { "ToHerd", "ToPath" }, seen);
        Assert.NotNull(friend);
    }

    [Fact]
    public void Searches_and_behaviour_steps_allocate_nothing()
    {
        using var a = new AiWorld();
        var me = a.Add<HeldRex>(0f, 0f);
        for (int i = 0; i < 6; i++) a.Add<HeldCarn>(20f + 15f * i, 10f * i);
        var dead = a.Add<HeldBary>(-30f, 0f);
        dead.isDead = true;
        me.targetEditor.Add(new TargetEditor(dead.SceneObject, TargetType.Friend, 0));
        void Round()
        {
            me.loop = 0;
            me.behavior = "ToPath";
            me.FindWater();
            me.FindFood();
            me.FindPrey();
            me.FindFriend();
            // FindPrey or FindFriend may have changed the behaviour, and a hunting creature would
            // leave FindEnemy at once, so its search would go unmeasured.
            me.behavior = "ToPath";
            me.FindEnemy();
            me.FindCustomTarget();
            me.FindPath(false);
            // Two different steps are measured: resting with a goal 20 away, and a battle whose
            // opponent is already dead.
            me.behavior = "Repose";
            me.posTGT = me.Transform.Position + Vector3.UnitX * 20f;
            me.ExecuteBehavior(1, 2, 3, 4, 5, 6, 7);
            me.behavior = "Battle";
            me.objTGT = dead.SceneObject;
            me.ExecuteBehavior(1, 2, 3, 4, 5, 6, 7);
        }
        Round(); // warm up lookups and caches
        Assert.Equal(0L, Allocations.SteadyStateBytes(() =>
        {
            for (int i = 0; i < 20; i++) Round();
        }));
    }
}
