using System.Numerics;
using BenchmarkDotNet.Attributes;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Bench;

/// <summary>
/// One frame of one physics step (0.02 s) with N creatures of the three species on a 257 × 257 terrain,
/// each walking, running, turning and stopping on a scripted loop: the species pipeline (vitals, pushes,
/// state table, posing angles), physics, animation, after-animation posing with ground sampling and foot
/// placement, and the visibility pass. Active: a wide camera high above sees every creature. Culled: the
/// camera is far away and looks elsewhere, so every creature stops after its vitals. The budget of a step is 20 ms.
/// </summary>
[MemoryDiagnoser]
public class CreatureStepBench
{
    private Runtime _runtime = null!;

    [Params(50, 200, 500)]
    public int Count { get; set; }

    [Params(true, false)]
    public bool Active { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions
        {
            Seed = 9,
            StorePath = Path.Combine(Path.GetTempPath(), $"evosaur-bench-{Guid.NewGuid():N}.json"),
        });
        var rt = _runtime;

        const int n = 257;
        const float size = 1024f;
        var land = rt.CreateObject("Terrain");
        land.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
        var terrain = land.AddComponent<Terrain>();
        terrain.Size = new Vector3(size, 150f, size);
        var heights = new float[n, n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                heights[z, x] = 0.5f + 0.06f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.01f * MathF.Sin(x * 0.31f + z * 0.17f);
        terrain.SetHeights(heights);
        land.AddComponent<TerrainCollider>();

        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FarClip = 3000f;
        camera.FieldOfView = 120f;
        var manager = cam.AddComponent<Manager>();
        manager.useIK = true;
        if (Active)
        {
            cam.Transform.Position = new Vector3(0f, 600f, 0f);
            cam.Transform.Rotation = Angles.FromEuler(90f, 0f, 0f);
        }
        else
        {
            cam.Transform.Position = new Vector3(0f, 400f, -3000f);
            cam.Transform.Rotation = Angles.FromEuler(0f, 180f, 0f);
        }

        int side = (int)MathF.Ceiling(MathF.Sqrt(Count));
        const float spacing = 32f;
        for (int i = 0; i < Count; i++)
        {
            string species = CreatureTemplates.Species[i % 3];
            float x = (i % side - side / 2f) * spacing + rt.Random.Range(-3f, 3f);
            float z = (i / side - side / 2f) * spacing + rt.Random.Range(-3f, 3f);
            var p = new Vector3(x, terrain.SampleHeight(new Vector3(x, 0f, z)), z);
            var o = rt.Instantiate(CreatureTemplates.Of(rt, species), p, Angles.FromEuler(0f, rt.Random.Range(0f, 360f), 0f));
            var walker = o.AddComponent<ScriptedWalker>();
            float offset = rt.Random.Range(0f, 2f);
            walker.Script.Add(new WalkerStep(WalkerAction.Stop, offset));
            walker.Script.Add(new WalkerStep(WalkerAction.Walk, 1.5f));
            walker.Script.Add(new WalkerStep(WalkerAction.Turn, 2f, 180f));
            walker.Script.Add(new WalkerStep(WalkerAction.Stop, 1f));
            walker.Script.Add(new WalkerStep(WalkerAction.Walk, 1f));
            walker.Script.Add(new WalkerStep(WalkerAction.Turn, 1.5f, -180f));
        }

        // Let everything land and settle into its loop before measuring.
        for (int i = 0; i < 200; i++) rt.Step(0.02f);
    }

    [Benchmark]
    public void Step() => _runtime.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
