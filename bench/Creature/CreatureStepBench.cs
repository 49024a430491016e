using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Bench;

/// <summary>
/// One frame of one physics step (0.02 s) with creatures of the three species on a 257 × 257 terrain, each
/// walking, running, turning and stopping on a scripted loop: the species pipeline (vitals, pushes, state table,
/// posing angles), physics, animation, after-animation posing with ground sampling and foot placement, and the
/// visibility pass. "Active N": a wide camera high above sees all N. "2000 (1950 culled)": a narrow camera sees 50
/// in the middle; the other 1,950 stand far outside its view, so they stop after their vitals. The budget is a
/// quarter of the 20 ms step: the "Budget" column is the mean as a share of 5 ms.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Budget))]
public class CreatureStepBench
{
    public const double BudgetMs = 5.0;

    private sealed class Budget : ManualConfig
    {
        public Budget() => AddColumn(new BudgetColumn(BudgetMs, "Budget"));
    }

    private Runtime _runtime = null!;

    internal Runtime Runtime => _runtime;

    [Params("Active 30", "Active 100", "Active 300", "Active 500", "2000 (1950 culled)")]
    public string Case { get; set; } = "Active 500";

    /// <summary>Creatures posed in the last measured frame (a check that the case is what it says).</summary>
    public int ActiveCreatures { get; private set; }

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
        var manager = cam.AddComponent<Manager>();
        manager.useIK = true;

        var spots = new List<Vector2>();
        int expectedActive;
        if (Case.StartsWith("Active ", StringComparison.Ordinal))
        {
            int count = int.Parse(Case["Active ".Length..]);
            camera.FieldOfView = 120f;
            cam.Transform.Position = new Vector3(0f, 600f, 0f);
            cam.Transform.Rotation = Angles.FromEuler(90f, 0f, 0f);
            int side = (int)MathF.Ceiling(MathF.Sqrt(count));
            const float spacing = 32f;
            for (int i = 0; i < count; i++) spots.Add(new Vector2((i % side - side / 2f) * spacing, (i / side - side / 2f) * spacing));
            expectedActive = count;
        }
        else
        {
            // Seen: 50 in a 10 × 5 block under a narrow camera. Culled: a 16 m grid over the rest of the terrain.
            camera.FieldOfView = 40f;
            cam.Transform.Position = new Vector3(0f, 600f, 0f);
            cam.Transform.Rotation = Angles.FromEuler(90f, 0f, 0f);
            for (int i = 0; i < 50; i++) spots.Add(new Vector2((i % 10 - 4.5f) * 32f, (i / 10 - 2f) * 32f));
            for (float z = -496f; z <= 496f && spots.Count < 2000; z += 16f)
                for (float x = -496f; x <= 496f && spots.Count < 2000; x += 16f)
                    if (MathF.Abs(x) > 420f || MathF.Abs(z) > 260f) spots.Add(new Vector2(x, z));
            expectedActive = 50;
        }

        for (int i = 0; i < spots.Count; i++)
        {
            string species = CreatureTemplates.Species[i % 3];
            float x = spots[i].X + rt.Random.Range(-3f, 3f);
            float z = spots[i].Y + rt.Random.Range(-3f, 3f);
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
        ActiveCreatures = 0;
        _creatures = rt.FindObjectsOfType<Creature>();
        foreach (var c in _creatures)
            if (c.isActive) ActiveCreatures++;
        if (ActiveCreatures != expectedActive)
            throw new InvalidOperationException($"{Case}: {ActiveCreatures} creatures active, {expectedActive} expected.");
    }

    private List<Creature> _creatures = new();
    private int _steps;

    [Benchmark]
    public void Step()
    {
        _runtime.Step(0.02f);
        // Walking drains food and water in about 200 s; then health goes and the herd dies, which is cheap.
        // Thousands of measured steps must not get there.
        if (++_steps % 2000 == 0)
            foreach (var c in _creatures) c.food = c.water = c.health = 100f;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
