using Evosaur.Desktop.Channel;
using Evosaur.Engine;
using Evosaur.Game.Content;
using Oru;
using Oru.ADParam;

namespace Evosaur.Desktop.Tests;

/// <summary>
/// A headless runtime with the desktop stand-in as its platform side and the real start scene (plus, when asked,
/// the ad object); no window. Frames are 0.02 s of real and game time.
/// </summary>
internal sealed class StandInWorld : IDisposable
{
    public const float Frame = 0.02f;

    public StandInWorld(StandInOptions options, bool withAds = true, bool gameScene = false)
    {
        ProcessWide.ResetAll();
        ChannelSettings.Current = new ChannelSettings { SwitchFileHost = "", IpLookupHost = "" };
        StandIn = new PlatformStandIn(options);
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = 3,
            StorePath = Path.Combine(Path.GetTempPath(), "evosaur-desktop-tests", Guid.NewGuid().ToString("N"), "store.json"),
            Platform = StandIn,
            RethrowExceptions = true,
        });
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

    public Runtime Runtime { get; }
    public PlatformStandIn StandIn { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public void Wait(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Presses and releases the pointer at the middle of <paramref name="target"/> on screen.</summary>
    public void Click(Component target)
    {
        var rect = RectTransform.Of(target.SceneObject).ScreenRect;
        Assert.True(target.SceneObject.ActiveInHierarchy, $"{target.Name} is not showing");
        var ui = Runtime.GetSystem<UIEventSystem>();
        ui.Process(new[] { new PointerSample(0, rect.Center, true) });
        ui.Process(new[] { new PointerSample(0, rect.Center, false) });
    }

    public void Dispose()
    {
        Runtime.Dispose();
        ProcessWide.ResetAll();
    }
}
