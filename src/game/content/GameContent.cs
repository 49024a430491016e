using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Registers the game's scenes and assets with a runtime.</summary>
public static class GameContent
{
    public static void Register(Runtime runtime)
    {
        StartScene.Register(runtime);
        AdParamAsset.Register(runtime);
    }
}
