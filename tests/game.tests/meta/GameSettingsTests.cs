/*
 * Checks that GameSettings saves its values, replaces bad stored ones with defaults and passes
 * them on to the input axes. Restart tests open two worlds in turn on one path, while the
 * corruption tests write the JSON by hand before the world starts, because that is when the
 * settings are read. Bindings are tested as a set in which no two actions share a key. Tests that
 * make their own path delete its folder at the end.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

[Collection(GameCollection.Name)]
public class GameSettingsTests
{
    [Fact]
    public void SettingsSurviveARestart()
    {
        var path = GameWorld.NewStorePath();
        using (var first = new GameWorld(path))
        {
            var s = first.Runtime.GetSystem<GameSettings>();
            s.MusicVolume = 35;
            // Zero is a valid volume and must come back as 0, not be taken for a missing value.
            s.EffectsVolume = 0;
            s.Fullscreen = true;
            s.MouseSensitivity = 180;
            s.InvertLook = true;
            s.InputMode = InputMode.Joystick;
            Assert.True(s.Bind("Attack", Key.Space));
            // The first world ends here without an explicit save, so the setters and Bind have to
            // store their values themselves.
            Assert.True(s.Bind("Forward", Key.UpArrow));
        }
        using var second = new GameWorld(path);
        var t = second.Runtime.GetSystem<GameSettings>();
        Assert.Equal(35, t.MusicVolume);
        Assert.Equal(0, t.EffectsVolume);
        Assert.True(t.Fullscreen);
        Assert.Equal(180, t.MouseSensitivity);
        // The scale is the sensitivity divided by 100: 180 gives 1.8.
        Assert.Equal(1.8f, t.MouseLookScale, 4);
        Assert.True(t.InvertLook);
        Assert.Equal(InputMode.Joystick, t.InputMode);
        Assert.Equal(Key.Space, t.KeyFor("Attack"));
        Assert.Equal(Key.UpArrow, t.KeyFor("Forward"));
        // Eat was not rebound, so it still has its default key beside the two stored ones.
        Assert.Equal(Key.E, t.KeyFor("Eat"));
        Assert.Equal(0, second.Runtime.Log.WarningCount);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    /// <summary>
    /// The rows cover a wrong type, numbers above and below the range, a flag other than 0 or 1, an
    /// undefined mode, an unknown key name and a reserved key. The text "12" has its own row
    /// because .NET enum parsing accepts numbers as names.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.MusicVolumeKey, "\"loud\"")]
    [InlineData(GameSettings.MusicVolumeKey, "250")]
    [InlineData(GameSettings.MouseSensitivityKey, "-4")]
    [InlineData(GameSettings.FullscreenKey, "2")]
    [InlineData(GameSettings.InputModeKey, "7")]
    [InlineData(GameSettings.KeyPrefix + "Attack", "\"Banana\"")]
    [InlineData(GameSettings.KeyPrefix + "Attack", "\"Escape\"")]
    [InlineData(GameSettings.KeyPrefix + "Attack", "\"12\"")]
    public void ACorruptValueFallsBackToItsDefaultWithAWarningAndTheRestIsKept(string key, string json)
    {
        var path = GameWorld.NewStorePath();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // With two dollar signs only double braces insert values, so the single ones stay as JSON.
        // The effects volume and the coins are good neighbours that must survive the bad entry.
        File.WriteAllText(path, $$"""{ "{{key}}": {{json}}, "{{GameSettings.EffectsVolumeKey}}": 20, "Coins": 7 }""");
        using var w = new GameWorld(path);
        var s = w.Runtime.GetSystem<GameSettings>();
        Assert.Equal(GameSettings.DefaultMusicVolume, s.MusicVolume);
        Assert.Equal(GameSettings.DefaultMouseSensitivity, s.MouseSensitivity);
        Assert.False(s.Fullscreen);
        Assert.Equal(InputMode.Keyboard, s.InputMode);
        Assert.Equal(Key.J, s.KeyFor("Attack"));
        Assert.Equal(20, s.EffectsVolume);
        // The warning has to name the key, so the log shows which entry was dropped.
        Assert.True(w.Runtime.Log.Contains(key, LogLevel.Warning));
        Assert.Equal(7, w.Runtime.Store.GetInt("Coins"));
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void BindingATakenKeySwapsTheTwoAndReservedKeysAreRefused()
    {
        using var w = new GameWorld();
        var s = w.Runtime.GetSystem<GameSettings>();
        int changes = 0;
        s.Changed += () => changes++;
        // Forward starts on W and Back on S. Taking S for Forward hands W to Back, so neither
        // action loses its key.
        Assert.True(s.Bind("Forward", Key.S));
        Assert.Equal(Key.S, s.KeyFor("Forward"));
        Assert.Equal(Key.W, s.KeyFor("Back"));
        Assert.False(s.Bind("Eat", Key.F12));
        Assert.False(s.Bind("Eat", Key.Escape));
        // There is no action of this name, so Bind refuses although the key itself is free.
        Assert.False(s.Bind("Fly", Key.F));
        Assert.Equal(Key.E, s.KeyFor("Eat"));
        // The swap touches two bindings but raises one event, and the three refused calls raise
        // none.
        Assert.Equal(1, changes);

        s.ResetToDefaults();
        Assert.Equal(Key.W, s.KeyFor("Forward"));
        // Resetting removes the settings entries from the store instead of writing the defaults
        // into it.
        Assert.DoesNotContain(w.Runtime.Store.Keys, k => k.StartsWith(GameSettings.Prefix, StringComparison.Ordinal));
    }

    [Fact]
    public void TwoActionsOnOneStoredKeyPutTheBindingsBackToTheDefaults()
    {
        var path = GameWorld.NewStorePath();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Only Eat is stored, but its J collides with the default key of Attack, so the clash
        // shows only once defaults and stored keys are combined.
        File.WriteAllText(path, """{ "Settings.Key.Eat": "J" }""");
        using var w = new GameWorld(path);
        var s = w.Runtime.GetSystem<GameSettings>();
        Assert.Equal(Key.E, s.KeyFor("Eat"));
        Assert.Equal(Key.J, s.KeyFor("Attack"));
        Assert.Equal(1, w.Runtime.Log.WarningCount);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void LookSpeedInvertedLookAndMovementKeysReachTheInputAxesThatControlReads()
    {
        using var w = new GameWorld();
        var input = w.Runtime.Input;
        var keys = ScriptedInput.AttachTo(w.Runtime);
        keys.MoveMouse(0f, 10f);
        w.Step();
        // The look value at default settings is measured and used as the baseline, so the test
        // does not depend on the axis's own scale.
        float normal = input.GetAxis(Input.MouseYAxis);
        Assert.True(normal > 0f);

        var s = w.Runtime.GetSystem<GameSettings>();
        s.MouseSensitivity = 200;
        s.InvertLook = true;
        Assert.True(s.Bind("Forward", Key.I));
        keys.MoveMouse(0f, 10f);
        w.Step();
        // Sensitivity 200 doubles the same mouse movement and inversion flips its sign, hence -2
        // times the baseline.
        Assert.Equal(-2f * normal, input.GetAxis(Input.MouseYAxis), 4);

        keys.Press(Key.I);
        // The axis is given 30 frames to build up before it is compared with 0.9, and later the
        // same time to fall back to zero.
        w.Step(30);
        Assert.True(input.GetAxis(Input.Vertical) > 0.9f);
        keys.Release(Key.I).Press(Key.W);
        w.Step(30);
        Assert.True(MathF.Abs(input.GetAxis(Input.Vertical)) < 0.01f); // W no longer moves
        keys.Release(Key.W).Press(Key.UpArrow);
        w.Step(30);
        Assert.True(input.GetAxis(Input.Vertical) > 0.9f); // the arrows always do

        s.InputMode = InputMode.Joystick;
        Assert.True(input.SimulateTouchWithMouse);
    }
}
