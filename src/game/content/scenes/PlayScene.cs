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

    // The heavy, object-free part of the load runs while the loading screen shows; a window spreads the build over
    // frames behind it.
    public static void Register(Runtime runtime) =>
        runtime.Scenes.RegisterInSteps(BuildIndex, Name, PlayLoading.Prepare, (rt, load) => load.BuildInSteps(rt));

    public static PlayWorld Build(Runtime rt) => Build(rt, PlayWorldPlan.Make());

    public static PlayWorld Build(Runtime rt, PlayWorldPlan plan)
    {
        PlayWorld? world = null;
        foreach (var _ in BuildInSteps(rt, plan, w => world = w)) { }
        return world!;
    }

    /// <summary>The same build a piece per step: the world's parts, the player, the herds a few at a time, the combat.</summary>
    public static IEnumerable<bool> BuildInSteps(Runtime rt, PlayWorldPlan plan, Action<PlayWorld>? built = null)
    {
        PlayWorld? made = null;
        foreach (var step in BuildWorldInSteps(rt, plan, w => made = w)) yield return step;
        var world = made!;
        yield return true;
        var player = PlayerSetup.Build(rt, world);
        yield return true;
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
            if (n % HerdPiece == 0) yield return true;
        }
        PlayCombat.Build(rt, world, herd);
        built?.Invoke(world);
    }

    /// <summary>Dinosaurs of the layout placed in one piece of a build spread over frames.</summary>
    private const int HerdPiece = 6;

    /// <summary>The world and the world settings on its main camera, without dinosaurs.</summary>
    public static PlayWorld BuildWorld(Runtime rt) => BuildWorld(rt, PlayWorldPlan.Make());

    public static PlayWorld BuildWorld(Runtime rt, PlayWorldPlan plan)
    {
        PlayWorld? world = null;
        foreach (var _ in BuildWorldInSteps(rt, plan, w => world = w)) { }
        return world!;
    }

    private static IEnumerable<bool> BuildWorldInSteps(Runtime rt, PlayWorldPlan plan, Action<PlayWorld> built)
    {
        PlayWorld? made = null;
        foreach (var step in PlayWorld.CreateInSteps(rt, plan, w => made = w)) yield return step;
        var world = made!;
        var manager = world.MainCamera.SceneObject.AddComponent<Manager>();
        manager.waterLayer = WorldSettings.WaterLayer;
        manager.waterAlt = WorldSettings.WaterAltitude;
        manager.useIK = true;
        manager.UseTerrain(world.Terrain);
        yield return true;
        LakeWater.Fit(rt, world.Waters, world.MainCamera, world.Sun);
        built(world);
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
