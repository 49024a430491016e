/*
 * Checks that running the creature hooks and the physics on several cores changes nothing in the
 * result. The theory calls Run twice with the same seed, once in order and once parallel, and
 * compares the physics hash and the world matrices without tolerance. Run builds its own runtime,
 * places the walkers, steps them and returns plain values, so nothing of the scene outlives it.
 * Before comparing, the theory checks that enough creatures were posed for batching to happen at
 * all.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

public class ParallelPosingTests
{
    /// <summary>
    /// Forty walkers of the three species on a bumpy terrain for six seconds, seen by the camera (so they are
    /// animated and posed): every bone's world matrix and the physics state, bit for bit. With
    /// <paramref name="withCulled"/> a walker out of the camera's view follows each of them in every hook list, so
    /// culled hooks stand between the posed ones.
    /// </summary>
    private static (ulong Physics, List<Matrix4x4> Bones, int Parallelised, int Culled) Run(bool parallel, bool multiThreaded, bool withCulled)
    {
        // The new GUID gives each run its own store path, so the second run can't read what the
        // first one stored.
        using var rt = new Runtime(new RuntimeOptions
        {
            Seed = 5,
            StorePath = Path.Combine(Path.GetTempPath(), "evosaur-creature-tests", Guid.NewGuid().ToString("N"), "store.json"),
            RethrowExceptions = true,
            ParallelHooks = parallel,
        });
        PhysicsWorld.Of(rt).MultiThreaded = multiThreaded;
        // Zero removes the body-count threshold, so this small scene still takes the threaded
        // physics path when threading is on.
        PhysicsWorld.Of(rt).MultiThreadedFromBodies = 0;
        const int n = 129;
        const float size = 400f;
        var land = rt.CreateObject("Terrain");
        land.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
        var terrain = land.AddComponent<Terrain>();
        terrain.Size = new Vector3(size, 100f, size);
        var heights = new float[n, n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                heights[z, x] = 0.5f + 0.05f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f);
        terrain.SetHeights(heights);
        land.AddComponent<TerrainCollider>();

        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        // From height 300 a 40 degree view reaches about 109 units from the centre at height zero,
        // short of the far walkers at 138 or more.
        cam.AddComponent<Camera>().FieldOfView = withCulled ? 40f : 120f;
        cam.AddComponent<Manager>().useIK = true;
        cam.Transform.Position = new Vector3(0f, 300f, 0f);
        cam.Transform.Rotation = Angles.FromEuler(90f, 0f, 0f);

        var creatures = new List<SceneObject>();
        for (int i = 0; i < (withCulled ? 80 : 40); i++)
        {
            // Near and far walkers alternate: i = 0 and i = 1 share k = 0, the first in view and
            // the second out of it.
            int k = withCulled ? i / 2 : i;
            bool far = withCulled && i % 2 == 1;
            float x = (k % 7 - 3) * 20f + rt.Random.Range(-2f, 2f);
            // Near walker k = 8 gets row (8 / 7 - 3) * 20 = -40 by integer division; far walker k
            // = 1 gets -150, before up to two units of jitter.
            float z = (far ? (k % 2 == 0 ? 1f : -1f) * (140f + k % 5 * 10f) : (k / 7 - 3) * 20f) + rt.Random.Range(-2f, 2f);
            var p = new Vector3(x, terrain.SampleHeight(new Vector3(x, 0f, z)), z);
            var o = rt.Instantiate(CreatureTemplates.Of(rt, CreatureTemplates.Species[i % 3]), p, Angles.FromEuler(0f, rt.Random.Range(0f, 360f), 0f));
            var walker = o.AddComponent<ScriptedWalker>();
            walker.Script.Add(new WalkerStep(WalkerAction.Walk, rt.Random.Range(0.5f, 2f)));
            walker.Script.Add(new WalkerStep(WalkerAction.Turn, 1.5f, 150f));
            walker.Script.Add(new WalkerStep(WalkerAction.Run, 1f));
            walker.Script.Add(new WalkerStep(WalkerAction.Stop, 0.7f));
            creatures.Add(o);
        }
        rt.RunFixedSteps(300);

        var bones = new List<Matrix4x4>();
        int posed = 0, culled = 0;
        foreach (var o in creatures)
        {
            var c = o.GetComponent<Creature>()!;
            if (c.isActive) posed++;
            else culled++;
            // The walk order depends only on child order, so index i names the same transform in
            // both runs as long as the hierarchies match.
            var stack = new Stack<Transform>();
            stack.Push(o.Transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                bones.Add(t.LocalToWorldMatrix);
                for (int k = 0; k < t.ChildCount; k++) stack.Push(t.GetChild(k));
            }
        }
        return (PhysicsWorld.Of(rt).StateHash(), bones, posed, culled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Animation_and_posing_on_several_cores_give_the_same_bits_as_in_order(bool withCulled)
    {
        var serial = Run(parallel: false, multiThreaded: false, withCulled);
        var parallel = Run(parallel: true, multiThreaded: true, withCulled);
        // Parallelised holds the count of active creatures. With too few of them both runs would
        // go in order and the comparison would prove nothing.
        Assert.True(serial.Parallelised >= HierarchyBatchesMinGroups, $"only {serial.Parallelised} creatures were posed");
        Assert.True(withCulled ? serial.Culled >= 30 : serial.Culled == 0, $"{serial.Culled} creatures were culled");
        Assert.Equal(serial.Culled, parallel.Culled);
        Assert.Equal(serial.Physics, parallel.Physics);
        // Equal counts come first because the loop indexes both lists with the serial count.
        Assert.Equal(serial.Bones.Count, parallel.Bones.Count);
        for (int i = 0; i < serial.Bones.Count; i++)
            Assert.True(serial.Bones[i] == parallel.Bones[i], $"transform {i} differs");
    }

    // Batches of fewer hierarchies run in order anyway.
    private const int HierarchyBatchesMinGroups = 32;
}
