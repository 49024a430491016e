using System.Numerics;
using Evosaur.Desktop.Rendering;
using Evosaur.Engine;

namespace Evosaur.Desktop.Tests;

public class StaticLodsTests
{
    /// <summary>A flat-shaded prop as the world's are made: every triangle with corners of its own, coloured per face.</summary>
    private static Mesh FacetedSphere()
    {
        var smooth = MeshFactory.Sphere(2f, 24, 16);
        var tris = smooth.SubMeshes[0];
        var v = new Vector3[tris.Length];
        var n = new Vector3[tris.Length];
        var uv = new Vector2[tris.Length];
        var c = new Color[tris.Length];
        var own = new int[tris.Length];
        for (int i = 0; i < tris.Length; i++)
        {
            v[i] = smooth.Vertices[tris[i]] + new Vector3(100f, 0f, 40f);
            n[i] = Vector3.Normalize(smooth.Vertices[tris[i]]);
            uv[i] = new Vector2(i, -i);
            c[i] = new Color((byte)(i / 3 % 251), 90, 40, 255);
            own[i] = i;
        }
        var m = new Mesh("Faceted") { Vertices = v, Normals = n, UV = uv, Colors = c };
        m.SetTriangles(own);
        return m;
    }

    [Fact]
    public void ACoarserLevelKeepsOnlyTheVerticesItsTrianglesUseWithTheirOwnAttributes()
    {
        var full = FacetedSphere();
        var coarse = StaticLods.Coarser(full, 0.5f);

        var tris = coarse.SubMeshes[0];
        Assert.True(tris.Length > 0 && tris.Length < full.SubMeshes[0].Length, $"{tris.Length / 3} of {full.TriangleCount} triangles");
        Assert.True(coarse.Vertices.Length * 4 < full.Vertices.Length, $"{coarse.Vertices.Length} of {full.Vertices.Length} vertices");
        Assert.Equal(coarse.Vertices.Length, tris.Distinct().Count());
        Assert.All(tris, i => Assert.InRange(i, 0, coarse.Vertices.Length - 1));
        // Each kept vertex is one of the mesh's own, normal, UV and colour travelling with it.
        for (int k = 0; k < coarse.Vertices.Length; k++)
        {
            int src = Array.IndexOf(full.Vertices, coarse.Vertices[k]);
            Assert.True(src >= 0, $"vertex {k} is not one of the mesh's");
            int same = Enumerable.Range(0, full.Vertices.Length).First(i => full.Vertices[i] == coarse.Vertices[k] && full.UV[i] == coarse.UV[k]);
            Assert.Equal(full.Normals[same], coarse.Normals[k]);
            Assert.Equal(full.Colors[same], coarse.Colors[k]);
        }
        // The shape is still the sphere's, within a cell.
        Assert.All(coarse.Vertices, p => Assert.InRange(Vector3.Distance(p, new Vector3(100f, 0f, 40f)), 1.5f, 2.01f));
    }

    [Theory]
    // Pixels per metre → the coarsest level whose cell spans at most 1.5 pixels.
    [InlineData(100f, 0)]
    [InlineData(6.0f, 1)]
    [InlineData(3.0f, 2)]
    [InlineData(1.5f, 3)]
    [InlineData(0.5f, 4)]
    public void AChunkDrawsItsMeshUntilTheLevelItWantsIsBuiltAndNeverOneCoarser(float pixelsPerMetre, int wanted)
    {
        var lods = new StaticLods { BuildInline = true };
        var full = FacetedSphere();
        Assert.Same(full, lods.Pick(full, pixelsPerMetre));
        lods.Advance();
        var picked = lods.Pick(full, pixelsPerMetre);
        if (wanted == 0)
        {
            Assert.Same(full, picked);
            Assert.Equal(0, lods.Built);
            return;
        }
        Assert.Equal(1, lods.Built);
        Assert.NotSame(full, picked);
        Assert.Equal(StaticLods.Coarser(full, StaticLods.Cells[wanted]).Vertices, picked.Vertices);
        // Nearer again, a coarser level than the view allows is not drawn: the finer one waits to be built.
        if (wanted > 1) Assert.Same(full, lods.Pick(full, pixelsPerMetre * 2.01f));
        Assert.Equal(wanted, Array.FindLastIndex(lods.DrawsByLevel, n => n > 0));
    }

    [Fact]
    public void AFarChunkBuiltOnAWorkerGetsItsLevelAndARebuiltChunkForgetsIt()
    {
        var lods = new StaticLods(new GpuCache());
        var full = FacetedSphere();
        lods.Pick(full, 0.5f);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (lods.Built == 0 && DateTime.UtcNow < until)
        {
            lods.Advance();
            Thread.Sleep(5);
        }
        Assert.Equal(1, lods.Built);
        Assert.NotSame(full, lods.Pick(full, 0.5f));

        lods.Forget(full);
        Assert.Same(full, lods.Pick(full, 0.5f));
    }

    [Fact]
    public void ALevelAskedForBeforeItsChunkWasRebuiltIsNotBuiltForTheRebuiltOne()
    {
        var lods = new StaticLods(new GpuCache()) { BuildInline = true };
        var full = FacetedSphere();
        lods.Pick(full, 0.5f);
        // The chunk is rebuilt around the same mesh, now with moved vertices, and asks for the level again.
        lods.Forget(full);
        full.Vertices = full.Vertices.Select(p => p + new Vector3(0f, 3f, 0f)).ToArray();
        lods.Pick(full, 0.5f);
        lods.Advance();
        lods.Advance();
        Assert.Equal(1, lods.Built);
        Assert.Equal(StaticLods.Coarser(full, StaticLods.Cells[4]).Vertices, lods.Pick(full, 0.5f).Vertices);
    }
}
