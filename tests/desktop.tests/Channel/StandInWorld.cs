using Evosaur.Desktop.Channel;
using Evosaur.Engine;
using Evosaur.Game.Content;
using Oru;

namespace Evosaur.Desktop.Tests;

/// <summary>
/// A headless runtime with the desktop stand-in as its platform side and the real start scene (plus, when asked,
/// the ad object); no window. Frames are 0.02 s of real and game time.
/// </summary>
internal sealed class StandInWorld : TestWorld
{
    public StandInWorld(StandInOptions options, bool withAds = true, bool gameScene = false)
        : this(new PlatformStandIn(options), withAds, gameScene)
    {
    }

    private StandInWorld(PlatformStandIn standIn, bool withAds, bool gameScene)
        : base(new TestWorldOptions { Seed = 3, Platform = standIn })
    {
        StandIn = standIn;
        StandIn.Attach(Runtime);
        AdParamAsset.Register(Runtime);
        Runtime.Scenes.Register(0, PlatformMessage.SCENE_STARE, rt =>
        {
            StartScene.Build(rt);
            if (withAds) AdObject.Create(rt);
        });
        if (gameScene) Runtime.Scenes.Register(1, PlatformMessage.SCENE_GAME, rt => rt.CreateObject("GameThing"));
        Runtime.Scenes.LoadNow(0);
    }

    public PlatformStandIn StandIn { get; }
}
