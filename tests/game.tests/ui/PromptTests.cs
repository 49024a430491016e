/*
 * Covers the prompt windows: PromptManager.SetPrompt finds or makes a PromptWnd under the object
 * with the parent tag and fills it, either as a question with buttons or as a notice that fades by
 * itself. Windows are used again, so the tests follow which window is returned and whether
 * anything of its last use, such as an action, a pending close or a fade, reaches the next.
 * Closing lands one frame after the click, which is why most tests step before they look.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>
/// PromptManager is reached through static members, and tests in one xUnit collection do not run at
/// the same time.
/// </summary>
[Collection(GameCollection.Name)]
public class PromptTests
{
    private const string Title = "提示";

    private static GameWorld Menu() => new GameWorld().WithMenu();

    private static Transform Parent(GameWorld w) => w.Runtime.FindWithTag(PromptManager.ParentTag)!.Transform;

    [Fact]
    public void WindowsAreReusedFromTheQueueThenByTitle()
    {
        using var w = Menu();
        var ran = new List<string>();
        PromptManager.SetPrompt(Title, "first", true, () => ran.Add("first"));
        var wnd = PromptManager.WindowFor(Title)!;
        Assert.NotNull(wnd);
        // A new window enters the queue as soon as it is made, even while it is still showing.
        Assert.Equal(1, PromptManager.QueuedCount);
        Assert.True(wnd.SceneObject.ActiveSelf);
        Assert.Equal("first", wnd.contentText!.Content);
        Assert.Equal(Title, wnd.titleText!.Content);

        // Still showing: refilled in place, the first question's action is gone.
        PromptManager.SetPrompt(Title, "second", true, () => ran.Add("second"));
        Assert.Same(wnd, PromptManager.WindowFor(Title));
        Assert.Equal("second", wnd.contentText.Content);
        w.Click(wnd.ConfirmBtn!);
        Assert.Equal(new[] { "second" }, ran);
        w.Step();
        Assert.False(wnd.SceneObject.ActiveSelf);

        // Closed: taken out of the queue, not queued again.
        PromptManager.SetPrompt(Title, "third", true);
        // The closed window was the one entry, so taking it out brings the count from 1 to 0.
        Assert.Equal(0, PromptManager.QueuedCount);
        Assert.True(wnd.SceneObject.ActiveSelf);
        w.Click(wnd.CancleBtn!);
        w.Step();

        // Queue empty: found by its title.
        PromptManager.SetPrompt(Title, "fourth", true);
        Assert.True(wnd.SceneObject.ActiveSelf);
        Assert.Equal("fourth", wnd.contentText.Content);
        // Four prompts so far have needed just one window.
        Assert.Single(Parent(w).Children);

        // Another title while this one shows: a window of its own.
        PromptManager.SetPrompt("通知", "other", false);
        Assert.Equal(2, Parent(w).ChildCount);
        Assert.Equal(1, PromptManager.QueuedCount);
        // With two children the new window has index 2 - 1 = 1, the last place among its siblings.
        Assert.Equal(Parent(w).ChildCount - 1, PromptManager.WindowFor("通知")!.Transform.GetSiblingIndex());
    }

    [Fact]
    public void ConfirmRunsTheCallbackClosesThenRunsTheConfirmAction()
    {
        using var w = Menu();
        var order = new List<string>();
        // Declared before the actions because they capture it; it is filled after SetPrompt
        // returns, so they must not run before the click.
        PromptWnd? wnd = null;
        PromptManager.SetPrompt(Title, "确定要观看广告获取体力吗？", true,
            () => order.Add("callBack:" + wnd!.SceneObject.ActiveSelf),
            () => order.Add("confirm:" + wnd!.SceneObject.ActiveSelf),
            () => order.Add("fadeEnd"));
        wnd = PromptManager.WindowFor(Title)!;
        Assert.True(wnd.closeBtn!.SceneObject.ActiveSelf);
        Assert.True(wnd.CancleBtn!.SceneObject.ActiveSelf);
        // A question with both actions has three listeners: the callback, the close and the
        // confirm action, in the order the test name gives.
        Assert.Equal(3, wnd.ConfirmBtn!.OnClick.ListenerCount);

        w.Click(wnd.ConfirmBtn);
        Assert.Equal(new[] { "callBack:True", "confirm:True" }, order);
        Assert.True(wnd.SceneObject.ActiveSelf); // the close has started, it lands next frame
        w.Step();
        Assert.False(wnd.SceneObject.ActiveSelf);
        // Long enough for a notice to fade out; a question must not run its fade-end action, so
        // the count stays at 2.
        w.Step(200);
        Assert.Equal(2, order.Count);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("close")]
    public void CancelAndCloseOnlyClose(string which)
    {
        using var w = Menu();
        int ran = 0;
        // All three actions raise the same counter, so zero at the end rules out each of them.
        PromptManager.SetPrompt(Title, "要观看广告来休息吗？", true, () => ran++, () => ran++, () => ran++);
        var wnd = PromptManager.WindowFor(Title)!;
        w.Click(which == "cancel" ? wnd.CancleBtn! : wnd.closeBtn!);
        w.Step();
        Assert.False(wnd.SceneObject.ActiveSelf);
        w.Step(200);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void ANoticeFadesOnRealTimeWhilePausedAndEndsAfterEighteenSteps()
    {
        using var w = Menu();
        w.Runtime.Time.TimeScale = 0f;
        float gameStart = w.Runtime.Time.Time;
        var alphasAtFadeEnd = new List<float>();
        PromptWnd? wnd = null;
        // Alpha is not negative, so -1 and -2 mark the callback and the confirm action clearly if
        // either should run.
        PromptManager.SetPrompt("通知", "体力 +1", false, () => alphasAtFadeEnd.Add(-1f), () => alphasAtFadeEnd.Add(-2f),
            () => alphasAtFadeEnd.Add(wnd!.thisGroup!.Alpha));
        wnd = PromptManager.WindowFor("通知")!;
        Assert.False(wnd.ConfirmBtn!.SceneObject.ActiveSelf);
        Assert.False(wnd.closeBtn!.SceneObject.ActiveSelf);
        Assert.True(wnd.isFading);

        float start = w.Runtime.Time.RealTime;
        while (w.Runtime.Time.RealTime - start < 1.45f) w.Step();
        Assert.Equal(1f, wnd.thisGroup!.Alpha); // still waiting out its 1.5 s

        int fadeSteps = 0;
        float last = 1f;
        // The limit of 200 frames ends the loop if the window does not close; the checks below
        // then fail and the test does not hang.
        for (int frame = 0; frame < 200 && wnd.SceneObject.ActiveSelf; frame++)
        {
            w.Step();
            if (wnd.thisGroup.Alpha < last)
            {
                fadeSteps++;
                Assert.Empty(alphasAtFadeEnd); // the action waits for the check after each step
            }
            last = wnd.thisGroup.Alpha;
        }
        // Equal steps of 0.05 fit this and the alpha range below: after 17 steps alpha is 0.15,
        // after 18 it is 0.1.
        Assert.Equal(18, fadeSteps);
        // The 1.5 s wait plus one frame for each fade step, with 0.06 s of slack for whole frames.
        Assert.Equal(1.5f + 18 * GameWorld.Frame, w.Runtime.Time.RealTime - start, 0.06f);
        var alpha = Assert.Single(alphasAtFadeEnd);
        Assert.True(alpha <= 0.1f && alpha > 0.05f, $"alpha {alpha}");
        Assert.False(wnd.SceneObject.ActiveSelf);
        Assert.False(wnd.isFading);
        Assert.Equal(gameStart, w.Runtime.Time.Time); // none of it was game time
    }

    [Fact]
    public void ANoticeReplacedByAQuestionStaysAndItsFadeActionNeverRuns()
    {
        using var w = Menu();
        int fadeEnds = 0;
        PromptManager.SetPrompt(Title, "短通知", false, _fadeEndCallBack: () => fadeEnds++);
        var wnd = PromptManager.WindowFor(Title)!;
        w.Step(30);
        PromptManager.SetPrompt(Title, "没有足够的体力！", true);
        // Runs well past the notice's wait and fade, so a fade left over from it would show as a
        // lower alpha, a closed window or a count.
        w.Step(200);
        Assert.True(wnd.SceneObject.ActiveSelf);
        Assert.Equal(1f, wnd.thisGroup!.Alpha);
        Assert.Equal("没有足够的体力！", wnd.contentText!.Content);
        Assert.Equal(0, fadeEnds);
    }

    [Fact]
    public void AQuestionAskedFromTheConfirmActionIsNotClosedByTheFirstOne()
    {
        using var w = Menu();
        int second = 0;
        // The second question is asked while the first one's close is still pending and refills
        // the same window. That close must be dropped, or it would hide the new question a frame
        // later.
        PromptManager.SetPrompt(Title, "确定要观看广告获取体力吗？", true, null,
            () => PromptManager.SetPrompt(Title, "确定要观看广告获取金币吗？", true, () => second++));
        var wnd = PromptManager.WindowFor(Title)!;
        w.Click(wnd.ConfirmBtn!);
        w.Step(5);
        Assert.True(wnd.SceneObject.ActiveSelf);
        Assert.Equal("确定要观看广告获取金币吗？", wnd.contentText!.Content);
        w.Click(wnd.ConfirmBtn!);
        Assert.Equal(1, second);
    }

    [Fact]
    public void ANoticeShownFromAFadeEndActionRunsItsOwnFullCycle()
    {
        using var w = Menu();
        var ends = new List<string>();
        PromptManager.SetPrompt(Title, "one", false, _fadeEndCallBack: () =>
        {
            ends.Add("one");
            PromptManager.SetPrompt(Title, "two", false, _fadeEndCallBack: () => ends.Add("two"));
        });
        var wnd = PromptManager.WindowFor(Title)!;
        // A hundred frames have to cover the first notice's wait and its 18 fade steps, yet end
        // within the second one's wait, where alpha is still 1. Changing GameWorld.Frame or the
        // wait can break this.
        w.Step(100);
        Assert.Equal(new[] { "one" }, ends);
        Assert.True(wnd.SceneObject.ActiveSelf);
        Assert.Equal("two", wnd.contentText!.Content);
        Assert.Equal(1f, wnd.thisGroup!.Alpha);
        w.Step(100);
        Assert.Equal(new[] { "one", "two" }, ends);
        Assert.False(wnd.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutAPromptParentTheRequestIsDroppedWithAnError()
    {
        using var w = new GameWorld();
        // A scene holding one untagged object, so the lookup of the prompt parent finds nothing.
        w.Runtime.Scenes.Register(5, "bare", r => r.CreateObject("Nothing"));
        w.Runtime.Scenes.LoadNow(5);
        int ran = 0;
        PromptManager.SetPrompt(Title, "x", false, _fadeEndCallBack: () => ran++);
        Assert.True(w.Runtime.Log.Contains(PromptManager.MissingText, LogLevel.Error));
        Assert.Null(PromptManager.WindowFor(Title));
        // Waits out a full notice time, which shows that the dropped request left no timer behind
        // to run its action.
        w.Step(200);
        Assert.Equal(0, ran);
        Assert.Empty(w.Runtime.FindObjectsOfType<PromptWnd>(true));
    }

    [Fact]
    public void SomethingElseAtTheTemplatePathCountsAsMissing()
    {
        using var w = Menu();
        // Registered over the template after the menu is up: the parent exists, so only the wrong
        // kind of resource can cause the error.
        w.Runtime.Resources.Register(PromptManager.TemplatePath, "not a window");
        PromptManager.SetPrompt(Title, "x", true);
        Assert.True(w.Runtime.Log.Contains(PromptManager.MissingText, LogLevel.Error));
        Assert.Empty(w.Runtime.FindObjectsOfType<PromptWnd>(true));
    }

    [Fact]
    public void AfterTheParentGoesWithItsSceneWindowsAreMadeUnderTheNewOne()
    {
        using var w = Menu();
        PromptManager.SetPrompt(Title, "menu", true);
        var first = PromptManager.WindowFor(Title)!;
        w.Runtime.Scenes.Register(2, "Play", r => UI.Canvas(r, "PlayPrompts", 100).SceneObject.Tag = PromptManager.ParentTag);
        // Load takes effect on the next step, unlike LoadNow, so the old parent and its window are
        // there until then.
        w.Runtime.Scenes.Load(2);
        w.Step();
        Assert.True(first.IsDestroyed);

        PromptManager.SetPrompt(Title, "play", true);
        var second = PromptManager.WindowFor(Title)!;
        // The first window was queued when made and then destroyed with its scene, so the manager
        // must not hand it out again, by queue or by title.
        Assert.NotSame(first, second);
        Assert.Equal("PlayPrompts", second.Transform.Parent!.Name);
        Assert.True(second.SceneObject.ActiveSelf);
    }
}
