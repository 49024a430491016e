/*
 * Runs the menu scene and the UI demo scene in a GameWorld and checks what each one sets up. The
 * first test loads another scene over the menu to see which objects survive. The second walks
 * through the demo's buttons in order, and each step relies on the windows and counts left by the
 * one before, so its steps cannot be reordered freely.
 */
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

[Collection(GameCollection.Name)]
public class SceneTests
{
    [Fact]
    public void TheMenuSceneHoldsTheSurvivorsAndStartsWithMusicAndTheMenu()
    {
        using var w = new GameWorld().WithPlayScene().WithMenu();
        // Same compares references, so the scene has to be registered with this very string.
        Assert.Same(MenuScene.Name, w.Runtime.Scenes.Get(MenuScene.BuildIndex)!.Name);
        var canvas = w.Runtime.Find(UIManager.CanvasName)!;
        Assert.NotNull(canvas.GetComponent<Canvas>());
        Assert.Same(UIManager.Instance, canvas.GetComponent<UIManager>());
        Assert.Same(canvas.Transform, w.Ui.canvasTf);
        Assert.NotNull(w.Runtime.FindWithTag(PromptManager.ParentTag)?.GetComponent<Canvas>());
        Assert.NotNull(AudioManager.Instance!.footstepAudioData);
        Assert.Equal(new[] { "Main_UI" }, w.Ui.GetActiveUIs().Select(u => u.Name));
        Assert.Equal("BGM", Assert.Single(w.Audio.Sounding).Clip.Name);

        // Works because WithPlayScene registered index 2 before the menu was loaded.
        w.Runtime.Scenes.Load(2);
        w.Step();
        foreach (var name in new[] { "GameApp", UIManager.CanvasName, "AudioManager" })
            Assert.NotNull(w.Runtime.Find(name));
        Assert.Null(w.Runtime.FindWithTag(PromptManager.ParentTag)); // each scene brings its own
        Assert.Null(w.Runtime.Find("Main Camera"));
    }

    [Fact]
    public void TheUiDemoAsksShowsANoticeLoadsTheMenuAndCounts()
    {
        using var w = new GameWorld();
        w.Runtime.Scenes.LoadNow(w.Runtime.Scenes.Resolve(UIDemoScene.Name)!);
        w.Step();
        var demo = w.Runtime.FindObjectOfType<UIDemoPanel>()!;
        var question = PromptManager.WindowFor(UIDemoPanel.QuestionTitle)!;
        Assert.True(question.SceneObject.ActiveSelf);
        Assert.Equal(UIDemoPanel.QuestionText, question.contentText!.Content);

        var main = (Main_UI)w.Ui.Find("Main_UI")!;
        // One power is spent first, so that the 5 below shows that the confirm gave one back. The
        // label is checked as well as the count.
        w.App.ConsumePowers();
        w.Click(question.ConfirmBtn!);
        Assert.Equal(5, w.App.Powers);
        Assert.Equal("5", main.powerText!.Content);
        var notice = PromptManager.WindowFor(UIDemoPanel.NoticeTitle)!;
        Assert.True(notice.isFading);
        // Long enough for the notice to wait, fade and close, so both windows are free for the
        // next request.
        w.Step(150);
        Assert.False(notice.SceneObject.ActiveSelf);

        w.Click(demo.coinsButton!);
        Assert.Equal("100", main.coinText!.Content);
        w.Click(demo.noticeButton!);
        Assert.True(question.SceneObject.ActiveSelf); // the oldest closed window is recycled first
        Assert.True(question.isFading);
        Assert.False(notice.SceneObject.ActiveSelf);

        w.Click(demo.loadButton!);
        var loading = (LoadingUI)w.Ui.Find("LoadingUI")!;
        Assert.True(loading.SceneObject.ActiveSelf);
        w.Runtime.RunFor(2.1f, GameWorld.Frame);
        Assert.True(w.Runtime.Scenes.IsLoaded(MenuScene.BuildIndex));
        // Inactive objects are searched too, so the panel has to be gone with its scene, not just
        // hidden.
        Assert.Null(w.Runtime.FindObjectOfType<UIDemoPanel>(true));
        Assert.False(loading.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "Main_UI" }, w.Ui.GetActiveUIs().Select(u => u.Name));
        // The runtime counts exceptions from callbacks, so zero here covers the whole walk,
        // including steps whose results were not checked.
        Assert.Equal(0, w.Runtime.CallbackExceptions);
    }
}
