using Evosaur.Engine;

namespace Evosaur.Game.Tests;

[Collection(GameCollection.Name)]
public class EnterWorldTests
{
    [Fact]
    public void TheMenusEnterButtonLoadsThePlaySceneThroughTheLoadingScreen()
    {
        using var w = new GameWorld().WithPlayScene().WithMenu();
        var menu = w.Runtime.Find("Main_UI")!.GetComponent<Main_UI>()!;
        Assert.NotNull(menu.enterWorld);
        w.Click(menu.enterWorld!);
        Assert.False(menu.SceneObject.ActiveSelf);
        Assert.NotNull(w.Runtime.Find("LoadingUI"));
        w.Step(60); // the loading screen holds the finished load for half a second
        Assert.True(w.Runtime.Scenes.IsLoaded(Main_UI.PlaySceneIndex));
        Assert.NotNull(w.Runtime.Find("PlayMarker"));
        Assert.Equal(5, w.App.Powers); // entering the world costs nothing yet
    }
}
