using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// Runs a few steps of a small physics scene in a throwaway runtime, once per process: the first step of a world
/// otherwise compiles the collision and solver code and starts the physics' worker threads on the main thread, a
/// tenth of a second or more in one frame. A window's host starts it on a worker half a second into its run, and
/// loads in the background start it if not yet started and wait for it before they prepare. It touches no other
/// runtime, but its shapes and bodies take ids from the physics' one counter, so a run that must repeat exactly
/// (headless) does not call it.
/// </summary>
public static class PhysicsWarmUp
{
    private static readonly object Gate = new();
    private static Task? _task;

    /// <summary>True once a warm-up has run (or failed) in this process.</summary>
    public static bool Done => Volatile.Read(ref _task) is { IsCompleted: true };

    /// <summary>The process's warm-up, started on a worker by the first call.</summary>
    public static Task Start()
    {
        lock (Gate) return _task ??= Task.Run(() => { RunScene(); });
    }

    /// <summary>The warm-up's scene and steps; returns how many of its four bodies ended on the ground.</summary>
    internal static int RunScene()
    {
        var rt = new Runtime(new RuntimeOptions { StorePath = Path.Combine(Path.GetTempPath(), "evosaur-scratch", "never-saved.json") });
        try
        {
            var physics = PhysicsWorld.Of(rt);
            // The threaded step too, which the play world uses.
            physics.MultiThreadedFromBodies = 1;

            var ground = rt.CreateObject("Ground");
            ground.Transform.Position = new Vector3(-8f, 0f, -8f);
            var terrain = ground.AddComponent<Terrain>();
            terrain.Size = new Vector3(16f, 2f, 16f);
            var heights = new float[17, 17];
            for (int z = 0; z < 17; z++)
                for (int x = 0; x < 17; x++)
                    heights[z, x] = 0.25f + 0.1f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f);
            terrain.SetHeights(heights);
            ground.AddComponent<TerrainCollider>();

            var rock = rt.CreateObject("Rock");
            rock.Transform.Position = new Vector3(3f, 0.5f, 3f);
            rock.AddComponent<MeshCollider>().Mesh = MeshFactory.Box(Vector3.One);
            var wall = rt.CreateObject("Wall");
            wall.Transform.Position = new Vector3(-3f, 1f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 4f);
            var pool = rt.CreateObject("Pool");
            pool.Transform.Position = new Vector3(0f, 0.5f, -3f);
            var poolBox = pool.AddComponent<BoxCollider>();
            poolBox.Size = new Vector3(3f, 1f, 3f);
            poolBox.IsTrigger = true;

            var bodies = new List<RigidBody>();
            for (int i = 0; i < 4; i++)
            {
                var o = rt.CreateObject("Body " + i);
                o.Transform.Position = new Vector3(-1.5f + i, 1.6f + 0.3f * i, -2f + i);
                switch (i)
                {
                    case 0: o.AddComponent<SphereCollider>().Radius = 0.4f; break;
                    case 1: o.AddComponent<BoxCollider>().Size = new Vector3(0.6f); break;
                    default:
                        var capsule = o.AddComponent<CapsuleCollider>();
                        capsule.Radius = 0.3f;
                        capsule.Height = 1.2f;
                        // A limb of its own, as a creature's bones are.
                        var limb = rt.CreateObject("Limb", o.Transform);
                        limb.Transform.LocalPosition = new Vector3(0f, 0.4f, 0.4f);
                        limb.AddComponent<SphereCollider>().Radius = 0.2f;
                        break;
                }
                var rb = o.AddComponent<RigidBody>();
                rb.Mass = 20f + i;
                rb.Drag = 0.5f;
                bodies.Add(rb);
            }
            var mover = rt.CreateObject("Mover");
            mover.Transform.Position = new Vector3(0f, 1f, 2f);
            mover.AddComponent<SphereCollider>().IsTrigger = true;
            mover.AddComponent<RigidBody>().IsKinematic = true;

            for (int i = 0; i < 60; i++)
            {
                // A few threaded steps compile that path; the rest leave the cores to the game.
                if (i == 3) physics.MultiThreaded = false;
                mover.Transform.Position += new Vector3(0f, 0f, -0.07f);
                rt.Step(GameTime.FixedStep);
            }
            physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f);
            physics.SphereCast(new Vector3(-4f, 1.5f, 4f), 0.3f, Vector3.Normalize(new Vector3(1f, 0f, -1f)), 10f, PhysicsWorld.DefaultRaycastLayers, out _);
            int landed = 0;
            foreach (var rb in bodies)
            {
                var p = rb.Transform.Position;
                if (p.Y < terrain.SampleHeight(p) + 1.2f && p.Y > terrain.SampleHeight(p) - 0.1f) landed++;
            }
            return landed;
        }
        finally
        {
            rt.Dispose();
            // Not while a world is stepping on them.
            if (JitterThreads.TryTake()) JitterThreads.Release();
        }
    }
}
