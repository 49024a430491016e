/*
 * Builds a small world by hand and exposes its physics state to the run report. The terrain is
 * made before the figure and the fountain because both builders are handed its component. Dropped
 * bodies get their scatter and tilt from the runtime's random source, so the order of those draws
 * is part of the result. PhysicsReport, added last, registers a callback under "physics" that
 * reads the physics world only when invoked, and removes it on destruction.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Demos;

/// <summary>
/// The engine's physics, terrain and animation on their own: a valley with a lake, boxes and capsules dropped onto
/// it, and a jointed figure whose state machine switches between idling and waving on a parameter.
/// </summary>
internal static class PhysicsDemoScene
{
    public const string Name = "physics";
    /// <summary>
    /// Shared by the water plane and the terrain's ShoreHeight, so the drawn shoreline moves with
    /// the water.
    /// </summary>
    private const float WaterHeight = 8f;

    public static void Build(Runtime rt)
    {
        DemoStage.Set(rt, 0.006f, 600f, new Vector3(88, 30, 36), new Vector3(122, 10, 100), new Vector3(45, 35, 0));

        var terrain = BuildTerrain(rt);
        BuildWater(rt);
        DropBodies(rt);
        DemoFigure.Build(rt, terrain, new Vector3(104, 0, 68));

        BuildFountain(rt, terrain, new Vector3(112, 0, 80));
        rt.CreateObject("Physics Report").AddComponent<PhysicsReport>();
    }

    private static Terrain BuildTerrain(Runtime rt)
    {
        // 129 samples make 128 cells, 2 units wide on the 256-unit side.
        const int n = 129;
        var heights = new float[n, n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Dividing by n - 1 makes the last sample land exactly on 1.
                float u = x / (float)(n - 1), v = z / (float)(n - 1);
                // A bowl with a lake in the middle, rolling hills around it.
                float dx = u - 0.5f, dz = v - 0.55f;
                float bowl = MathF.Sqrt(dx * dx + dz * dz) * 2f;
                float hills = 0.08f * MathF.Sin(u * 9f) * MathF.Cos(v * 7f) + 0.05f * MathF.Sin((u + v) * 17f);
                // Rows are z and columns are x. Away from the middle the sum can pass 1: at x = z
                // = 0 it is about 1.34, so the clamp levels that corner at 1.
                heights[z, x] = Math.Clamp(0.12f + 0.55f * bowl * bowl + hills, 0f, 1f);
            }
        var o = rt.CreateObject("Terrain");
        var t = o.AddComponent<Terrain>();
        t.Size = new Vector3(256, 40, 256);
        t.SetHeights(heights);
        o.AddComponent<TerrainCollider>();
        var look = o.AddComponent<TerrainAppearance>();
        look.ShoreHeight = WaterHeight;
        look.DryHeight = 24f;
        return t;
    }

    private static void BuildWater(Runtime rt)
    {
        var water = rt.CreateObject("Water");
        water.Layer = 4;
        water.AddComponent<MeshRenderer>().Set(MeshFactory.Plane(256f, 8), new Material("Water", ShadingModel.Water)
        {
            Color = new Color(0.22f, 0.46f, 0.62f, 0.78f),
        });
        // 128 is half the terrain's 256-unit side.
        water.Transform.Position = new Vector3(128, WaterHeight, 128);
    }

    /// <summary>A spring of water drops, to show particles.</summary>
    private static void BuildFountain(Runtime rt, Terrain terrain, Vector3 at)
    {
        var o = rt.CreateObject("Fountain");
        // SampleHeight is relative to the terrain, so its Position.Y is added to get a world
        // height; the caller's Y is not used as the height.
        o.Transform.Position = new Vector3(at.X, terrain.SampleHeight(at) + terrain.Position.Y + 0.2f, at.Z);
        o.Transform.EulerAngles = new Vector3(-90, 0, 0); // cones emit along +Z: point it up
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Duration = 2f;
        ps.EmissionRate = 90f;
        // At 90 drops a second living at most 1.8 seconds, about 162 are alive at once, well under
        // this cap.
        ps.MaxParticles = 400;
        ps.StartLifetime = new FloatRange(1.2f, 1.8f);
        ps.StartSpeed = new FloatRange(9f, 12f);
        ps.StartSize = new FloatRange(0.35f, 0.6f);
        ps.ShapeAngle = 12f;
        ps.GravityModifier = 1f;
        ps.ColorOverLifetime = new ColorGradient(new Color(0.85f, 0.95f, 1f, 0.9f), new Color(0.6f, 0.8f, 1f, 0f));
    }

    private static void DropBodies(Runtime rt)
    {
        var colours = new[] { new Color(0.9f, 0.45f, 0.25f), new Color(0.95f, 0.8f, 0.3f), new Color(0.35f, 0.6f, 0.9f), new Color(0.85f, 0.85f, 0.88f) };
        for (int i = 0; i < 24; i++)
        {
            // Picks i = 2, 5, 8 and so on: 8 capsules among 16 boxes.
            bool capsule = i % 3 == 2;
            var o = rt.CreateObject((capsule ? "Capsule" : "Box") + i);
            // Six columns and four rows, 7 apart. Jitter of up to 1 each way leaves neighbours at
            // least 5 apart, more than the largest box's diagonal of about 4.5, so no two start
            // overlapping. For i = 8 the spot is x 118, z 83 before jitter, at height 42. Adding
            // or reordering random draws here changes every later body and the reported hash.
            float x = 104 + (i % 6) * 7f + rt.Random.Range(-1f, 1f);
            float z = 76 + (i / 6) * 7f + rt.Random.Range(-1f, 1f);
            o.Transform.Position = new Vector3(x, 30 + i * 1.5f, z);
            o.Transform.EulerAngles = new Vector3(rt.Random.Range(0f, 360f), rt.Random.Range(0f, 360f), 0);
            var mat = new Material(o.Name) { Color = colours[i % colours.Length], FlatShaded = !capsule };
            if (capsule)
            {
                o.AddComponent<MeshRenderer>().Set(MeshFactory.Capsule(0.8f, 3.2f, 12, 8), mat);
                var c = o.AddComponent<CapsuleCollider>();
                // Radius and height repeat the mesh's numbers; change both together or the shape
                // seen and the shape that collides differ.
                c.Radius = 0.8f;
                c.Height = 3.2f;
            }
            else
            {
                // Edge length cycles through 1.4, 1.8, 2.2 and 2.6, and serves both mesh and
                // collider.
                float s = 1.4f + (i % 4) * 0.4f;
                o.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(s, s, s)), mat);
                o.AddComponent<BoxCollider>().Size = new Vector3(s, s, s);
            }
            var body = o.AddComponent<RigidBody>();
            body.Mass = 10f;
            body.Drag = 0.1f;
            body.AngularDrag = 0.5f;
        }
    }
}

/// <summary>Adds the physics world's state to the run report, so two runs can be compared bit for bit.</summary>
internal sealed class PhysicsReport : Component
{
    protected override void Awake()
    {
        Runtime.ReportSections["physics"] = () =>
        {
            var world = PhysicsWorld.Of(Runtime);
            var terrain = Terrain.ActiveOf(Runtime);
            int resting = 0, dynamic = 0, belowGround = 0;
            foreach (var b in world.Bodies)
            {
                // Kinematic bodies are left out of all three counts.
                if (b.IsKinematic) continue;
                dynamic++;
                // Only linear speed is tested, so a body spinning in place counts as resting.
                if (b.Velocity.Length() < 0.1f) resting++;
                // Compares the body's position, not its lowest point, with half a unit of
                // tolerance. Without an active terrain the count stays 0.
                if (terrain != null && b.Position.Y < terrain.SampleHeight(b.Position) + terrain.Position.Y - 0.5f) belowGround++;
            }
            return new { stateHash = world.StateHash().ToString("x16"), steps = world.StepCount, dynamicBodies = dynamic, resting, belowGround };
        };
    }

    /// <summary>
    /// Drops the callback so that the report does not call into a destroyed component.
    /// </summary>
    protected override void OnDestroy() => Runtime.ReportSections.Remove("physics");
}
