/*
 * Tests the UI manager's list of screens from creation to destruction, and the loading screen that
 * switches scenes. ShowUI makes a screen from its template on first use and afterwards reactivates
 * the same instance on top; hiding keeps it in the list, while closing removes and destroys it.
 * For LoadingUI the extra arguments are a build index, a delay before hiding and a callback. The
 * hold on the scene switch and that delay run separately on game time, so either may end first.
 * Menu prepares the world these tests start from.
 */
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

[Collection(GameCollection.Name)]
public class UIManagerTests
{
    /// <summary>
    /// Starts with Main_UI as the one listed screen. The play scene gives the loading tests build
    /// index 2 to switch to, and the probe template must be registered before a test shows it.
    /// </summary>
    private static GameWorld Menu()
    {
        var w = new GameWorld().WithPlayScene().WithMenu();
        ProbeScreen.RegisterTemplate(w.Runtime);
        return w;
    }

    [Fact]
    public void ShowingTwiceCreatesOnceThenReactivatesOnTopAndRaisesOnShow()
    {
        using var w = Menu();
        var probe = (ProbeScreen)w.Ui.ShowUI<ProbeScreen>(ProbeScreen.ScreenName);
        Assert.Equal(0, probe.Shown); // not raised when made
        Assert.Equal(ProbeScreen.ScreenName, probe.Name);
        Assert.Same(w.Ui.canvasTf, probe.Transform.Parent);

        var main = w.Ui.Find("Main_UI")!;
        main.Hide();
        // Main_UI has to be below the probe at this point, or the check for the top position after
        // the next show would prove nothing.
        Assert.NotEqual(main.Transform.Parent!.ChildCount - 1, main.Transform.GetSiblingIndex());
        var again = w.Ui.ShowUI<Main_UI>("Main_UI");
        Assert.Same(main, again);
        Assert.True(main.SceneObject.ActiveSelf);
        Assert.Equal(main.Transform.Parent!.ChildCount - 1, main.Transform.GetSiblingIndex());
        Assert.Equal(2, w.Ui.uiList.Count);
        // previousUI is now the screen just shown, not the probe that was shown before it.
        Assert.Same(main, w.Ui.previousUI);

        Assert.Same(probe, w.Ui.ShowUI<ProbeScreen>(ProbeScreen.ScreenName));
        // OnShow is raised by this second show only, since the first one created the screen.
        Assert.Equal(1, probe.Shown);
        Assert.Single(w.Runtime.FindObjectsOfType<ProbeScreen>(true));
    }

    [Fact]
    public void AnOrdinaryScreenNeverRunsTheCallback()
    {
        using var w = Menu();
        int calls = 0;
        w.Ui.ShowUI<ProbeScreen>(ProbeScreen.ScreenName, -1, 0.2f, () => calls++);
        // The first call creates the screen and this one reactivates it, so both paths are shown
        // to ignore the callback.
        w.Ui.ShowUI<ProbeScreen>(ProbeScreen.ScreenName, -1, 0.2f, () => calls++);
        w.Runtime.RunFor(2f);
        Assert.Equal(0, calls);
        Assert.True(w.Ui.Find(ProbeScreen.ScreenName)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LoadingScreenLoadsAtOnceAndHidesAndCallsBackAfterItsDelay()
    {
        using var w = Menu();
        int calls = 0;
        bool switchedBeforeCallback = false;
        var loading = (LoadingUI)w.Ui.ShowUI<LoadingUI>("LoadingUI", 2, 3f, () =>
        {
            calls++;
            // Recorded inside the callback, because checking after the run could not tell which of
            // the two came first.
            switchedBeforeCallback = w.Runtime.Scenes.IsLoaded(2);
        });
        Assert.NotNull(loading.Operation); // asked for before the first frame
        Assert.Equal("0%", loading.progress_value_text!.Content);
        Assert.Equal(0f, loading.progress_slider!.Value);

        w.Step(2);
        Assert.Equal(LoadingUI.DoneText, loading.progress_value_text.Content);
        Assert.Equal(1f, loading.progress_slider.Value);
        // The bar already reads full, but the loaded scene is not activated until the hold is
        // over.
        Assert.False(w.Runtime.Scenes.IsLoaded(2)); // held for half a second

        // Passes the half-second hold but stays well short of the three-second delay, so the scene
        // has switched while the callback is still due.
        w.Runtime.RunFor(0.6f, GameWorld.Frame);
        Assert.True(w.Runtime.Scenes.IsLoaded(2));
        Assert.NotNull(w.Runtime.Find("PlayMarker"));
        Assert.True(loading.SceneObject.ActiveInHierarchy); // survives the switch, still showing
        Assert.Equal(0, calls);

        w.Runtime.RunFor(2.3f, GameWorld.Frame); // 2.96 s of game time since the call
        Assert.Equal(0, calls);
        w.Runtime.RunFor(0.1f, GameWorld.Frame);
        Assert.Equal(1, calls);
        Assert.True(switchedBeforeCallback);
        Assert.False(loading.SceneObject.ActiveSelf);
        // Runs on to show that the callback does not repeat.
        w.Runtime.RunFor(2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void WhilePausedTheLoadingScreenNeitherHidesNorSwitches()
    {
        using var w = Menu();
        int calls = 0;
        // Game time is stopped before the screen is shown, so neither the hold nor the delay can
        // advance from the start.
        w.Runtime.Time.TimeScale = 0f;
        var loading = w.Ui.ShowUI<LoadingUI>("LoadingUI", 2, 3f, () => calls++);
        w.Step(500); // ten real seconds
        Assert.Equal(0, calls);
        Assert.True(loading.SceneObject.ActiveSelf);
        Assert.True(w.Runtime.Scenes.IsLoaded(1));

        w.Runtime.Time.TimeScale = 1f;
        // Just over the full three seconds after resuming, enough for both waits whatever the
        // paused frames did.
        w.Runtime.RunFor(3.05f, GameWorld.Frame);
        Assert.Equal(1, calls);
        Assert.False(loading.SceneObject.ActiveSelf);
        Assert.True(w.Runtime.Scenes.IsLoaded(2));
    }

    [Fact]
    public void TheSceneSwitchGoesOnAfterTheLoadingScreenHidIteself()
    {
        using var w = Menu();
        int calls = 0;
        // The delay of 0.1 s is shorter than the half-second hold, so the screen hides first. The
        // switch must not depend on the loading screen staying active, or the game would remain in
        // the menu scene.
        var loading = (LoadingUI)w.Ui.ShowUI<LoadingUI>("LoadingUI", 2, 0.1f, () => calls++);
        w.Runtime.RunFor(0.2f, GameWorld.Frame);
        Assert.Equal(1, calls);
        Assert.False(loading.SceneObject.ActiveSelf);
        Assert.False(w.Runtime.Scenes.IsLoaded(2));

        w.Runtime.RunFor(1f, GameWorld.Frame);
        Assert.True(w.Runtime.Scenes.IsLoaded(2));
        Assert.NotNull(w.Runtime.Find("PlayMarker"));
        // The finished operation is let go, even though the screen was already hidden when it
        // completed.
        Assert.Null(loading.Operation);
    }

    [Fact]
    public void AnUnknownBuildIndexIsLoggedAndTheScreenStillReturned()
    {
        using var w = Menu();
        // Index 7 belongs to no scene here. The failure is logged and not thrown, the caller still
        // gets its screen, and the menu scene at index 1 stays loaded.
        var loading = w.Ui.ShowUI<LoadingUI>("LoadingUI", 7, 0f);
        Assert.IsType<LoadingUI>(loading);
        Assert.True(w.Runtime.Log.Contains("未定义LoadingUI界面，无法设置场景索引。No scene with build index 7", LogLevel.Error));
        w.Runtime.RunFor(1f);
        Assert.True(w.Runtime.Scenes.IsLoaded(1));
    }

    [Fact]
    public void TheLoadingScreenTakesItsOwnLabelsOverLookAlikesElsewhere()
    {
        using var w = Menu();
        var decoy = UI.Canvas(w.Runtime, "Decoy", 5);
        decoy.Transform.SetAsFirstSibling(); // first in a scene-wide search
        var background = UI.Rect(decoy.Transform, "Background");
        // This label sits under a Background and is named Value, so a lookup across the whole
        // scene could pick it up in place of the loading screen's own.
        var alien = UI.Text(background.Transform, "Value", "elsewhere", 20);
        var loading = (LoadingUI)w.Ui.ShowUI<LoadingUI>("LoadingUI");
        Assert.NotNull(loading.progress_value_text);
        Assert.NotSame(alien, loading.progress_value_text);
        Assert.True(loading.progress_value_text!.Transform.IsChildOf(loading.Transform));
        Assert.True(loading.progress_slider!.Transform.IsChildOf(loading.Transform));
    }

    [Fact]
    public void CloseAllEmptiesTheListAndTheNextShowMakesTheScreenAnew()
    {
        using var w = Menu();
        var main = w.Ui.Find("Main_UI")!;
        w.Ui.ShowUI<ProbeScreen>(ProbeScreen.ScreenName);
        w.Ui.CloseAllUI();
        Assert.Empty(w.Ui.uiList);
        // The screen counts as destroyed straight after the call; the lookup by path is made one
        // frame later.
        Assert.True(main.IsDestroyed);
        w.Step();
        Assert.Null(w.Runtime.Find("CanvasUI/Main_UI"));

        var fresh = w.Ui.ShowUI<Main_UI>("Main_UI");
        Assert.NotSame(main, fresh);
        Assert.Single(w.Ui.uiList);
        Assert.NotNull(w.Runtime.Find("CanvasUI/Main_UI"));
    }

    [Fact]
    public void HidingListingAndClosingByName()
    {
        using var w = Menu();
        var probe = w.Ui.ShowUI<ProbeScreen>(ProbeScreen.ScreenName);
        Assert.Equal(2, w.Ui.GetActiveUIs().Count);
        w.Ui.HideUI(ProbeScreen.ScreenName);
        Assert.Equal(new[] { "Main_UI" }, w.Ui.GetActiveUIs().Select(u => u.Name));
        // Hiding empties the active list only; both screens stay registered, as the lookups and
        // the count of two below show.
        w.Ui.HideAllUI();
        Assert.Empty(w.Ui.GetActiveUIs());

        Assert.Same(probe, w.Ui.GetUI<ProbeScreen>(ProbeScreen.ScreenName));
        // The name exists but the type does not match, which gives null and not a cast error.
        Assert.Null(w.Ui.GetUI<Main_UI>(ProbeScreen.ScreenName));
        Assert.Null(w.Ui.GetUI<ProbeScreen>("Nothing_UI"));
        // Hiding or closing an unknown name does nothing: no exception, and the list keeps its two
        // screens.
        w.Ui.HideUI("Nothing_UI");
        w.Ui.CloseUI("Nothing_UI");
        Assert.Equal(2, w.Ui.uiList.Count);

        w.Ui.CloseUI(ProbeScreen.ScreenName);
        Assert.Null(w.Ui.Find(ProbeScreen.ScreenName));
        Assert.True(probe.IsDestroyed);

        var main = w.Ui.Find("Main_UI")!;
        // Closing through the screen itself must also take it off the manager's list and trim
        // resources exactly once.
        int trims = w.Runtime.Resources.TrimCount;
        main.Close();
        Assert.Empty(w.Ui.uiList);
        Assert.True(main.IsDestroyed);
        Assert.Equal(trims + 1, w.Runtime.Resources.TrimCount);
    }

    [Fact]
    public void ExclusiveShowHidesTheListedScreensFirst()
    {
        using var w = Menu();
        var main = w.Ui.Find("Main_UI")!;
        w.Ui.exclusiveUIs.Add(main);
        // A null entry in the list must be skipped without an exception.
        w.Ui.exclusiveUIs.Add(null);
        var probe = w.Ui.ShowExclusiveUI<ProbeScreen>(ProbeScreen.ScreenName);
        Assert.False(main.SceneObject.ActiveSelf);
        Assert.True(probe.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AMissingTemplateIsAnErrorForTheCaller()
    {
        using var w = Menu();
        var e = Assert.Throws<InvalidOperationException>(() => w.Ui.ShowUI<ProbeScreen>("Nothing_UI"));
        Assert.Contains("UI/Nothing_UI", e.Message);
        // The failed show must leave no half-made entry behind under that name.
        Assert.Null(w.Ui.Find("Nothing_UI"));
    }

    [Fact]
    public void ReloadingTheMenuSceneKeepsTheFirstManagerCanvasAndScreens()
    {
        using var w = Menu();
        var manager = w.Ui;
        var main = w.Ui.Find("Main_UI")!;
        // Loading the menu again would bring a second manager and canvas; the first ones must win
        // and the extras must be gone after two frames.
        w.Runtime.Scenes.Load(MenuScene.BuildIndex);
        w.Step(2);
        Assert.Same(manager, UIManager.Instance);
        Assert.False(main.IsDestroyed);
        Assert.Single(w.Runtime.RootObjects, o => o.Name == UIManager.CanvasName && !o.IsDestroyed);
        Assert.Single(w.Runtime.FindObjectsOfType<UIManager>(true));
        Assert.Same(main, w.Ui.ShowUI<Main_UI>("Main_UI"));
    }

    [Fact]
    public void ATriggerReportsClicksWithTheObjectAndThePointer()
    {
        using var w = Menu();
        var probe = w.Ui.ShowUI<ProbeScreen>(ProbeScreen.ScreenName);
        var trigger = probe.Register("Btn")!;
        // Registering the same child again returns the existing trigger, so handlers are not
        // spread over two of them.
        Assert.Same(trigger, probe.Register("Btn"));
        var clicks = new List<(SceneObject, PointerEventData)>();
        trigger.onClick += (o, e) => clicks.Add((o, e));
        w.Click(trigger);
        var (obj, data) = Assert.Single(clicks);
        Assert.Same(trigger.SceneObject, obj);
        Assert.Equal(960f, data.Position.X, 1f);
        Assert.Equal(540f, data.Position.Y, 1f);

        // A missing child gives null and a logged error, not an exception.
        Assert.Null(probe.Register("Missing"));
        Assert.True(w.Runtime.Log.Contains("no child \"Missing\"", LogLevel.Error));
    }
}
