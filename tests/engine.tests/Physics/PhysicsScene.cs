/*
 * Gives physics tests a shared way to set up, drive and observe a world. A test makes a runtime,
 * adds boxes or terrain through the builders, then advances it in fixed steps. The two components
 * go on the objects under test: one applies a constant push each step, the other logs contacts
 * stamped with the world's step count, so two runtimes stepped in lockstep can be compared entry
 * by entry.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

/// <summary>Builds small physics scenes on a real runtime stepped at the fixed step.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Seconds per step, so 50 steps make one simulated second.
    /// </summary>
    public const float Dt = 0.02f;

    public static Runtime NewRuntime(int seed = 7) => new(new RuntimeOptions
    {
        Seed = seed,
        StorePath = TestFiles.NewStorePath(),
        RethrowExceptions = true,
    });

    public static void Steps(this Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Step(Dt);
    }

    public static PhysicsWorld Physics(this Runtime rt) => PhysicsWorld.Of(rt);

    /// <summary>
    /// Stays put because it gets a collider but no RigidBody; position is the box's centre.
    /// </summary>
    public static BoxCollider StaticBox(Runtime rt, string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = rt.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static RigidBody DynamicBox(Runtime rt, string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A 2^k+1 grid terrain whose heights come from a function of world-relative (x, z).</summary>
    public static Terrain Terrain(Runtime rt, Vector3 corner, Vector3 size, int resolution, Func<float, float, float> normalizedHeight, bool collider = true)
    {
        var o = rt.CreateObject("Terrain");
        o.Transform.Position = corner;
        var t = o.AddComponent<Terrain>();
        t.Size = size;
        var h = new float[resolution, resolution];
        // Rows run along z and columns along x. Dividing by resolution - 1 puts the last sample on
        // the far edge: 33 samples over 48 m lie 1.5 m apart, and index 32 gives 48. The function
        // gets metres from the corner and returns a fraction of size.Y, so 0.5 with a height of 8
        // is 4 m above the corner.
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                h[z, x] = normalizedHeight(x * size.X / (resolution - 1), z * size.Z / (resolution - 1));
        // SetHeights returns false for a grid it refuses, such as 4 by 4 or one holding NaN, so a
        // bad setup fails here and not later as a puzzling landing.
        Assert.True(t.SetHeights(h));
        if (collider) o.AddComponent<TerrainCollider>();
        return t;
    }

    /// <summary>The same terrain made solid by Jitter's own triangle shapes of its grid (a mesh collider) instead of its terrain collider.</summary>
    public static Terrain TerrainAsMesh(Runtime rt, Vector3 corner, Vector3 size, int resolution, Func<float, float, float> normalizedHeight)
    {
        // Without its own collider, the mesh is the only surface bodies can touch.
        var t = Terrain(rt, corner, size, resolution, normalizedHeight, collider: false);
        t.SceneObject.AddComponent<MeshCollider>().Mesh = t.BuildMesh();
        return t;
    }
}

/// <summary>Pushes its body every physics step.</summary>
internal sealed class Pusher : Component
{
    public Vector3 Amount;
    /// <summary>
    /// Applies to Amount only; Torque is always given as an acceleration.
    /// </summary>
    public ForceMode Mode = ForceMode.Acceleration;
    public Vector3 Torque;

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<RigidBody>()!;
        if (Amount != Vector3.Zero) rb.AddForce(Amount, Mode);
        if (Torque != Vector3.Zero) rb.AddTorque(Torque, ForceMode.Acceleration);
    }
}

/// <summary>Writes down every contact and trigger report it gets, with the physics step it came in.</summary>
internal sealed class ReportLog : Component
{
    /// <summary>
    /// A first touch is logged as "stay", since "enter" is written for triggers only. Trigger
    /// entries have an empty self and a zero normal.
    /// </summary>
    public readonly List<(int step, string kind, string other, string self, Vector3 normal)> Entries = new();

    private int StepNow => Runtime.Physics().StepCount;

    protected internal override void OnCollisionStay(Collision c) => Entries.Add((StepNow, "stay", c.Collider.Name, c.ThisCollider.Name, c.Normal));
    protected internal override void OnCollisionExit(Collision c) => Entries.Add((StepNow, "exit", c.Collider.Name, c.ThisCollider.Name, c.Normal));
    protected internal override void OnTriggerEnter(Collider other) => Entries.Add((StepNow, "enter", other.Name, "", default));
    protected internal override void OnTriggerStay(Collider other) => Entries.Add((StepNow, "tstay", other.Name, "", default));
    protected internal override void OnTriggerExit(Collider other) => Entries.Add((StepNow, "texit", other.Name, "", default));

    /// <summary>
    /// Can exceed one for a single step, as when a compound body touches with two of its colliders.
    /// </summary>
    public int Count(string kind, int step) => Entries.Count(e => e.kind == kind && e.step == step);
}
