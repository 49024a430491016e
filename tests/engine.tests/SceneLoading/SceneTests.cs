/*
 * Checks how a runtime swaps scenes: at the end of a step for a plain load, in two stages for a
 * background load, and not at all for an index nobody registered. The tests share a helper that
 * registers scenes 0 and 1 and loads 0 at once, so a switch shows as one scene's object replacing
 * the other's. Time moves only through Step, so each test decides when a pending load may finish.
 */
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public class SceneTests
{
    private static Runtime WithTwoScenes()
    {
        var rt = TestRuntime.Create();
        rt.Scenes.Register(0, "first", r => r.CreateObject("inFirst"));
        rt.Scenes.Register(1, "second", r => r.CreateObject("inSecond"));
        rt.Scenes.LoadNow(0);
        return rt;
    }

    [Fact]
    public void SurvivorsStayAcrossALoadAndTheRestGo()
    {
        using var rt = WithTwoScenes();
        var keep = rt.CreateObject("keep");
        rt.CreateObject("child", keep.Transform);
        // Only the parent is marked; the child lives on because it hangs beneath it.
        rt.MarkSurvivesSceneLoad(keep);
        rt.Scenes.Load(1);
        Assert.NotNull(rt.Find("inFirst")); // the switch happens at the end of the frame
        rt.Step(0.02f);
        Assert.Null(rt.Find("inFirst"));
        Assert.NotNull(rt.Find("inSecond"));
        Assert.NotNull(rt.Find("keep/child"));
        Assert.True(rt.Scenes.IsLoaded(1));
        Assert.False(rt.Scenes.IsLoaded(0));
    }

    [Fact]
    public void BackgroundLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        using var rt = WithTwoScenes();
        var op = rt.Scenes.LoadAsync(1)!;
        op.AllowSceneActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;
        // With activation held back, ten frames neither raise the progress past 0.9 nor unload
        // scene 0.
        for (int i = 0; i < 10; i++) rt.Step(0.02f);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.True(rt.Scenes.IsLoaded(0));
        op.AllowSceneActivation = true;
        rt.Step(0.02f);
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.True(rt.Scenes.IsLoaded(1));
    }

    [Fact]
    public void UnknownSceneIsLoggedNotThrown()
    {
        using var rt = WithTwoScenes();
        Assert.Null(rt.Scenes.LoadAsync(9));
        Assert.True(rt.Log.Contains("not registered", LogLevel.Error));
    }
}
