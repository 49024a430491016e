/*
 * Drives the settings panel through simulated clicks, slider presses and key taps, then compares
 * the labels on screen with the values in GameSettings. Open is the common start: it reaches the
 * panel through the main menu's gear button and hands back the world, the panel and the settings.
 * The caller owns that world and has to dispose it.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

public class SettingsPanelTests
{
    private static (MenuWorld, SettingsUI, GameSettings) Open()
    {
        var w = new MenuWorld();
        var gear = w.Ui.Find("Main_UI")!.Transform.Find("Background/Settings")!.SceneObject.GetComponent<Button>()!;
        w.Click(gear);
        w.Step();
        var panel = (SettingsUI)w.Ui.Find(SettingsUI.ScreenName)!;
        Assert.True(panel.SceneObject.ActiveSelf);
        return (w, panel, w.Runtime.GetSystem<GameSettings>());
    }

    private static string Label(Button b) => b.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void TheSwitchesAndSlidersChangeTheSavedSettingsAndShowThem()
    {
        var (w, panel, s) = Open();
        using var _ = w;
        Assert.Equal("窗口", Label(panel.windowButton!));
        w.Click(panel.windowButton!);
        Assert.True(s.Fullscreen);
        Assert.Equal("全屏", Label(panel.windowButton!));
        w.Click(panel.invertButton!);
        Assert.True(s.InvertLook);
        w.Click(panel.inputModeButton!);
        Assert.Equal(InputMode.Joystick, s.InputMode);
        Assert.Equal(InputMode.Joystick, w.App.inputMode);
        Assert.Equal("触屏", Label(panel.inputModeButton!));

        // A press near the left end of the music slider turns it right down.
        var r = panel.musicSlider!.RectTransform.ScreenRect;
        var events = w.Runtime.GetSystem<UIEventSystem>();
        // A tenth of the way along the track should give about 10 of 100; the range of 5 to 15
        // leaves room for the handle's size and rounding.
        var at = new Vector2(r.X + r.Width * 0.1f, r.Y + r.Height / 2f);
        events.Process(new[] { new PointerSample(0, at, true) });
        // The same point with the button up ends the press, so no drag is left open.
        events.Process(new[] { new PointerSample(0, at, false) });
        Assert.InRange(s.MusicVolume, 5, 15);
        Assert.Equal(s.MusicVolume.ToString(), panel.musicValue!.Content);
        // A second store opened on the same path reads what is on disk, which proves the change
        // was saved without a separate save step.
        Assert.Equal(s.MusicVolume, new KeyValueStore(w.Runtime.Store.Path, new Log()).GetInt(GameSettings.MusicVolumeKey));
        w.Step();
        Assert.Equal(s.MusicVolume / 100f, w.Runtime.GetSystem<AudioSystem>().MusicVolume, 3);
    }

    [Fact]
    public void AKeyIsReboundByClickingItAndPressingTheNewOneAndEscCancelsBeforeItCloses()
    {
        var (w, panel, s) = Open();
        using var _ = w;
        var keys = ScriptedInput.AttachTo(w.Runtime);
        var attack = panel.keyList!.Find("Attack")!.Find("Key")!.SceneObject.GetComponent<Button>()!;
        Assert.Equal("J", Label(attack));
        w.Click(attack);
        Assert.Equal("按下新按键…", Label(attack));
        keys.Tap(Key.K);
        w.Step(2);
        Assert.Equal(Key.K, s.KeyFor("Attack"));
        Assert.Equal("K", Label(attack));

        // Starts a second rebinding, so the next Esc has something to cancel and K must survive
        // it.
        w.Click(attack);
        keys.Tap(Key.Escape);
        w.Step(2);
        Assert.Equal(Key.K, s.KeyFor("Attack"));
        Assert.True(panel.SceneObject.ActiveSelf); // that Esc only cancelled the rebinding
        keys.Tap(Key.Escape);
        w.Step(2);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(w.IsShowing("Main_UI"));
    }

    [Fact]
    public void TheKeyListGrowsWithItsEntries()
    {
        var (w, panel, _) = Open();
        using var __ = w;
        var list = RectTransform.Of(panel.keyList!.SceneObject);
        // Sixty per entry less a final gap of ten: six actions would give 6 * 60 - 10 = 350.
        Assert.Equal(GameSettings.Actions.Length * 60f - 10f, list.SizeDelta.Y);
    }
}
