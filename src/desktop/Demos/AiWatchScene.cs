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

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(-1, Name, rt => Build(rt));
        // The same, with the camera coming down after a while onto a chase or onto a fight.
        runtime.Scenes.Register(-1, Name + "-hunt", rt => Build(rt).Wanted = new[] { "Hunt", "ToHunt" });
        runtime.Scenes.Register(-1, Name + "-battle", rt => Build(rt).Wanted = new[] { "Battle", "Contest" });
        // The play scene with the player's dinosaur killed after two seconds: the revive question.
        runtime.Scenes.Register(-1, "play-revive", BuildRevive);
    }

    private static void BuildRevive(Runtime rt)
    {
        PlayScene.Build(rt);
        rt.CreateObject("Killer").AddComponent<KillPlayerAfter>();
    }

    private static AiWatchCamera Build(Runtime rt)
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
        return cam.SceneObject.AddComponent<AiWatchCamera>();
    }
}

/// <summary>Empties the player's health once, two seconds in.</summary>
internal sealed class KillPlayerAfter : Component
{
    private bool _done;

    protected override void FixedUpdate()
    {
        if (_done || Time.Time < 2f || ParameterManager.Of(Runtime)?.creature is not { } player) return;
        _done = true;
        player.health = 0f;
    }
}
