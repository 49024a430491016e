/*
 * Calls the water's Particle step directly with a collider and the wanted effect, then counts the
 * clones that appear. Each call adds 0.02 to the shared count, and a new effect resets it to zero;
 * until count reaches the creature's loop modulo ten, no effect is made. Wading prepares a
 * creature for which nothing stands in the way, and each test takes one condition away. The last
 * test instead lets a free creature walk so that the trigger reports come from the physics.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>Splashes, ripples, splash sounds and the water height, from the particle step and from real trigger reports.</summary>
public class JPWaterParticleTests
{
    private const string Ripples = "Ripples";
    private const string Splash = "Splash";

    /// <summary>A Carn wading at the origin, its own pipeline off, seen and moving unless a test says otherwise.</summary>
    private static (WaterWorld W, DrivenCarn C, Collider Col) Wading()
    {
        var w = new WaterWorld();
        // Held kinematic, the body stays where it is, so bounds read after a call are still the
        // ones the call used.
        var c = w.Creatures.Hold(w.Creatures.Spawn<DrivenCarn>(0f, 0f), kinematic: true);
        c.isVisible = true;
        c.isOnGround = true;
        // A loop of 0 makes the threshold 0, so the first call already spawns an effect.
        c.loop = 0;
        // A height that cannot be the lake's; finding Altitude here later proves that the step
        // wrote it.
        c.waterY = -1f;
        c.anm!.SetInteger("Move", 2);
        var col = c.GetComponentsInChildren<Collider>().First(k => k.SceneObject.Name == "root");
        // Keep the renderer's box where the body stands, across the water line.
        Assert.True(c.rend!.WorldBounds.Contains(new Vector3(col.Transform.Position.X, WaterWorld.Altitude, col.Transform.Position.Z)));
        // Reset last, so that nothing during the set-up counts towards the first effect.
        w.Water.count = 0f;
        return (w, c, col);
    }

    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(7, 0.1f, false)]
    [InlineData(7, 6.9f, false)]
    [InlineData(7, 6.99f, true)] // the step's own 0.02 counts before the test
    [InlineData(17, 6.9f, false)] // 17 mod 10 = 7
    [InlineData(17, 6.99f, true)]
    [InlineData(-3, 0f, true)] // the remainder keeps the sign: −3 never holds back
    public void Ripples_are_held_back_while_count_is_below_loop_mod_ten(int loop, float count, bool spawns)
    {
        var (w, c, col) = Wading();
        using var _ = w;
        c.loop = loop;
        w.Water.count = count;
        w.Water.Particle(col, w.Water.ripples);
        Assert.Equal(spawns ? 1 : 0, w.Copies(Ripples));
        // A held-back call keeps its 0.02, so 0.1 becomes 0.12 and repeated calls reach the
        // threshold in the end; a spawn starts again from zero.
        Assert.Equal(spawns ? 0f : count + 0.02f, w.Water.count, 4);
        // The height is written in every row, so holding back ripples must not hold back waterY.
        Assert.Equal(WaterWorld.Altitude, c.waterY);
    }

    [Fact]
    public void A_still_dinosaur_makes_no_ripples_but_learns_the_water_height()
    {
        var (w, c, col) = Wading();
        using var _ = w;
        c.anm!.SetInteger("Move", 0);
        c.onAttack = false;
        w.Water.Particle(col, w.Water.ripples);
        w.Water.Particle(col, w.Water.splash);
        Assert.Equal(WaterWorld.Altitude, c.waterY);
        Assert.Equal(0, w.Copies(Ripples) + w.Copies(Splash));
        // Two calls without an effect add 2 × 0.02, and nothing resets the sum. The threshold is 0
        // here, so only the lack of movement can be the cause.
        Assert.Equal(0.04f, w.Water.count, 5);

        // Attacking on the spot stirs the water.
        c.onAttack = true;
        w.Water.Particle(col, w.Water.ripples);
        Assert.Equal(1, w.Copies(Ripples));
        Assert.Equal(0f, w.Water.count);
    }

    [Fact]
    public void An_unseen_dinosaur_learns_the_height_without_effects()
    {
        var (w, c, col) = Wading();
        using var _ = w;
        // The creature is still moving and its threshold is 0, so visibility alone suppresses the
        // splash.
        c.isVisible = false;
        w.Water.Particle(col, w.Water.splash);
        Assert.Equal(WaterWorld.Altitude, c.waterY);
        Assert.Equal(0, w.Copies(Splash) + w.Copies(Ripples));
    }

    /// <summary>
    /// Both rows ask for a splash. A body already on the ground gets ripples instead and no sound,
    /// so the effect passed in is not always the one that appears.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_splash_sound_plays_only_for_a_body_entering_off_the_ground(bool onGround, bool sound)
    {
        var (w, c, col) = Wading();
        using var _ = w;
        c.isOnGround = onGround;
        // The creature carries two sources, and the splash has to use the second one, leaving the
        // first untouched.
        var voices = c.SceneObject.GetComponents<AudioSource>();
        Assert.Equal(2, voices.Length);
        w.Water.Particle(col, w.Water.splash);
        Assert.Equal(sound ? 1 : 0, voices[1].OneShotCount);
        Assert.Equal(0, voices[0].OneShotCount);
        if (sound) Assert.InRange(voices[1].Pitch, 0.5f, 0.75f);
        // Off the ground a splash; on it, walking in only ripples.
        Assert.Equal(sound ? 1 : 0, w.Copies(Splash));
        Assert.Equal(sound ? 0 : 1, w.Copies(Ripples));
    }

    [Fact]
    public void The_copy_sits_on_the_surface_at_the_body_scaled_to_a_tenth_of_it_and_goes_after_three_seconds()
    {
        var (w, c, col) = Wading();
        using var _ = w;
        c.isOnGround = false;
        w.Water.Particle(col, w.Water.splash);
        var b = c.rend!.WorldBounds;
        var copy = w.Runtime.AllObjects().Single(o => o.Name == Splash + "(Clone)");
        // The copy lies 0.01 above the water line and takes only its horizontal place from the
        // centre of the body's box.
        Assert.Equal(new Vector3(b.Center.X, WaterWorld.Altitude + 0.01f, b.Center.Z), copy.Transform.Position);
        Assert.Equal(b.Size / 10f, copy.Transform.LocalScale);
        // At 0.02 s a step, 149 steps make 2.98 s and the copy is still there; two more reach 3.02
        // s, just past its three seconds.
        w.Steps(149);
        Assert.Equal(1, w.Copies(Splash));
        w.Steps(2);
        Assert.Equal(0, w.Copies(Splash));
    }

    /// <summary>
    /// Crate has no rigid body and Log has one but no tag, so each fails for a different reason.
    /// Both calls still add 0.02, which takes count from 1 to 1.04.
    /// </summary>
    [Fact]
    public void Colliders_that_are_not_a_tagged_body_only_advance_count()
    {
        using var w = new WaterWorld();
        var loose = w.Creatures.Box(new Vector3(0f, WaterWorld.Altitude, 0f), Vector3.One, name: "Crate").GetComponent<Collider>()!;
        var untagged = w.Creatures.Box(new Vector3(3f, WaterWorld.Altitude, 0f), Vector3.One, name: "Log");
        untagged.AddComponent<RigidBody>().IsKinematic = true;
        var tagless = untagged.GetComponent<Collider>()!;
        w.Water.count = 1f;
        w.Water.Particle(loose, w.Water.splash);
        w.Water.Particle(tagless, w.Water.ripples);
        Assert.Equal(1.04f, w.Water.count, 5);
        Assert.Equal(0, w.Copies(Splash) + w.Copies(Ripples));
    }

    [Fact]
    public void A_dinosaur_walking_through_the_lake_gets_trigger_reports_ripples_and_its_water_height()
    {
        using var w = new WaterWorld();
        var c = w.Creatures.Spawn<DrivenCarn>(0f, 0f);
        // The camera has to face the creature, because an unseen one learns the water height but
        // makes no ripples.
        w.Creatures.Look(new Vector3(0f, 70f, -40f), new Vector3(0f, 60f, 0f));
        w.Steps(2);
        c.anm!.SetInteger("Move", 2);
        int most = 0;
        for (int i = 0; i < 30; i++)
        {
            w.Steps(1);
            // Keeps the highest count over the 30 steps, since a ripple may appear at any of them.
            most = Math.Max(most, w.Copies(Ripples));
        }
        Assert.Equal(WaterWorld.Altitude, c.waterY, 3);
        Assert.True(c.isVisible);
        Assert.True(most > 0, "no ripple while wading");
    }
}
