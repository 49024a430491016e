using System.Numerics;
using BenchmarkDotNet.Attributes;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Bench;

/// <summary>
/// One frame of one physics step (0.02 s) of the whole play scene (terrain, lakes, forests, boulders, the herds'
/// target groups, blood, the revive panel, the AI record) with N computer-controlled dinosaurs spread around the
/// herds' grounds, all in view of a camera high above so none is culled: vitals, the AI's thinking (searches and
/// path casts included), the behaviours, physics, animation, posing and the visibility pass. The budget of a
/// step is 20 ms; 500 active dinosaurs should take a quarter of it.
/// </summary>
[MemoryDiagnoser]
public class PlaySceneAiBench
{
    private Runtime _runtime = null!;

    internal Runtime Runtime => _runtime;

    [Params(30, 100, 300, 500)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions
        {
            Seed = 11,
            StorePath = Path.Combine(Path.GetTempPath(), $"evosaur-bench-{Guid.NewGuid():N}.json"),
        });
        var rt = _runtime;
        rt.Scenes.Register(-1, "bench-ai", Build);
        rt.Scenes.LoadNow(rt.Scenes.Get("bench-ai")!);
        // Let everything land, pick its first goals and spread out before measuring.
        for (int i = 0; i < 250; i++) rt.Step(0.02f);
    }

    private void Build(Runtime rt)
    {
        var world = PlayScene.BuildWorld(rt);
        var members = world.Layout.Members;
        var spawned = new List<SceneObject>();
        var random = new RandomSource(3);
        for (int i = 0; spawned.Count < Count && i < Count * 20; i++)
        {
            var m = members[i % members.Count];
            var at = m.Position + new Vector3(random.Range(-40f, 40f), 0f, random.Range(-40f, 40f));
            float ground = world.Terrain.SampleHeight(at) + world.Terrain.Position.Y;
            if (ground < WorldSettings.WaterAltitude + 1f) continue;
            at.Y = ground;
            var member = m with { Position = at, Yaw = random.Range(0f, 360f) };
            spawned.Add(PlayScene.Spawn(rt, member, spawned.Count + 1));
        }
        PlayCombat.Build(rt, world, spawned);
        var cam = world.MainCamera;
        cam.FarClip = 2500f;
        cam.FieldOfView = 75f;
        cam.Transform.Position = new Vector3(0f, 950f, -1f);
        cam.Transform.Rotation = Angles.LookRotation(new Vector3(0f, -950f, 1f));
    }

    [Benchmark]
    public void Step() => _runtime.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
