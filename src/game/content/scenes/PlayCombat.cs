using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The play scene's fighting side: blood, the herds' target groups, practice dummies, the revive panel and the AI record.</summary>
public static class PlayCombat
{
    public static void Build(Runtime rt, PlayWorld world, IReadOnlyList<SceneObject> herdMembers)
    {
        if (world.MainCamera.GetComponent<Manager>() is { } manager) manager.blood = BloodEffect.Of(rt);
        HerdTargets.Apply(rt, world.Layout, herdMembers);
        HerdTargets.SetVitals(herdMembers);
        HerdTargets.PlaceDummies(rt, world.Terrain, world.Layout.PlayerStart);
        RevivePanel.Build(rt);
        world.MainCamera.SceneObject.AddComponent<AiRecorder>();
    }
}
