using Evosaur.Engine;

/// <summary>Everything designers made, registered with a world: templates, sounds and scenes.</summary>
public static class GameContent
{
    public static void Register(Runtime runtime)
    {
        ScreenTemplates.Register(runtime);
        SoundAssets.Register(runtime);
        runtime.Scenes.Register(MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
        runtime.Scenes.Register(-1, UIDemoScene.Name, UIDemoScene.Build);
    }
}
