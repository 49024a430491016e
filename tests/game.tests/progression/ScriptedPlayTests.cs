/*
 * Plays through simulated input devices and checks the effect on the player, the camera and the
 * pointer. Most tests add a PlayControls component to a PlayerWorld, press keys, scroll or set
 * gamepad values through w.Input, and step the world so that the controls can turn them into
 * InputSimulation buttons, camera changes or cursor locking. The long test chains walking, eating,
 * levelling, growing and evolving, with step limits on its loops so that a stuck player fails an
 * assertion. Gap and InReach measure the distance from the player's head to the carcass.
 */
using System.Numerics;
using System.Text.Json;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>A short game played through the keyboard: walk to a carcass, eat it, level up, grow and evolve.</summary>
[Collection(GameCollection.Name)]
public class ScriptedPlayTests
{
    [Fact]
    public void The_player_walks_to_a_carcass_eats_levels_up_grows_and_evolves_with_the_camera_following()
    {
        using var w = PlayerWorld.Create(configure: pm =>
        {
            // Five rows needing 10 experience each, with index 2 as the evolving row: level 2 only
            // grows the body and level 3 replaces it.
            pm.levelData = PlayerWorld.Table(pm.Runtime, 5, 10, 2);
            pm.evolveDuration = 3f;
        });
        w.Runtime.CreateObject("Controls").AddComponent<PlayControls>();
        w.Steps(2);
        var pm = w.Manager;
        var start = w.Player.Transform.Position;
        var carcass = w.DeadEnemy(0f, 40f, level: 3);
        Assert.Equal(30f, carcass.stillExperience);

        // Walk straight ahead (the camera looks along +z), let go short of the body, then step up to it.
        w.Input.Press(Key.W);
        // Caps the walk at 1500 steps in case the player never gets near.
        int steps = 0;
        while (Gap(w.Player, carcass) > 8f && steps++ < 1500) w.Steps(1);
        w.Input.Release(Key.W);
        // Gives the body time to come to rest after the key is released, so the gap measured next
        // is final.
        w.Steps(120);
        // Eating starts with a step forward: stop just inside the reach so that the head stays over the body.
        for (int tries = 0; tries < 30 && Gap(w.Player, carcass) > -0.5f; tries++)
        {
            // A nudge of two steps with the key down and forty to settle closes the last distance
            // without overshooting.
            w.Input.Press(Key.W);
            w.Steps(2);
            w.Input.Release(Key.W);
            w.Steps(40);
        }
        Assert.True(InReach(w.Player, carcass), $"the player stopped at {w.Player.Transform.Position}, {Gap(w.Player, carcass)} from reach");
        Assert.True(w.Player.Transform.Position.Z - start.Z > 5f);

        // Hold E: eating ticks every 101 steps, 5 then 6 experience a tick (the rows' bite caps).
        w.Input.Press(Key.E);
        steps = 0;
        // Floating texts remove themselves after a while, so they are gathered at every step
        // instead of read at the end.
        var texts = new HashSet<string>();
        float grownTo = 0f;
        while (pm.evolutions.Count == 0 && steps++ < 3000)
        {
            w.Steps(1);
            texts.UnionWith(w.Texts());
            // Tracked during the loop because the grown level 2 body is gone once the evolution
            // has replaced it.
            if (pm.currentLevel == 2) grownTo = MathF.Max(grownTo, w.Player.Transform.LocalScale.X);
        }
        w.Input.Release(Key.E);
        w.Steps(10);

        Assert.Equal(3, pm.currentLevel);
        Assert.Equal(new[] { 2, 3 }, pm.levelUps.Select(l => l.Level));
        Assert.Equal(30f - 20f, carcass.stillExperience, 3); // 10 to leave level 1, 10 more to leave level 2
        Assert.Contains("获得进化点数: 5", texts);
        Assert.Contains("获得进化点数: 6", texts);
        Assert.Contains("吃了点东西，食物 + 10", texts);
        Assert.Contains("Tester究极进化", texts);
        Assert.True(grownTo > 0.65f, $"level 2 grew only to {grownTo}"); // toward the row's 0.7
        var body = pm.dinosaur_gameObject!;
        Assert.Equal("Rex", body.Transform.GetChild(0).Name);
        Assert.Same(body.Transform, w.Camera.currentTarget);
        // The camera glides to the new body and stays behind it.
        w.Steps(120);
        float d = Vector3.Distance(w.Camera.Transform.Position, w.Camera.targetLookAt!.Position);
        // The upper limit sits just above the default distance of 30, so a camera left behind at
        // the old place or still far off fails.
        Assert.InRange(d, 5f, 31f);

        // The report is read back as JSON, so the property names and value types are checked along
        // with the values.
        var report = JsonSerializer.SerializeToElement(w.Runtime.ReportSections["player"]());
        Assert.Equal(3, report.GetProperty("level").GetInt32());
        Assert.Equal("Rex", report.GetProperty("species").GetString());
        Assert.Equal(2, report.GetProperty("levelUps").GetArrayLength());
        Assert.Equal(1, report.GetProperty("evolutions").GetArrayLength());
        Assert.Equal(3, report.GetProperty("evolutions")[0].GetProperty("level").GetInt32());
    }

    [Fact]
    public void Level_two_grew_the_young_body_before_it_evolved()
    {
        // Index 3 moves the evolution to level 4, so level 2 is growth alone. Four seconds cover
        // the wait for the level check and the three seconds of growth.
        using var w = PlayerWorld.Create(configure: pm => pm.levelData = PlayerWorld.Table(pm.Runtime, 5, 10, 3));
        w.Steps(2);
        w.Manager.currentExperience = 10f;
        w.Seconds(4f);
        Assert.Equal(2, w.Manager.currentLevel);
        Assert.Equal(0.7f, w.Player.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_held_key_keeps_its_button_down_and_losing_the_focus_lets_go()
    {
        using var w = PlayerWorld.Create();
        w.Runtime.CreateObject("Controls").AddComponent<PlayControls>();
        w.Steps(2);
        w.Input.Press(Key.J);
        w.Seconds(1f);
        Assert.True(InputSimulation.GetButtonState("Attack"));
        w.Runtime.Screen.HasFocus = false;
        w.Steps(1);
        Assert.False(InputSimulation.GetButtonState("Attack"));
        Assert.False(w.Runtime.Screen.CursorLocked);
        // The key goes up while the window has no focus. When the focus returns, the button must
        // stay up and only the cursor lock comes back.
        w.Input.Release(Key.J);
        w.Runtime.Screen.HasFocus = true;
        w.Steps(2);
        Assert.False(InputSimulation.GetButtonState("Attack"));
        Assert.True(w.Runtime.Screen.CursorLocked);
        w.Input.Tap(Key.Escape);
        w.Steps(2);
        Assert.False(w.Runtime.Screen.CursorLocked);
    }

    [Fact]
    public void The_pointer_is_given_back_while_a_panel_covers_the_screen_or_time_stands_still()
    {
        using var w = PlayerWorld.Create();
        w.Runtime.CreateObject("Controls").AddComponent<PlayControls>();
        w.Steps(2);
        Assert.True(w.Runtime.Screen.CursorLocked);
        var overlay = UI.Canvas(w.Runtime, "Advert", sortOrder: 500);
        // The window spans 0.3 to 0.7 on both axes, so a panel over the middle of the screen is
        // enough to free the pointer.
        UI.Panel(overlay.Transform, "Window", new Vector2(0.3f, 0.3f), new Vector2(0.7f, 0.7f), Color.White);
        w.Steps(2);
        Assert.False(w.Runtime.Screen.CursorLocked);
        overlay.SceneObject.SetActive(false);
        w.Steps(2);
        Assert.True(w.Runtime.Screen.CursorLocked);
        w.Input.Tap(Key.P);
        w.Steps(2);
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
        // The time scale is 0 here, so the runtime is driven directly by frames; the pointer must
        // be handled even though game time stands still.
        for (int i = 0; i < 3; i++) w.Runtime.Step(0.02f);
        Assert.False(w.Runtime.Screen.CursorLocked);
        w.Input.Tap(Key.P);
        for (int i = 0; i < 3; i++) w.Runtime.Step(0.02f);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.True(w.Runtime.Screen.CursorLocked);
    }

    [Fact]
    public void The_wheel_zooms_within_the_cameras_limits()
    {
        using var w = PlayerWorld.Create();
        w.Runtime.CreateObject("Controls").AddComponent<PlayControls>();
        w.Steps(2);
        w.Input.Scroll(2f);
        w.Steps(1);
        // Scrolling up brings the camera closer, by ZoomStep for each unit from the starting
        // distance of 30.
        Assert.Equal(30f - 2f * PlayControls.ZoomStep, w.Camera.defaultDistance, 3);
        w.Input.Scroll(100f);
        w.Steps(1);
        Assert.Equal(PlayControls.MinDistance, w.Camera.defaultDistance);
        w.Input.Scroll(-1000f);
        w.Steps(1);
        Assert.Equal(PlayControls.MaxDistance, w.Camera.defaultDistance);
        // NaN fails every ordered comparison and could slip through a limit check, after which the
        // distance would stay NaN. The value must remain at the previous limit.
        w.Input.Scroll(float.NaN);
        w.Steps(1);
        Assert.Equal(PlayControls.MaxDistance, w.Camera.defaultDistance);
    }

    [Fact]
    public void A_gamepad_plugged_in_mid_game_moves_orbits_and_bites()
    {
        using var w = PlayerWorld.Create();
        w.Runtime.CreateObject("Controls").AddComponent<PlayControls>();
        w.Steps(5);
        var start = w.Player.Transform.Position;
        // The pad is first touched after five steps of play. The left stick walks, the right stick
        // turns the camera and the south button attacks.
        w.Input.SetGamepadAxis(GamepadAxis.LeftY, 1f).SetGamepadAxis(GamepadAxis.RightX, 1f).SetGamepadButton(GamepadButton.South, true);
        w.Seconds(2f);
        Assert.True(InputSimulation.GetButtonState("Attack"));
        Assert.True(w.Camera.mouseX > 100f);
        Assert.True(Vector3.Distance(start, w.Player.Transform.Position) > 1f);
        // The south button is still set as pressed, so the attack must be let go because the pad
        // is absent, not because of a release.
        w.Input.GamepadPresent = false; // unplugged
        w.Steps(2);
        Assert.False(InputSimulation.GetButtonState("Attack"));
    }

    /// <summary>How far the body is beyond the reach of the head (negative within).</summary>
    private static float Gap(Creature p, Enemy e) => Vector3.Distance(e.Transform.Position, p.Head!.Position) - p.boxscale.Z;

    /// <summary>
    /// Stricter than a Gap of zero, as it allows only 90 % of the reach. At a reach of 4 the limit
    /// is 3.6, a gap of -0.4, so the approach loop's target of -0.5 satisfies it; that holds for
    /// reaches up to 5.
    /// </summary>
    private static bool InReach(Creature p, Enemy e) =>
        Vector3.Distance(e.Transform.Position, p.Head!.Position) <= p.boxscale.Z * 0.9f;
}
