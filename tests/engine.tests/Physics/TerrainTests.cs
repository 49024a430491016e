using System.Numerics;
using Evosaur.Engine;
using static Evosaur.Engine.Tests.PhysicsScene;

namespace Evosaur.Engine.Tests;

public class TerrainTests
{
    [Fact]
    public void Heights_interpolate_on_the_grid_triangles_relative_to_the_base()
    {
        using var rt = NewRuntime();
        var o = rt.CreateObject("Land");
        o.Transform.Position = new Vector3(10, 100, 20);
        var t = o.AddComponent<Terrain>();
        t.Size = new Vector3(2, 10, 2); // one cell of 2 × 2 m
        Assert.True(t.SetHeights(new float[,] { { 0.0f, 0.2f, 0.2f }, { 0.4f, 1.0f, 0.2f }, { 0.2f, 0.2f, 0.2f } }));
        Assert.Equal(3, t.Resolution);
        Assert.Same(t, Terrain.ActiveOf(rt));

        Assert.Equal(0f, t.SampleHeight(new Vector3(10, 0, 20)), 5);
        Assert.Equal(10f, t.SampleHeight(new Vector3(11, -50, 21)), 5); // the y of the point plays no part
        // In cell (0,0): corners a=0, b=2 (x+1), c=4 (z+1), d=10; diagonal from a to d.
        Assert.Equal(0.5f * 10f, t.SampleHeight(new Vector3(10.5f, 0, 20.5f)), 4);       // on the diagonal
        Assert.Equal((0.5f * 2f + 0.25f * 8f), t.SampleHeight(new Vector3(10.5f, 0, 20.25f)), 4); // fx > fz: a + (b−a)fx + (d−b)fz
        Assert.Equal((0.25f * 6f + 0.5f * 4f), t.SampleHeight(new Vector3(10.25f, 0, 20.5f)), 4);  // fz ≥ fx: a + (d−c)fx + (c−a)fz
        // Clamped at the edges.
        Assert.Equal(t.SampleHeight(new Vector3(12, 0, 22)), t.SampleHeight(new Vector3(50, 0, 50)));
    }

    [Fact]
    public void Normals_follow_the_slope()
    {
        using var rt = NewRuntime();
        // A plane rising 1 m per 2 m along x: normal (−1, 2, 0)/√5.
        var t = Terrain(rt, Vector3.Zero, new Vector3(64, 32, 64), 65, (x, z) => x / 64f, collider: false);
        var expected = Vector3.Normalize(new Vector3(-1, 2, 0));
        foreach (var (u, v) in new[] { (0.5f, 0.5f), (0.13f, 0.77f), (0f, 0f), (1f, 1f) })
            Assert.Equal(expected, t.GetInterpolatedNormal(u, v), new ToleranceComparer(1e-4f));
        Assert.Equal(16f, t.SampleHeight(new Vector3(32, 0, 5)), 4);
    }

    [Fact]
    public void Bad_height_grids_are_refused()
    {
        using var rt = NewRuntime();
        var t = rt.CreateObject("T").AddComponent<Terrain>();
        Assert.False(t.SetHeights(new float[4, 4]));
        Assert.False(t.SetHeights(new float[5, 3]));
        var nan = new float[5, 5];
        nan[2, 2] = float.NaN;
        Assert.False(t.SetHeights(nan));
        Assert.Equal(3, rt.Log.ErrorCount);
        Assert.Equal(33, t.Resolution);
    }

    [Fact]
    public void Bodies_land_and_rest_on_the_terrain_surface()
    {
        using var rt = NewRuntime();
        var t = Terrain(rt, new Vector3(-32, 1, -32), new Vector3(64, 8, 64), 65, (x, z) => 0.5f + 0.3f * MathF.Sin(x * 0.1f) * MathF.Cos(z * 0.1f));
        var ball = rt.CreateObject("Ball");
        ball.Transform.Position = new Vector3(3, 20, -4);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<RigidBody>();
        rb.Drag = 2f;
        rb.AngularDrag = 2f;
        var log = ball.AddComponent<ReportLog>();
        rt.Steps(250);
        var p = ball.Transform.Position;
        float ground = 1f + t.SampleHeight(p);
        Assert.InRange(p.Y - ground, 0.35f, 0.6f); // the sphere touches a slope: its centre sits about a radius above
        Assert.Equal(1, log.Count("stay", rt.Physics().StepCount));
        Assert.Equal("Terrain", log.Entries[^1].other);
    }

    [Theory]
    [InlineData(false, false, 0)] // a fitting prepared mesh is taken as it is
    [InlineData(true, false, 1)]  // heights changed after it was made: the collider makes its own
    [InlineData(false, true, 0)]  // its shapes made ahead too: taken as they are
    [InlineData(true, true, 1)]   // stale shapes are left alone
    public void A_prepared_collision_mesh_is_used_only_while_it_fits_and_gives_the_same_landing(bool stale, bool shapes, int made)
    {
        static float Height(float x, float z) => 0.5f + 0.3f * MathF.Sin(x * 0.1f) * MathF.Cos(z * 0.1f);
        Vector3 Drop(TerrainCollisionMesh? prepared, out int meshesMade)
        {
            using var rt = NewRuntime();
            var t = Terrain(rt, new Vector3(-32, 1, -32), new Vector3(64, 8, 64), 65, Height, collider: false);
            // Handed over before the collider registers, as a scene's build does.
            t.SceneObject.SetActive(false);
            var collider = t.SceneObject.AddComponent<TerrainCollider>();
            collider.PreparedMesh = prepared;
            t.SceneObject.SetActive(true);
            var ball = rt.CreateObject("Ball");
            ball.Transform.Position = new Vector3(3, 20, -4);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<RigidBody>().Drag = 2f;
            rt.Steps(120);
            meshesMade = collider.MeshesMade;
            return ball.Transform.Position;
        }
        var heights = new float[65, 65];
        for (int z = 0; z < 65; z++)
            for (int x = 0; x < 65; x++)
                heights[z, x] = stale ? 0.9f : Height(x, z);
        var mesh = TerrainCollisionMesh.Make(heights, new Vector3(64, 8, 64));
        Assert.NotNull(mesh);

        if (shapes) mesh.MakeShapes();

        var own = Drop(null, out int ownMade);
        var withPrepared = Drop(mesh, out int preparedMade);
        Assert.Equal(1, ownMade);
        Assert.Equal(made, preparedMade);
        Assert.Equal(own, withPrepared);
        // Shapes made ahead are handed out once, to a collider they fit.
        Assert.Equal(shapes && stale, mesh.TakeShapes() != null);
    }
}
