using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The play scene (build index 2): the world, the world settings on the main camera, the player's dinosaur with
/// its camera, controls and HUD, and the herds of the layout placed as the scene's own dinosaurs.
/// </summary>
public static class PlayScene
{
    public const int BuildIndex = 2;
    public const string Name = "Play";

    // The heavy, object-free part of the load runs while the loading screen shows.
    public static void Register(Runtime runtime) => runtime.Scenes.Register(BuildIndex, Name, PlayLoading.Prepare, (rt, load) => load.Build(rt));

    public static PlayWorld Build(Runtime rt) => Build(rt, PlayWorldPlan.Make());

    public static PlayWorld Build(Runtime rt, PlayWorldPlan plan)
    {
        var world = BuildWorld(rt, plan);
        var player = PlayerSetup.Build(rt, world);
        int n = 0;
        // Kept in the layout's order (a species that cannot spawn leaves a gap), for the herds' target groups.
        var herd = new List<SceneObject?>();
        foreach (var m in world.Layout.Members)
        {
            if (!CreatureTemplates.CanSpawn(rt, m.Species))
            {
                herd.Add(null);
                continue;
            }
            var o = Spawn(rt, m, ++n);
            PlayerSetup.AddEnemy(o, player.levelData!, m.SizeMultiplier);
            herd.Add(o);
        }
        PlayCombat.Build(rt, world, herd);
        return world;
    }

    /// <summary>The world and the world settings on its main camera, without dinosaurs.</summary>
    public static PlayWorld BuildWorld(Runtime rt) => BuildWorld(rt, PlayWorldPlan.Make());

    public static PlayWorld BuildWorld(Runtime rt, PlayWorldPlan plan)
    {
        var world = PlayWorld.Create(rt, plan);
        var manager = world.MainCamera.SceneObject.AddComponent<Manager>();
        manager.waterLayer = WorldSettings.WaterLayer;
        manager.waterAlt = WorldSettings.WaterAltitude;
        manager.useIK = true;
        manager.UseTerrain(world.Terrain);
        LakeWater.Fit(rt, world.Waters, world.MainCamera, world.Sun);
        return world;
    }

    /// <summary>A dinosaur of the layout; named without "(Clone)" because it belongs to the scene from the start.</summary>
    public static SceneObject Spawn(Runtime rt, HerdMember m, int number)
    {
        var o = rt.Instantiate(CreatureTemplates.Of(rt, m.Species), m.Position, Angles.FromEuler(0, m.Yaw, 0));
        o.Name = $"{m.Species} {number}";
        o.Transform.LocalScale = new Vector3(m.SizeMultiplier);
        if (o.GetComponent<Creature>() is { } c)
        {
            c.bodyTexture = (Skin)m.Skin;
            c.eyesTexture = (Eyes)m.Eyes;
        }
        return o;
    }
}
