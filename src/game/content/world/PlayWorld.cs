using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The play scene's world: a 1 km² terrain of hills with five lakes (shallow shelves, deeper middles) at the
/// water altitude, a water surface and trigger volume per lake on <see cref="WorldSettings.WaterLayer"/>,
/// trees and boulders as obstacles on layer 0, the main camera, a warm sun with fog, and the herd layout.
/// Every choice comes from one random source with a fixed seed, so the world is the same on every run.
/// </summary>
public sealed class PlayWorld
{
    private PlayWorld(TerrainShape shape, Terrain terrain, Camera camera, Light sun, List<SceneObject> waters, List<SceneObject> obstacles,
        List<ObstaclePlacement> placements, HerdLayout layout)
    {
        Shape = shape;
        Terrain = terrain;
        MainCamera = camera;
        Sun = sun;
        Waters = waters;
        Obstacles = obstacles;
        Placements = placements;
        Layout = layout;
    }

    public TerrainShape Shape { get; }
    public IReadOnlyList<Lake> Lakes => Shape.Lakes;
    public Terrain Terrain { get; }
    public Camera MainCamera { get; }
    public Light Sun { get; }

    /// <summary>One object per lake, at the water altitude over the lake's centre.</summary>
    public IReadOnlyList<SceneObject> Waters { get; }

    public IReadOnlyList<SceneObject> Obstacles { get; }
    public IReadOnlyList<ObstaclePlacement> Placements { get; }
    public HerdLayout Layout { get; }

    public const int TreeCount = 230;
    public const int RockCount = 90;
    public const int BushCount = 700;

    public static PlayWorld Build(Runtime runtime) => Create(runtime, PlayWorldPlan.Make());

    /// <summary>The world's objects from a plan made beforehand (possibly on another thread).</summary>
    public static PlayWorld Create(Runtime runtime, PlayWorldPlan plan)
    {
        PlayWorld? world = null;
        foreach (var _ in CreateInSteps(runtime, plan, w => world = w)) { }
        return world!;
    }

    /// <summary>The same objects a piece per step (the ground, the lakes, the props, the ground cover, the sky), then <paramref name="done"/>.</summary>
    public static IEnumerable<bool> CreateInSteps(Runtime runtime, PlayWorldPlan plan, Action<PlayWorld> done)
    {
        var shape = plan.Shape;
        var terrain = BuildTerrain(runtime, plan);
        var layout = Grounded(plan.Layout, terrain);
        yield return true;
        var waters = new List<SceneObject>();
        foreach (var lake in shape.Lakes) waters.Add(WaterBodies.Create(runtime, lake));
        yield return true;
        var obstacles = Props.Create(runtime, plan.Placements, plan.Models);
        yield return true;
        GroundCover.Create(runtime, plan.Bushes);
        yield return true;

        var camera = CreateCamera(runtime, layout.PlayerStart);
        var sun = Sky.Apply(runtime);
        done(new PlayWorld(shape, terrain, camera, sun, waters, obstacles, plan.Placements, layout));
    }

    private static Terrain BuildTerrain(Runtime runtime, PlayWorldPlan plan)
    {
        var obj = runtime.CreateObject("Terrain");
        obj.Layer = WorldSettings.GroundLayer;
        obj.Transform.Position = WorldSettings.Corner;
        var terrain = obj.AddComponent<Terrain>();
        terrain.Size = new Vector3(WorldSettings.Size, WorldSettings.HeightRange, WorldSettings.Size);
        terrain.SetHeights(plan.Heights);
        var look = obj.AddComponent<TerrainAppearance>();
        look.ShoreHeight = WorldSettings.WaterAltitude;
        look.SandBand = 1.6f;
        look.Sand = new Color(0.88f, 0.8f, 0.57f);
        look.Mud = new Color(0.52f, 0.46f, 0.33f);
        look.Grass = new Color(0.42f, 0.62f, 0.27f);
        look.DryGrass = new Color(0.64f, 0.63f, 0.35f);
        look.Rock = new Color(0.52f, 0.49f, 0.45f);
        look.RockSlope = 0.17f;
        look.DryHeight = 76f;
        obj.AddComponent<TerrainCollider>().PreparedMesh = plan.CollisionMesh;
        // The terrain drawer takes its material from a renderer on the terrain's object: faceted like the props,
        // with a patchy tint over the height and slope colours.
        obj.AddComponent<MeshRenderer>().Material = new Material("Terrain") { FlatShaded = true, MainTexture = plan.GroundDetail };
        return terrain;
    }

    /// <summary>Puts every spawn on the terrain's own surface (its triangles, not the smooth height function).</summary>
    private static HerdLayout Grounded(HerdLayout layout, Terrain terrain)
    {
        Vector3 On(Vector3 p) => new(p.X, terrain.Position.Y + terrain.SampleHeight(p), p.Z);
        return layout with
        {
            Herds = layout.Herds.Select(h => h with { Centre = On(h.Centre) }).ToList(),
            Members = layout.Members.Select(m => m with { Position = On(m.Position) }).ToList(),
            PlayerStart = layout.PlayerStart with { Position = On(layout.PlayerStart.Position) },
        };
    }

    private static Camera CreateCamera(Runtime runtime, SpawnPoint start)
    {
        var obj = runtime.CreateObject("Main Camera");
        obj.Tag = "MainCamera";
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.5f;
        cam.FarClip = 1000f;
        cam.Clear = CameraClear.Skybox;
        cam.Background = Sky.Zenith;
        // Behind and above the start, looking over it toward the lake, as the follow camera will.
        obj.Transform.Position = start.Position - start.Forward * 30f + Vector3.UnitY * 12f;
        obj.Transform.LookAt(start.Position + Vector3.UnitY * 3f);
        return cam;
    }
}
