/*
 * Checks how a creature's vitals, death and activity change from step to step. Tests about
 * culling, death, timers and set-up run whole world steps, while those about exact amounts pass
 * the creature through Hold and call StatusUpdate directly, so one call is one update. Both kinds
 * aim the camera first, since a creature that is unseen and more than 100 away is inactive and its
 * vitals stand still. Clearing useAI in the spawn hook makes a player creature, which differs in
 * its death handling, action counter and sound timers.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>The vital-status update: culling, death, hunger, thirst, health and the freeze after eating.</summary>
public sealed class StatusTests
{
    /// <summary>
    /// Being in range or being seen is enough to stay active. At 100.5 and unseen the creature is
    /// culled, at exactly 100 it is not, and at 250 it stays active because the camera sees it.
    /// </summary>
    [Theory]
    [InlineData(100.5f, false, false)]
    [InlineData(100f, false, true)]
    [InlineData(250f, true, true)]
    public void Culling_at_the_camera_range(float distance, bool lookAtIt, bool active)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        // The far plane has to lie beyond 250, or the visible row would be clipped.
        w.Camera.FarClip = 1000f;
        // The body may move during a step, so the camera is placed again from the current position
        // each round to keep the distance exact.
        for (int i = 0; i < 3; i++)
        {
            // The camera sits on the creature's height, so the distance is exactly the x offset.
            var p = c.Transform.Position;
            var cam = p + new Vector3(distance, 0f, 0f);
            // Looking further along +x puts the creature directly behind the camera.
            w.Look(cam, lookAtIt ? p : cam + Vector3.UnitX);
            w.Steps(1);
        }
        Assert.Equal(lookAtIt, c.isVisible);
        Assert.Equal(active, c.isActive);
        Assert.Equal(active ? AnimatorCullingMode.AlwaysAnimate : AnimatorCullingMode.CullCompletely, c.anm!.CullingMode);
        Assert.Equal(!active, c.body!.IsSleeping);
    }

    [Fact]
    public void Culled_creature_keeps_its_vitals_and_is_not_posed()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        // The camera is about 150 away and faces away from the creature, so neither range nor
        // sight keeps it active.
        w.Look(new Vector3(0f, 61f, 150f), new Vector3(0f, 61f, 300f));
        w.Steps(2);
        Assert.False(c.isActive);
        // Values an active creature would change: health 50 would regenerate over the twenty
        // steps. They are compared without tolerance below, because nothing may write to them.
        c.health = 50f;
        c.food = 30f;
        c.headX = 7f;
        var spine = c.Spine2!.LocalRotation;
        int ai = c.AiSteps;
        w.Steps(20);
        Assert.Equal(50f, c.health);
        Assert.Equal(30f, c.food);
        Assert.Equal(7f, c.headX);
        Assert.Equal(ai, c.AiSteps);
        Assert.Equal(spine, c.Spine2.LocalRotation);
    }

    [Fact]
    public void AI_death_is_processed_once()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        w.Look(new Vector3(0f, 70f, -30f), new Vector3(0f, 62f, 0f));
        w.Steps(10);
        // Water is set to 40 along with the zero health so that the reset of the vitals by the
        // death step is visible.
        c.health = 0f;
        c.water = 40f;
        w.Steps(1);
        Assert.True(c.isDead);
        Assert.Equal((0f, 0f, 0f), (c.water, c.food, c.stamina));
        Assert.Equal("Dead", c.behavior);
        Assert.True(c.body!.IsKinematic);
        var text = Assert.Single(c.Texts);
        Assert.Equal(c.Name + " 死亡", text.Text);
        Assert.Equal(new Color(1f, 105f / 255f, 210f / 255f, 1f), text.Colour);

        // A probe for repeated processing: a second death pass would set water back to 0 and add
        // another text.
        c.water = 5f;
        w.Steps(100);
        Assert.Single(c.Texts);
        Assert.Equal(5f, c.water);
        Assert.Equal(0f, c.health);
        Assert.Equal(-1, c.anm!.GetInteger("Idle"));
        Assert.Equal(0, c.anm.GetInteger("Move"));
        Assert.True(c.OnAnm.IsName("Carn|Die1-"), c.OnAnm.ToString());
    }

    /// <summary>
    /// With a player, death sets isDead and starts one revive, but the AI's consequences are
    /// absent: water stays at 100, the behavior is not Dead, the body stays dynamic and no text
    /// appears.
    /// </summary>
    [Fact]
    public void Player_death_starts_the_revive_flow_once_and_keeps_the_vitals()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0f, 0f, before: k => k.useAI = false);
        w.Look(new Vector3(0f, 70f, -30f), new Vector3(0f, 62f, 0f));
        w.Steps(20);
        c.health = 0f;
        // Health stays at 0 for thirty steps, so a flow started on every dead step would count far
        // more than one.
        w.Steps(30);
        Assert.True(c.isDead);
        Assert.Equal(1, c.Revives);
        Assert.Equal(100f, c.water);
        Assert.NotEqual("Dead", c.behavior);
        Assert.False(c.body!.IsKinematic);
        Assert.Empty(c.Texts);
    }

    /// <summary>
    /// With Move 2 an update takes 0.01 from food and water and holds the result within 0 to 100:
    /// 120 becomes 100, 50 becomes 49.99 and 0.005 becomes 0. With Move 0 nothing is written, so
    /// even an out-of-range 120 stays.
    /// </summary>
    [Theory]
    [InlineData(0, 120f, 120f)]
    [InlineData(2, 120f, 100f)]
    [InlineData(2, 50f, 49.99f)]
    [InlineData(0, 50f, 50f)]
    [InlineData(2, 0.005f, 0f)]
    public void Moving_costs_food_and_water_clamped_to_the_range(int move, float before, float after)
    {
        using var w = CreatureWorld.WithTerrain();
        // Hold comes before the direct calls, so the expected amounts are those of the
        // StatusUpdate calls made here.
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f));
        w.Look(new Vector3(0f, 70f, -30f), new Vector3(0f, 62f, 0f));
        c.anm!.SetInteger("Move", move);
        c.food = before;
        c.water = before;
        c.StatusUpdate();
        Assert.Equal(after, c.food, 4);
        Assert.Equal(after, c.water, 4);
    }

    /// <summary>
    /// The gain depends on the maximum: 0.005 below 500, 0.025 from 500 and 0.125 at 2500. The last
    /// two rows overshoot and are cut: 99.999 + 0.005 gives 100, and 2999.95 + 0.125 gives 3000.
    /// </summary>
    [Theory]
    [InlineData(499.9f, 100f, 100.005f)]
    [InlineData(500f, 100f, 100.025f)]
    [InlineData(2500f, 100f, 100.125f)]
    [InlineData(100f, 99.999f, 100f)]
    [InlineData(3000f, 2999.95f, 3000f)]
    public void Health_regenerates_by_its_tier_up_to_the_maximum(float max, float before, float after)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f));
        w.Look(new Vector3(0f, 70f, -30f), new Vector3(0f, 62f, 0f));
        c.health_max = max;
        c.health = before;
        c.StatusUpdate();
        Assert.Equal(after, c.health, 3);
        Assert.Equal(0, c.loop);
    }

    [Fact]
    public void Starving_loses_health_to_zero_and_dies_the_next_step()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f));
        w.Look(new Vector3(0f, 70f, -30f), new Vector3(0f, 62f, 0f));
        // One empty store is enough to starve; food is still at 50.
        c.water = 0f;
        c.food = 50f;
        c.health = 0.05f;
        c.StatusUpdate();
        Assert.Equal(0f, c.health);
        // The update that empties health does not handle the death. It is noticed at the next
        // update, so health is 0 for one step with isDead still false.
        Assert.False(c.isDead);
        c.StatusUpdate();
        Assert.True(c.isDead);
        Assert.Equal("Dead", c.behavior);
        Assert.Single(c.Texts);
    }

    [Fact]
    public void Player_vitals_freeze_for_ten_steps_after_an_eat_or_drink_action()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f, before: k => k.useAI = false));
        w.Look(new Vector3(0f, 70f, -30f), new Vector3(0f, 62f, 0f));
        c.anm!.SetInteger("Move", 2);
        // A counter far above ten means no recent meal, so this first update is a normal one: it
        // takes food from 100 to 99.99 and leaves loop at 0.
        c.loop_action = 500f;
        c.StatusUpdate();
        Assert.Equal(0, c.loop);

        c.loop_action = 0f; // player control just ate or drank
        c.health = 50f;
        // For ten updates loop_action and loop rise together while health and food stand still.
        // The eleventh ends the freeze: loop returns to 0, health gains 0.005 and food drops
        // another 0.01 to 99.98.
        for (int i = 1; i <= 10; i++)
        {
            c.StatusUpdate();
            Assert.Equal(i, c.loop_action);
            Assert.Equal(i, c.loop);
            Assert.Equal(50f, c.health);
            Assert.Equal(99.99f, c.food, 4);
        }
        c.StatusUpdate();
        Assert.Equal(11f, c.loop_action);
        Assert.Equal(0, c.loop);
        Assert.Equal(50.005f, c.health, 4);
        Assert.Equal(99.98f, c.food, 4);
    }

    [Fact]
    public void Player_action_counter_stops_at_a_thousand()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f, before: k => k.useAI = false));
        w.Look(new Vector3(0f, 70f, -30f), new Vector3(0f, 62f, 0f));
        // The first call reaches 1000 and the second must not pass it.
        c.loop_action = 999f;
        c.StatusUpdate();
        c.StatusUpdate();
        Assert.Equal(1000f, c.loop_action);
    }

    [Fact]
    public void Evolving_freezes_the_vitals_of_any_creature()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f));
        w.Look(new Vector3(0f, 70f, -30f), new Vector3(0f, 62f, 0f));
        c.isEvolving = true;
        c.health = 50f;
        // Starting from 3 shows that evolving counts loop upward, to 5 after two updates, where a
        // normal update would leave it at 0. The creature is run by the AI, so this freeze does
        // not depend on a player.
        c.loop = 3;
        c.StatusUpdate();
        c.StatusUpdate();
        Assert.Equal(50f, c.health);
        Assert.Equal(5, c.loop);
    }

    [Fact]
    public void Player_sound_timers_grow_by_the_step()
    {
        using var w = CreatureWorld.WithTerrain();
        var ai = w.Spawn<DrivenCarn>(10f, 0f);
        var player = w.Spawn<DrivenCarn>(-10f, 0f, before: k => k.useAI = false);
        w.Look(new Vector3(0f, 70f, -40f), new Vector3(0f, 62f, 0f));
        // Ten steps of 0.02 s give the player's timers 0.2; the AI creature's stay at 0.
        w.Steps(10);
        Assert.Equal(0f, ai.audioTimer_step);
        Assert.Equal(0.2f, player.audioTimer_step, 4);
        Assert.Equal(0.2f, player.audioTimer_attack, 4);
    }

    [Fact]
    public void Creation_step_reads_the_rig_and_settings()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        w.Steps(1);
        Assert.True(c.IsSetUp);
        Assert.Same(w.Manager, c.main);
        Assert.Equal("Carn", c.specie);
        Assert.InRange(c.loop, 0, 10);
        Assert.Equal(1f, c.size);
        // At size 1 the withers height equals the hip height of the Carn shape.
        Assert.Equal(DinoShape.Carn.Hip, c.withersSize, 3);
    }

    [Fact]
    public void A_creature_without_the_main_camera_is_not_set_up()
    {
        using var w = CreatureWorld.WithTerrain();
        // The tag is changed before the spawn, so the creature finds no main camera on its first
        // step or later. It then stays inactive and the log says so, with no exception thrown.
        w.Camera.SceneObject.Tag = "Untagged";
        var c = w.Spawn<DrivenCarn>(0f, 0f);
        w.Steps(5);
        Assert.False(c.IsSetUp);
        Assert.False(c.isActive);
        Assert.Equal(0, c.AiSteps);
        Assert.True(w.Runtime.Log.Contains("is not set up"));
    }
}
