using Evosaur.Engine;
using Oru;

namespace Evosaur.Game.Content;

/// <summary>The start scene's boot object: <see cref="GameEntry"/> and its eight named children.</summary>
public static class BootObject
{
    public const string Name = "GameEntry";

    /// <summary>
    /// Builds the boot object. <paramref name="fillCanvas"/> puts the startup screen on the "Canvas" child;
    /// add the boot object inside a scene builder so every creation step runs after the tree is complete.
    /// </summary>
    public static SceneObject Create(Runtime runtime, Action<SceneObject>? fillCanvas = null)
    {
        var boot = runtime.CreateObject(Name);
        var canvas = runtime.CreateObject("Canvas", boot.Transform);
        fillCanvas?.Invoke(canvas);
        runtime.CreateObject("CommonSDK", boot.Transform).AddComponent<CommonSDKComponent>();
        runtime.CreateObject("VIVOSDK", boot.Transform).AddComponent<VIVOSDKComponent>();
        runtime.CreateObject("OPPOSDK", boot.Transform).AddComponent<OPPOSDKComponent>();
        runtime.CreateObject("HUAWEISDK", boot.Transform).AddComponent<HUAWEISDKComponent>();
        runtime.CreateObject("OhayooSDK", boot.Transform).AddComponent<OhayooSDKComponent>();
        runtime.CreateObject("XiaoMiSDK", boot.Transform).AddComponent<XiaoMiSDKComponent>();
        runtime.CreateObject("SceneMgr", boot.Transform).AddComponent<SceneComponent>();
        boot.AddComponent<GameEntry>();
        return boot;
    }
}
