using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The play scene's fighting side: blood, the herds' target groups, practice dummies, the revive panel and the AI record.</summary>
public static class PlayCombat
{
    public static void Build(Runtime rt, PlayWorld world, IReadOnlyList<SceneObject?> herdMembers)
    {
        if (world.MainCamera.GetComponent<Manager>() is { } manager) manager.blood = BloodEffect.Of(rt);
        HerdTargets.Apply(rt, world.Layout, herdMembers);
        HerdTargets.SetVitals(herdMembers);
        HerdTargets.PlaceDummies(rt, world.Terrain, world.Layout.PlayerStart);
        RevivePanel.Build(rt);
        WorldEdge(rt);
        world.MainCamera.SceneObject.AddComponent<AiRecorder>();
    }

    /// <summary>
    /// Unseen walls just inside the terrain's edge: a chase or a flight would otherwise carry a dinosaur off the
    /// ground, where no path point is ever found again. Paths and sight lines stop at them like at a boulder.
    /// </summary>
    private static void WorldEdge(Runtime rt)
    {
        const float inset = 6f, thick = 4f, height = 400f;
        float half = WorldSettings.Size / 2f - inset;
        var c = WorldSettings.Corner + new Vector3(WorldSettings.Size / 2f, 0f, WorldSettings.Size / 2f);
        var edge = rt.CreateObject("WorldEdge");
        (Vector3 At, Vector3 Size)[] walls =
        {
            (new Vector3(c.X - half, height / 2f, c.Z), new Vector3(thick, height, 2f * half)),
            (new Vector3(c.X + half, height / 2f, c.Z), new Vector3(thick, height, 2f * half)),
            (new Vector3(c.X, height / 2f, c.Z - half), new Vector3(2f * half, height, thick)),
            (new Vector3(c.X, height / 2f, c.Z + half), new Vector3(2f * half, height, thick)),
        };
        foreach (var (at, size) in walls)
        {
            var wall = rt.CreateObject("Wall", edge.Transform);
            wall.Transform.Position = at;
            wall.AddComponent<BoxCollider>().Size = size;
        }
    }
}
