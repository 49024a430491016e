using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Desktop.Demos;

/// <summary>
/// "ai-watch": the play scene with nobody at the controls, seen from high above the valley so that every herd
/// is in view and none is culled; for watching (and recording with --report) the herds' own lives. The player's
/// dinosaur stands idle where it spawned; when the herds kill it, the revive question is answered for it.
/// </summary>
internal static class AiWatchScene
{
    public const string Name = "ai-watch";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(-1, Name, Build);

    private static void Build(Runtime rt)
    {
        var world = PlayScene.Build(rt);
        var cam = world.MainCamera;
        // Nobody follows the player here.
        if (cam.GetComponent<ThirdCamera>() is { } follow) follow.Enabled = false;
        cam.FarClip = 2500f;
        cam.FieldOfView = 75f;
        cam.Transform.Position = new Vector3(0f, 950f, -1f);
        cam.Transform.Rotation = Angles.LookRotation(new Vector3(0f, -950f, 1f));
        rt.CreateObject("AutoRevive").AddComponent<AutoReviveAnswer>();
    }
}
