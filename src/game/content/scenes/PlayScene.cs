using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The play scene (build index 2): the world, the world settings on the main camera, and the herds of the layout
/// placed as the scene's own dinosaurs.
/// </summary>
public static class PlayScene
{
    public const int BuildIndex = 2;
    public const string Name = "Play";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(BuildIndex, Name, rt => Build(rt));

    public static PlayWorld Build(Runtime rt)
    {
        var world = BuildWorld(rt);
        int n = 0;
        var herd = new List<SceneObject>();
        foreach (var m in world.Layout.Members) herd.Add(Spawn(rt, m, ++n));
        PlayCombat.Build(rt, world, herd);
        FrameFirstHerd(world);
        return world;
    }

    /// <summary>Until the follow camera takes over, a low view across the nearest herd toward its lake.</summary>
    private static void FrameFirstHerd(PlayWorld world)
    {
        if (world.Layout.Herds.Count == 0) return;
        var start = world.Layout.PlayerStart.Position;
        var herd = world.Layout.Herds.OrderBy(h => Vector3.DistanceSquared(h.Centre, start)).First();
        var lake = world.Lakes[Math.Clamp(herd.Lake, 0, world.Lakes.Count - 1)];
        var lakeCentre = new Vector3(lake.Centre.X, WorldSettings.WaterAltitude, lake.Centre.Y);
        var away = herd.Centre - lakeCentre;
        away.Y = 0;
        away = away.LengthSquared() > 1f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var eye = herd.Centre + away * 48f;
        eye.Y = world.Terrain.SampleHeight(eye) + world.Terrain.Position.Y + 7f;
        var cam = world.MainCamera.Transform;
        cam.Position = eye;
        cam.LookAt(herd.Centre + new Vector3(0, 4f, 0));
    }

    /// <summary>The world and the world settings on its main camera, without dinosaurs.</summary>
    public static PlayWorld BuildWorld(Runtime rt)
    {
        var world = PlayWorld.Build(rt);
        var manager = world.MainCamera.SceneObject.AddComponent<Manager>();
        manager.waterLayer = WorldSettings.WaterLayer;
        manager.waterAlt = WorldSettings.WaterAltitude;
        manager.UseTerrain(world.Terrain);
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
