/*
 * Loads scenes through GameEntry.Scene by index and by name and checks what outlives the change.
 * The loads run over several frames, so the tests step the world until Loading stops running
 * before they look at the result. A name that is not registered must end the load at once and
 * leave the first scene in place.
 */
using Oru;

namespace Evosaur.Game.Tests;

public class SceneLoadTests
{
    [Fact]
    public void LoadingTheGameSceneKeepsTheBootObjectTheRegistryAndPendingCallbacks()
    {
        using var w = World.Create();
        w.Step();
        var got = new List<int>();
        // Registered before the load and answered only after it, so the callback has to outlive
        // the scene change to put 1 into the list.
        GameEntry.HUAWEISDK!.HUAWEIADVideoPlay(null, got.Add);
        var advise = w.Screen!.Advise!;

        GameEntry.Scene!.LoadSceneAsync(1);
        Assert.True(advise.ActiveSelf);
        Assert.True(GameEntry.Scene.IsID);
        Assert.Equal(1, GameEntry.Scene.sceneID);

        var loading = GameEntry.Scene.Loading!;
        w.StepUntil(() => !loading.IsRunning);
        Assert.True(w.Runtime.Scenes.IsLoaded(1));
        Assert.NotNull(w.Runtime.Find("MenuThing"));
        Assert.False(advise.ActiveSelf); // hidden once the load is done
        Assert.True(w.Boot.SurvivesSceneLoad);
        Assert.False(GameEntry.HUAWEISDK.IsDestroyed);
        Assert.NotNull(w.Runtime.Find(CommonSDKComponent.ReceiverName));

        w.Reply(305, 1);
        w.Step();
        Assert.Equal(new[] { 1 }, got);
    }

    [Fact]
    public void TheLastOverloadCalledDecidesIndexOrName()
    {
        using var w = World.Create();
        w.Runtime.Scenes.Register(2, "Play", rt => rt.CreateObject("PlayThing"));
        w.Step();
        var loader = GameEntry.Scene!;

        loader.LoadSceneAsync(2);
        w.StepUntil(() => !loader.Loading!.IsRunning);
        Assert.True(w.Runtime.Scenes.IsLoaded(2));

        // The index stays at 2 from the earlier call, so only IsID tells the loader to go by name
        // here.
        loader.LoadSceneAsync(PlatformMessage.SCENE_GAME);
        Assert.False(loader.IsID);
        Assert.Equal(2, loader.sceneID); // left as it was; the name is used
        w.StepUntil(() => !loader.Loading!.IsRunning);
        Assert.Equal(PlatformMessage.SCENE_GAME, w.Runtime.Scenes.ActiveName);
        Assert.NotNull(w.Runtime.Find("MenuThing"));
    }

    [Fact]
    public void AnUnknownSceneEndsTheLoadWithTheEnginesError()
    {
        using var w = World.Create();
        w.Step();
        GameEntry.Scene!.LoadSceneAsync("Nowhere");
        // Checked without a step: the failed load is over by the time the call returns.
        Assert.False(GameEntry.Scene.Loading!.IsRunning);
        Assert.True(w.Log.Contains("Scene \"Nowhere\" is not registered."));
        Assert.True(w.Runtime.Scenes.IsLoaded(0));
    }
}
