/*
 * Plays the pause screen through a whole MenuWorld, with real clicks and key taps. InRun presses
 * start on the menu and waits for the play scene, then PauseFromHud presses the HUD button and
 * returns the screen with the clock stopped. The tests then compare the time scale with what is
 * showing, and also follow advert requests, the power count and the cursor lock. A click acts at
 * once, while keys and focus are noticed only when a frame is stepped.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

public class PauseTests
{
    /// <summary>A menu world in a run: the start spent a power and the play scene is up.</summary>
    private static MenuWorld InRun()
    {
        var w = new MenuWorld();
        w.Click(w.Menu.gameStart_btn!);
        w.Seconds(3.2f);
        // Checked here so that a load that does not finish within 3.2 s fails at this point, not
        // later as a missing HUD. The caller disposes the world.
        Assert.Equal(2, w.Runtime.Scenes.ActiveBuildIndex);
        return w;
    }

    private static Pause_UI PauseFromHud(MenuWorld w)
    {
        var button = w.Runtime.Find("PlayHUD")!.Transform.Find("Pause")!.SceneObject.GetComponent<Button>()!;
        w.Click(button);
        Assert.True(w.IsShowing("Pause_UI"));
        // No frame has run since the click, so the button's own handler has to stop the clock.
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
        return (Pause_UI)w.Ui.Find("Pause_UI")!;
    }

    [Fact]
    public void ThePauseButtonStopsTimeAndResumeRestartsItAndHidesTheScreen()
    {
        using var w = InRun();
        var pause = PauseFromHud(w);
        // An advert would be asked for in the screen's first frame, so one has to pass before its
        // absence means anything.
        w.Step();
        Assert.False(w.World.Log.Contains("调用原生Pause")); // the white build puts no advert over the pause card
        w.Click(pause.resumeButton!);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.False(w.IsShowing("Pause_UI"));

        PauseFromHud(w); // shown again, not made again
        // The search includes inactive objects, so a second, hidden copy would be found too.
        Assert.Single(w.Runtime.FindObjectsOfType<Pause_UI>(true));
    }

    [Fact]
    public void WithAdvertsOnThePauseScreenAsksForItsNativeAdvertAtEveryShow()
    {
        var w = new MenuWorld(Assets.Make());
        using var _ = w;
        w.Click(w.Menu.gameStart_btn!);
        w.Seconds(3.2f);
        // Drops whatever was sent on the way into the run, so that the list below holds only what
        // the pause screen asks for.
        w.World.Platform.Calls.Clear();
        var pause = PauseFromHud(w);
        w.Step(); // first shown: its first frame asks
        Assert.Equal(new[] { 304 }, w.World.Platform.SentIds());
        w.Click(pause.resumeButton!);
        // No frame is stepped after this show: the repeat request goes out during the click, while
        // the first one needed a frame.
        PauseFromHud(w);
        Assert.Equal(new[] { 304, 304 }, w.World.Platform.SentIds());
    }

    [Fact]
    public void ReturningToTheMenuStartsTimeFirstSoTheLoadingScreenHidesAndTheMenuComesBack()
    {
        using var w = InRun();
        var pause = PauseFromHud(w);
        // Read after the run has taken its power, so the later checks show that going back to the
        // menu neither costs nor returns one.
        int powers = w.App.Powers;
        w.Click(pause.returnToMainButton!);
        // Checked before any frame: the loading screen needs a running clock to hide, so time has
        // to restart as the load begins.
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.True(w.IsShowing("LoadingUI"));

        w.Seconds(2.1f);
        Assert.Equal(1, w.Runtime.Scenes.ActiveBuildIndex);
        Assert.False(w.IsShowing("LoadingUI"));
        Assert.False(w.IsShowing("Pause_UI"));
        Assert.True(w.IsShowing("Main_UI"));
        Assert.Equal(powers, w.App.Powers);
        Assert.Single(w.Runtime.FindObjectsOfType<GameApp>(true));
        Assert.Equal(powers.ToString(), w.Menu.powerText!.Content);

        // And round again: one more power for the next run.
        w.Click(w.Menu.gameStart_btn!);
        w.Seconds(3.2f);
        Assert.Equal(2, w.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(powers - 1, w.App.Powers);
    }

    [Fact]
    public void EscPausesARunEscAgainResumesAndALostFocusPausesToo()
    {
        using var w = InRun();
        var keys = ScriptedInput.AttachTo(w.Runtime);
        keys.Tap(Key.Escape);
        w.Step(2);
        Assert.True(w.IsShowing("Pause_UI"));
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
        keys.Tap(Key.Escape);
        w.Step();
        Assert.False(w.IsShowing("Pause_UI"));
        Assert.Equal(1f, w.Runtime.Time.TimeScale);

        w.Runtime.Screen.HasFocus = false;
        w.Step();
        Assert.True(w.IsShowing("Pause_UI"));
        w.Runtime.Screen.HasFocus = true;
        w.Step();
        Assert.True(w.IsShowing("Pause_UI")); // coming back does not resume by itself
    }

    [Fact]
    public void EscDoesNothingWhileTimeIsStoppedByAQuestionOrOnTheMenu()
    {
        using var w = new MenuWorld();
        var keys = ScriptedInput.AttachTo(w.Runtime);
        keys.Tap(Key.Escape);
        w.Step();
        // Null means that the screen was never made, which is stricter than not showing.
        Assert.Null(w.Ui.Find("Pause_UI"));

        w.Click(w.Menu.gameStart_btn!);
        w.Seconds(3.2f);
        w.Runtime.Time.TimeScale = 0f; // the revive question holds the clock
        keys.Tap(Key.Escape);
        w.Step();
        // A clock stopped by something other than the pause screen has to stay stopped, so Esc
        // must neither open the screen nor set the scale back to 1.
        Assert.Null(w.Ui.Find("Pause_UI"));
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
    }

    [Fact]
    public void ResumingWithEscTakesThePointerBackForMouseLook()
    {
        using var w = InRun();
        var keys = ScriptedInput.AttachTo(w.Runtime);
        w.Step(2);
        // The lock has to be in place before pausing, or the last check would not show that it was
        // taken back.
        Assert.True(w.Runtime.Screen.CursorLocked);
        keys.Tap(Key.Escape);
        w.Step(2);
        Assert.True(w.IsShowing("Pause_UI"));
        Assert.False(w.Runtime.Screen.CursorLocked); // the pause screen takes clicks
        keys.Tap(Key.Escape);
        w.Step(2);
        Assert.False(w.IsShowing("Pause_UI"));
        Assert.True(w.Runtime.Screen.CursorLocked); // no extra click needed to look around again
    }
}
