/*
 * Tests how MeshLod thins out a mesh and how it picks a level to draw. Cluster merges vertices by
 * grid cell and returns a new index list into the same vertex array. PixelsPerMetre turns
 * projection, view height and distance into a screen size, and Level uses such a figure to choose
 * among cell sizes.
 */
using System.Numerics;
using Evosaur.Desktop.Rendering;
using Evosaur.Engine;

namespace Evosaur.Desktop.Tests;

public class MeshLodTests
{
    /// <summary>
    /// Left unnormalised on purpose: its length is twice the triangle's area, so the sums built
    /// from it are halved before use.
    /// </summary>
    private static Vector3 Normal(Vector3[] v, int[] t, int i) => Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);

    [Fact]
    public void AFineSphereCollapsesToFewerWholeTrianglesOfItsOwnVerticesFacingOutward()
    {
        var sphere = MeshFactory.Sphere(1f, 32, 20);
        var v = sphere.Vertices;
        var full = sphere.SubMeshes[0];
        var coarse = MeshLod.Cluster(v, full, 0.35f);

        Assert.True(coarse.Length % 3 == 0 && coarse.Length > 0);
        Assert.True(coarse.Length * 4 < full.Length, $"{coarse.Length / 3} of {full.Length / 3} triangles left");
        var faces = new HashSet<(int, int, int)>();
        float outward = 0f, inward = 0f;
        for (int i = 0; i < coarse.Length; i += 3)
        {
            int a = coarse[i], b = coarse[i + 1], c = coarse[i + 2];
            Assert.True(a != b && b != c && a != c, $"degenerate triangle {a},{b},{c}");
            Assert.All(new[] { a, b, c }, k => Assert.InRange(k, 0, v.Length - 1));
            var n = Normal(v, coarse, i);
            // With the sphere centred on the origin, the sum of the corners points outward, so the
            // sign of the dot product tells which way the face looks.
            if (Vector3.Dot(n, v[a] + v[b] + v[c]) > 0f) outward += n.Length();
            else inward += n.Length();
            // Rotates the smallest index to the front without changing the winding: (7, 2, 5)
            // becomes (2, 5, 7), equal to the same face listed from another corner, while its
            // reverse (7, 5, 2) becomes (2, 7, 5) and stays distinct.
            var key = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            Assert.True(faces.Add(key), $"triangle {a},{b},{c} twice");
        }
        // The sphere's faces point away from its centre, and the kept ones do too (the winding survives), bar
        // slivers where a pole's fan collapsed; the surface is still about the sphere's.
        Assert.True(inward < 0.02f * outward, $"{inward / 2f} of {(outward + inward) / 2f} m² faces inward");
        // A unit sphere's area is 4π ≈ 12.57 m², so about 10.05 to 13.19 passes.
        Assert.InRange(outward / 2f, 0.8f * 4f * MathF.PI, 1.05f * 4f * MathF.PI);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    public void ACellFinerThanTheMeshKeepsEveryTriangle(float cell)
    {
        var box = MeshFactory.Box(Vector3.One);
        var tris = box.SubMeshes[0];
        var kept = MeshLod.Cluster(box.Vertices, tris, cell);
        Assert.Equal(tris.Length, kept.Length);
    }

    [Fact]
    public void ACellWiderThanTheMeshLeavesNothing()
    {
        var box = MeshFactory.Box(Vector3.One * 0.5f);
        // Shifted off the grid's lines, so every corner falls in the one cell.
        var v = box.Vertices.Select(p => p + new Vector3(5f)).ToArray();
        // Corners around 5 lie between the grid lines at 4 and 8, so each triangle's three corners
        // merge and it is dropped.
        Assert.Empty(MeshLod.Cluster(v, box.SubMeshes[0], 4f));
    }

    [Theory]
    [InlineData(100f, 0)] // close: a 0.25 m cell spans 25 pixels
    [InlineData(10f, 0)]
    [InlineData(5f, 1)]
    [InlineData(1f, 3)]
    [InlineData(0.01f, 3)]
    public void TheCoarsestLevelWithinAPixelAndAHalfIsChosen(float pixelsPerMetre, int level)
    {
        // At 5 pixels per metre these cells span 0, 1.25, 2.5 and 5 pixels, so index 1 is the last
        // within 1.5.
        float[] cells = { 0f, 0.25f, 0.5f, 1f };
        Assert.Equal(level, MeshLod.Level(cells, pixelsPerMetre));
    }

    [Fact]
    public void PixelsPerMetreFollowThePerspectiveAndTheViewHeight()
    {
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.3f, 1000f);
        // 60° vertical field: at 10 m the view is 2·10·tan 30° = 11.55 m high, over 720 pixels.
        Assert.Equal(720f / 11.547f, MeshLod.PixelsPerMetre(proj, 720f, 10f), 0.05f);
        Assert.Equal(MeshLod.PixelsPerMetre(proj, 720f, 20f) * 2f, MeshLod.PixelsPerMetre(proj, 720f, 10f), 0.01f);
        Assert.Equal(MeshLod.PixelsPerMetre(proj, 360f, 10f) * 2f, MeshLod.PixelsPerMetre(proj, 720f, 10f), 0.01f);
    }
}
