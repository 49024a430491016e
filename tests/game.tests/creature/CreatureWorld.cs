using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>
/// A small headless world for creature tests: an optional terrain (flat or sloped along x), the main camera
/// with its <see cref="Manager"/>, and creatures built from the species rigs. Frames are one physics step.
/// </summary>
internal sealed class CreatureWorld : IDisposable
{
    public const float Step = 0.02f;
    public const int WaterLayer = 4;

    private readonly string _store = TestFiles.NewStorePath();

    private CreatureWorld(int seed)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            StorePath = _store,
            RethrowExceptions = true,
        });
    }

    public Runtime Runtime { get; }
    public Terrain? Terrain { get; private set; }
    public Camera Camera { get; private set; } = null!;
    public Manager Manager { get; private set; } = null!;

    /// <summary>A world whose ground is a terrain of <paramref name="size"/> metres square with its corner at (−size/2, 0, −size/2).</summary>
    /// <param name="height">Ground height at the origin.</param>
    /// <param name="slope">Rise per metre along +x.</param>
    /// <param name="slopeZ">Rise per metre along +z.</param>
    public static CreatureWorld WithTerrain(float height = 60f, float slope = 0f, float size = 512f, int seed = 7,
        Action<Manager>? settings = null, int resolution = 129, float slopeZ = 0f, float top = 200f)
    {
        var w = new CreatureWorld(seed);
        var land = w.Runtime.CreateObject("Terrain");
        land.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
        var terrain = land.AddComponent<Terrain>();
        terrain.Size = new Vector3(size, top, size);
        var heights = new float[resolution, resolution];
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
            {
                float wx = -size / 2f + x * size / (resolution - 1);
                float wz = -size / 2f + z * size / (resolution - 1);
                heights[z, x] = Math.Clamp((height + slope * wx + slopeZ * wz) / top, 0f, 1f);
            }
        terrain.SetHeights(heights);
        land.AddComponent<TerrainCollider>();
        w.Terrain = terrain;
        w.AddCamera(settings);
        return w;
    }

    /// <summary>A world without a terrain: ground is whatever colliders the test adds, sampled by rays.</summary>
    public static CreatureWorld WithoutTerrain(int seed = 7, Action<Manager>? settings = null)
    {
        var w = new CreatureWorld(seed);
        w.AddCamera(m =>
        {
            m.useRaycast = true;
            settings?.Invoke(m);
        });
        return w;
    }

    private void AddCamera(Action<Manager>? settings)
    {
        var cam = Runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        Camera = cam.AddComponent<Camera>();
        Manager = cam.AddComponent<Manager>();
        Manager.waterLayer = WaterLayer;
        Manager.useIK = true;
        settings?.Invoke(Manager);
    }

    /// <summary>A static box collider (layer 0 unless given) whose top face is at <paramref name="top"/>.</summary>
    public SceneObject Box(Vector3 centre, Vector3 size, int layer = 0, bool trigger = false, string name = "Box")
    {
        var o = Runtime.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = centre;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return o;
    }

    /// <summary>A water plane trigger on the water layer at the Manager's water altitude.</summary>
    public SceneObject Water(float halfSize = 200f) =>
        Box(new Vector3(0f, Manager.waterAlt - 0.05f, 0f), new Vector3(2f * halfSize, 0.1f, 2f * halfSize), WaterLayer, trigger: true, name: "Water");

    public float GroundAt(float x, float z) => Terrain == null ? 0f : Terrain.SampleHeight(new Vector3(x, 0f, z)) + Terrain.Position.Y;

    /// <summary>A creature of species component <typeparamref name="T"/> standing on the ground at (x, z), facing <paramref name="yaw"/>.</summary>
    public T Spawn<T>(float x, float z, float yaw = 0f, string? species = null, Action<T>? before = null) where T : DinoCreature, new()
    {
        var shape = DinoShape.Of(species ?? SpeciesOf(typeof(T))) ?? DinoShape.Carn;
        var o = DinoRig.Build<T>(Runtime, shape);
        o.Transform.Position = new Vector3(x, GroundAt(x, z), z);
        o.Transform.Rotation = Angles.FromEuler(0f, yaw, 0f);
        var c = o.GetComponent<T>()!;
        before?.Invoke(c);
        return c;
    }

    private static string SpeciesOf(Type t)
    {
        for (var k = t; k != null; k = k.BaseType)
            if (k == typeof(Carn) || k == typeof(Rex) || k == typeof(Bary)) return k.Name;
        return "Carn";
    }

    /// <summary>Points the camera at <paramref name="target"/> from <paramref name="from"/>.</summary>
    public void Look(Vector3 from, Vector3 target)
    {
        Camera.Transform.Position = from;
        Camera.Transform.Rotation = Angles.LookRotation(target - from);
    }

    public void Steps(int n) => Runtime.RunFixedSteps(n);

    /// <summary>
    /// Lets <paramref name="c"/> start (creation step, first frame) and then switches its own pipeline off, so a
    /// test can call its operations one by one on the real rig and physics.
    /// </summary>
    public T Hold<T>(T c, bool kinematic = false) where T : DinoCreature
    {
        Steps(1);
        c.Enabled = false;
        if (kinematic) c.body!.IsKinematic = true;
        return c;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        TestFiles.DeleteStore(_store);
    }
}

/// <summary>A controller that writes its animator parameters from the test instead of the AI.</summary>
internal class DrivenCarn : Carn
{
    public int AiSteps;
    public int InputSteps;
    public readonly List<(string Text, Color Colour)> Texts = new();
    public int Revives;

    public override void AICore(int idle1, int idle2, int idle3, int idle4, int eat, int drink, int sleep) => AiSteps++;

    public override void GetUserInputs(int idle1, int idle2, int idle3, int idle4, int eat, int drink, int sleep, int rise) => InputSteps++;

    protected override void SetDamageText(string text, Color colour) => Texts.Add((text, colour));

    public override System.Collections.IEnumerator HandleReBornRequest()
    {
        Revives++;
        yield break;
    }
}

internal sealed class DrivenRex : Rex
{
    public override void AICore(int idle1, int idle2, int idle3, int idle4, int eat, int drink, int sleep) { }
}

internal sealed class DrivenBary : Bary
{
    public override void AICore(int idle1, int idle2, int idle3, int idle4, int eat, int drink, int sleep) { }
}
