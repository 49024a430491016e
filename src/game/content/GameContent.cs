using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Content;

/// <summary>Everything designers made, registered with a world: templates, sounds, assets and scenes.</summary>
public static class GameContent
{
    /// <summary>
    /// Starts making, on the thread pool, what the first screens need and takes a moment: the music and the sounds,
    /// the pictures painted in code. A host may call it before anything else; each is made once a process.
    /// </summary>
    public static void MakeAheadForStart()
    {
        SoundAssets.StartMaking();
        StartScenery.PaintAhead();
        MenuArt.PaintAhead();
    }

    public static void Register(Runtime runtime)
    {
        MakeAheadForStart();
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
