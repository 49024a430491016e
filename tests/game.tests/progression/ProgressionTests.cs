/*
 * Runs the player's progression in a stepped PlayerWorld: spawning, level-ups, growth, evolution,
 * floating text and the developer key. Each test builds its own world, mostly with a small level
 * table passed through configure, and steps it so that the player's body exists before touching
 * it. A test then sets currentExperience and steps until the manager's periodic check raises the
 * level, or calls ExperienceUpdate directly. What follows a level-up is spread over time, so the
 * waits are chosen to fall just before and just after each expected moment.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

[Collection(GameCollection.Name)]
public class ProgressionTests
{
    /// <summary>
    /// The plain name goes on the label over the body while the object's own name is wrapped in
    /// dashes. The camera must be tied to the body three ways: as its target, as its child, and as
    /// the camera the creature refers to.
    /// </summary>
    [Fact]
    public void The_player_spawns_from_the_first_row_named_for_the_game_and_followed_by_the_camera()
    {
        using var w = PlayerWorld.Create();
        w.Steps(2);
        var pm = w.Manager;
        var body = pm.dinosaur_gameObject!;
        Assert.Equal("-----Tester-----", body.Name);
        Assert.Equal("Tester", body.Transform.Find("Canvas/Name")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.Same(body.Transform, w.Camera.currentTarget);
        Assert.Equal(30f, w.Camera.defaultDistance);
        Assert.Same(w.Camera.Transform, w.Player.camera);
        Assert.Same(body.Transform, w.Camera.Transform.Parent);
        Assert.False(w.Player.useAI);
        Assert.Contains(body, w.World.Manager.creaturesList);
        Assert.Equal(1, pm.currentLevel);
        Assert.Equal(60f, pm.nextLevelExperience);
        Assert.Equal(100f, w.Player.health_max);
    }

    [Fact]
    public void With_five_rows_the_player_reaches_level_four_one_level_per_check()
    {
        PlayerWorld? w = null;
        w = PlayerWorld.Create(table: null, configure: pm => pm.levelData = PlayerWorld.Table(pm.Runtime, 5, exp: 10));
        using var _ = w;
        w.Steps(2);
        var pm = w.Manager;
        // A thousand times the need of 10, so a check that spent experience on several levels at
        // once would skip a level in the recorded list.
        pm.currentExperience = 10000f;
        var seen = new List<(int Level, float Time)>();
        for (int i = 0; i < 400; i++)
        {
            w.Steps(1);
            // Stores only the first step at which a level is seen, so each time is that of the
            // level change, accurate to one step.
            if (seen.Count == 0 || seen[^1].Level != pm.currentLevel) seen.Add((pm.currentLevel, w.Runtime.Time.Time));
            // The reset after a level-up empties the experience, so it is refilled here to let the
            // next check succeed.
            if (pm.currentExperience == 0f && pm.currentLevel < 4) pm.currentExperience = 10000f;
        }
        Assert.Equal(4, pm.currentLevel);
        // The first entry is the first sight of the starting level, not a level-up, so the timing
        // loop below begins with the gap between levels 2 and 3.
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen.Select(s => s.Level));
        // Level-ups come from separate checks, about 0.6 s apart.
        for (int i = 2; i < seen.Count; i++) Assert.InRange(seen[i].Time - seen[i - 1].Time, 0.55f, 0.7f);
        Assert.Equal(new[] { 2, 3, 4 }, pm.levelUps.Select(l => l.Level));
    }

    [Fact]
    public void Experience_resets_half_a_second_after_a_level_up_to_the_new_rows_need()
    {
        using var w = PlayerWorld.Create(configure: pm => pm.levelData = PlayerWorld.Table(pm.Runtime, 5, exp: 10));
        w.Steps(2);
        var pm = w.Manager;
        // Index 1 is the row for level 2. The other rows need 10, so reading 77 at the end proves
        // that the need came from the row just reached.
        pm.levelData!.levels[1].experienceToNextLevel = 77;
        pm.currentExperience = 10f; // exactly enough
        // The guard ends the wait after 100 steps, so a missing level-up fails the assertion below
        // instead of hanging the run.
        int guard = 0;
        while (pm.currentLevel == 1 && guard++ < 100) w.Steps(1);
        Assert.Equal(2, pm.currentLevel);
        Assert.Equal(10f, pm.currentExperience);
        // Waits of 0.4 and then 0.2 seconds bracket the reset: the old experience still stands at
        // 0.4 and is gone at 0.6.
        w.Seconds(0.4f);
        Assert.Equal(10f, pm.currentExperience);
        w.Seconds(0.2f);
        Assert.Equal(0f, pm.currentExperience);
        Assert.Equal(77f, pm.nextLevelExperience);
    }

    /// <summary>
    /// The new health is the new maximum times the old fraction plus 0.1. With a new maximum of
    /// 150, full health gives 150 × 1.1 = 165, which is above the maximum and not clamped, and half
    /// health gives 150 × 0.6 = 90.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 165f)]
    [InlineData(50f, 100f, 90f)]
    public void A_level_up_keeps_the_health_fraction_plus_a_tenth(float health, float max, float after)
    {
        using var w = PlayerWorld.Create(configure: pm =>
        {
            var t = PlayerWorld.Table(pm.Runtime, 3, exp: 10);
            t.levels[1].dinosaurParameter.maxHealth = 150;
            pm.levelData = t;
        });
        w.Steps(2);
        var pm = w.Manager;
        // The manager and the creature each hold their own health values, so both are set to the
        // same start and both are checked afterwards.
        pm.health_max = max;
        pm.health_current = health;
        w.Player.health = health;
        w.Player.health_max = max;
        w.Player.Enabled = false; // keep the vitals still
        pm.currentExperience = 10f;
        // With loop at 1 the direct call levels up at once. No world step runs in between, so
        // nothing else can shift the numbers.
        pm.loop = 1f;
        pm.ExperienceUpdate();
        Assert.Equal(after, pm.health_current, 3);
        Assert.Equal(150f, pm.health_max);
        Assert.Equal(after, w.Player.health, 3);
        Assert.Equal(150f, w.Player.health_max);
        Assert.Equal(11f, w.Player.attack);
    }

    [Fact]
    public void Growth_reaches_the_rows_size_in_three_seconds_and_puts_the_skin_back()
    {
        using var w = PlayerWorld.Create(configure: pm => pm.levelData = PlayerWorld.Table(pm.Runtime, 4, exp: 10));
        w.Steps(2);
        var pm = w.Manager;
        var lod = pm.dinosaur_gameObject!.Transform.Find("LOD_0")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        // Kept before the level-up, because growth covers the renderer with scaleMaterial and must
        // later put back this same instance.
        var skin = lod.Materials[0];
        pm.currentExperience = 10f;
        int guard = 0;
        while (pm.currentLevel == 1 && guard++ < 100) w.Steps(1);
        w.Seconds(1.5f);
        float mid = w.Player.Transform.LocalScale.X;
        // Half of the three seconds has gone, so the scale must still be clearly short of the
        // final 0.7.
        Assert.InRange(mid, 0.62f, 0.68f);
        Assert.Same(pm.scaleMaterial, lod.Materials[0]);
        // Brings the total to 3.2 seconds after the level-up, just past the end of the growth.
        w.Seconds(1.7f);
        Assert.Equal(0.7f, w.Player.Transform.LocalScale.X, 4);
        Assert.Same(skin, lod.Materials[0]);
    }

    [Fact]
    public void Evolution_holds_sleep_then_replaces_the_body_and_repoints_camera_and_creature_list()
    {
        using var w = PlayerWorld.Create(configure: pm =>
        {
            // The last argument is the index of the row that evolves the body: 1 makes level 2 an
            // evolution, where 2 would make it level 3.
            pm.levelData = PlayerWorld.Table(pm.Runtime, 4, 10, 1);
            pm.evolveDuration = 2f;
        });
        w.Steps(2);
        var pm = w.Manager;
        // The old body and creature are held here because the manager and w.Player point to the
        // new ones once the evolution ends.
        var old = pm.dinosaur_gameObject!;
        var oldCreature = w.Player;
        oldCreature.health = 80f;
        pm.currentExperience = 10f;
        int guard = 0;
        while (pm.currentLevel == 1 && guard++ < 100) w.Steps(1);
        w.Steps(1);
        Assert.True(InputSimulation.GetButtonState("Sleep"));
        Assert.True(oldCreature.isEvolving);
        Assert.Contains("Tester究极进化", w.Texts());
        var lod = old.Transform.Find("LOD_0")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(pm.evolveMaterial, lod.Materials[0]);
        Assert.Null(pm.evolveMaterial!.MainTexture);
        var at = old.Transform.Position;
        // Slightly longer than the evolveDuration of 2 seconds, so the swap has happened and the
        // held sleep button has been let go.
        w.Seconds(2.2f);
        Assert.True(old.IsDestroyed);
        var body = pm.dinosaur_gameObject!;
        Assert.NotSame(old, body);
        Assert.Equal("Rex", body.Transform.GetChild(0).Name);
        Assert.True(Vector3.Distance(at, body.Transform.Position) < 1f);
        Assert.Equal("-----Tester-----", body.Name);
        Assert.False(InputSimulation.GetButtonState("Sleep"));
        Assert.False(w.Player.isEvolving);
        Assert.Same(body.Transform, w.Camera.currentTarget);
        Assert.Same(body.Transform, w.Camera.Transform.Parent);
        Assert.Contains(body, w.World.Manager.creaturesList);
        Assert.DoesNotContain(old, w.World.Manager.creaturesList.Where(o => !o.IsDestroyed));
        Assert.Equal(pm.health_max, w.Player.health_max);
        Assert.Single(pm.evolutions);
    }

    /// <summary>
    /// Growth and evolution both swap the renderer's material. The growth that began first also
    /// ends first, and putting the skin back then would wipe out the glow of the evolution still
    /// running.
    /// </summary>
    [Fact]
    public void A_growth_that_ends_during_an_evolution_leaves_the_evolution_glow()
    {
        using var w = PlayerWorld.Create(configure: pm =>
        {
            pm.levelData = PlayerWorld.Table(pm.Runtime, 5, 10, 2);
            // Level 3 comes after 1.5 seconds at the earliest, so a six-second evolution is still
            // running when the material is checked at 5 seconds.
            pm.evolveDuration = 6f;
        });
        w.Steps(2);
        var pm = w.Manager;
        var lod = pm.dinosaur_gameObject!.Transform.Find("LOD_0")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        pm.currentExperience = 10f;
        w.Seconds(1.5f); // level 2, growing
        pm.currentExperience = 10f;
        w.Seconds(1f); // level 3 evolves while level 2 still grows
        Assert.True(w.Player.isEvolving);
        w.Seconds(2.5f); // the growth has ended
        Assert.Same(pm.evolveMaterial, lod.Materials[0]);
    }

    [Fact]
    public void Floating_text_colours_white_for_none_and_opaque_always()
    {
        using var w = PlayerWorld.Create();
        w.Steps(1);
        // A colour with all four parts at zero counts as no colour and turns white. Any other
        // colour keeps its red, green and blue and only has its alpha raised to 1, as the
        // half-transparent blue below shows.
        w.Manager.SetDamageText("a", new Color(0f, 0f, 0f, 0f));
        w.Manager.SetDamageText("b", new Color(0f, 0f, 1f, 0.5f));
        // New labels are appended to the panel, so the last two children are "a" and "b" in that
        // order.
        var labels = w.Panel.Children.Select(c => c.SceneObject.GetComponentInChildren<Text>()!).ToList();
        Assert.Equal(new Color(1f, 1f, 1f, 1f), labels[^2].Color);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), labels[^1].Color);
        // The template rises, fades and removes itself in about a second and a half.
        w.Seconds(1.6f);
        w.Steps(1);
        Assert.DoesNotContain(w.Panel.Children, c => !c.SceneObject.IsDestroyed && c.SceneObject.GetComponentInChildren<Text>()?.Content is "a" or "b");
    }

    [Fact]
    public void The_developer_key_adds_experience_once_until_rearmed()
    {
        // The need of 100000 stays out of reach of two additions of 10000, so no level-up can
        // reset the experience under test.
        using var w = PlayerWorld.Create(configure: pm => pm.levelData = PlayerWorld.Table(pm.Runtime, 30, exp: 100000));
        w.Steps(2);
        var pm = w.Manager;
        w.Input.Tap(Key.Keypad1);
        w.Steps(2);
        Assert.Equal(10000f, pm.currentExperience);
        w.Input.Tap(Key.Keypad1);
        w.Steps(2);
        Assert.Equal(10000f, pm.currentExperience);
        // The second key only rearms the first; the experience changes with the next Keypad1 tap,
        // from 10000 to 20000.
        w.Input.Tap(Key.Keypad2);
        w.Steps(2);
        w.Input.Tap(Key.Keypad1);
        w.Steps(2);
        Assert.Equal(20000f, pm.currentExperience);
    }
}
