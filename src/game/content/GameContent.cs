using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Content;

/// <summary>Everything designers made, registered with a world: templates, sounds, assets and scenes.</summary>
public static class GameContent
{
    public static void Register(Runtime runtime)
    {
        // The first screens' pictures are painted in code: start on them while the host opens its window.
        StartScenery.PaintAhead();
        MenuArt.PaintAhead();
        ScreenTemplates.Register(runtime);
        SoundAssets.Register(runtime);
        WaterEffects.Register(runtime);
        AdParamAsset.Register(runtime);
        StartScene.Register(runtime);
        CreatureTemplates.Register(runtime);
        LevelTable.Register(runtime);
        FloatingText.Register(runtime);
        PlayScene.Register(runtime);
        runtime.Scenes.Register(MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
        runtime.Scenes.Register(-1, UIDemoScene.Name, UIDemoScene.Build);
    }
}
