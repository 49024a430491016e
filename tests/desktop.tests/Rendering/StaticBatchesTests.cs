/*
 * Tests how StaticBatches groups static opaque renderers by area and merges each group into
 * world-space meshes. A test adds props to a Runtime through Prop, passes the runtime's renderer
 * registry to Refresh, then inspects Chunks, Meshes or Rebuilds. After props change, Refresh is
 * called again before the result is read. xUnit creates a new instance for each test, so the
 * runtime, cache and cube are not carried over.
 */
using System.Numerics;
using Evosaur.Desktop.Rendering;
using Evosaur.Engine;

namespace Evosaur.Desktop.Tests;

/// <summary>The per-chunk merge of static props; no GL is touched until a merged mesh is drawn.</summary>
public sealed class StaticBatchesTests : IDisposable
{
    /// <summary>
    /// The fresh GUID gives each instance a store path of its own, so no saved state is shared
    /// between tests or runs.
    /// </summary>
    private readonly Runtime _rt = new(new RuntimeOptions
    {
        StorePath = Path.Combine(Path.GetTempPath(), "evosaur-tests", Guid.NewGuid().ToString("N"), "store.json"),
        RethrowExceptions = true,
    });
    private readonly GpuCache _cache = new();
    private readonly Material _props = new("Props") { FlatShaded = true };
    private readonly Mesh _cube = MeshFactory.Box(Vector3.One);

    /// <summary>
    /// Props share one mesh and one material unless told otherwise, so that position and the static
    /// flag decide what merges. The yaw is in radians about the vertical axis.
    /// </summary>
    private MeshRenderer Prop(string name, Vector3 at, float yaw = 0f, bool isStatic = true, Material? material = null)
    {
        var o = _rt.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = _cube;
        r.Material = material ?? _props;
        r.IsStatic = isStatic;
        return r;
    }

    /// <summary>
    /// The return value and the out parameter are the same instance.
    /// </summary>
    private StaticBatches Refreshed(out StaticBatches b)
    {
        b = new StaticBatches(_cache);
        b.Refresh(_rt.RenderRegistry.Renderers);
        return b;
    }

    [Fact]
    public void StaticOpaquePropsMergePerChunkAndTheRestDrawOnTheirOwn()
    {
        Prop("a", new Vector3(10, 0, 10));
        Prop("b", new Vector3(100, 0, 20), yaw: 1f);
        Prop("far", new Vector3(300, 0, 10));
        var moving = Prop("moving", new Vector3(20, 0, 20), isStatic: false);
        var glass = Prop("glass", new Vector3(30, 0, 30), material: new Material("Glass") { Color = new Color(1, 1, 1, 0.5f) });
        Refreshed(out var b);

        // "a" and "b" share a chunk although 90 m apart, and "far" at x = 300 gets the second; the
        // moving and the translucent prop add none.
        Assert.Equal(2, b.Chunks);
        Assert.False(StaticBatches.Accepts(moving));
        Assert.False(StaticBatches.Accepts(glass));
        var merged = b.Meshes().Select(m => m.Mesh).ToList();
        Assert.Equal(3 * _cube.Vertices.Length, merged.Sum(m => m.Vertices.Length));
        Assert.Equal(3 * _cube.TriangleCount, merged.Sum(m => m.TriangleCount));

        // The merged vertices sit where the props' own transforms put theirs.
        var first = merged.Single(m => m.Vertices.Length == 2 * _cube.Vertices.Length);
        // Zip pairs vertices by position, so this also pins the order within a merged mesh: all of
        // "a" before all of "b", as they were created.
        var expected = _cube.Vertices.Select(v => v + new Vector3(10, 0, 10))
            .Concat(_cube.Vertices.Select(v => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f)) + new Vector3(100, 0, 20)));
        foreach (var (e, a) in expected.Zip(first.Vertices)) Assert.True(Vector3.Distance(e, a) < 1e-4f, $"{e} vs {a}");
    }

    [Fact]
    public void AChunkIsRebuiltOnlyWhenItsPropsChange()
    {
        // Created first on purpose: removing it from [other, a, c] moves the last entry forward
        // and leaves [c, a], which is the reordering tested below.
        var other = Prop("other", new Vector3(300, 0, 10));
        var a = Prop("a", new Vector3(10, 0, 10));
        var c = Prop("c", new Vector3(20, 0, 10));
        Refreshed(out var b);
        // Rebuilds is a running total, so later checks compare against this baseline.
        long built = b.Rebuilds;
        b.Refresh(_rt.RenderRegistry.Renderers);
        Assert.Equal(built, b.Rebuilds);

        // The registry fills the gap of a removed renderer with its last one: the first chunk's props are now
        // listed in another order, but they are the same props, so only the emptied chunk changes.
        other.Enabled = false;
        b.Refresh(_rt.RenderRegistry.Renderers);
        Assert.Equal(built + 1, b.Rebuilds);
        Assert.Equal(2 * _cube.Vertices.Length, b.Meshes().Sum(m => m.Mesh.Vertices.Length));

        a.Enabled = false;
        b.Refresh(_rt.RenderRegistry.Renderers);
        Assert.Equal(built + 2, b.Rebuilds);
        Assert.Equal(_cube.Vertices.Length, b.Meshes().Sum(m => m.Mesh.Vertices.Length));

        // The last prop goes by destruction instead of disabling, and the runtime takes a step
        // before the registry is read again.
        _rt.Destroy(c.SceneObject);
        _rt.Step(0.02f);
        b.Refresh(_rt.RenderRegistry.Renderers);
        Assert.Empty(b.Meshes());
    }

    [Fact]
    public void AChunksOnlyPropAlreadyInWorldSpaceIsDrawnWithoutACopy()
    {
        var tile = Prop("tile", Vector3.Zero);
        Prop("moved", new Vector3(300, 0, 10));
        Refreshed(out var b);
        var meshes = b.Meshes().Select(m => m.Mesh).ToList();
        // Compared by reference, since a copy with equal vertices must not pass. The tile has no
        // offset or rotation, so its local vertices are already world ones, whereas "moved" needs
        // a mesh of its own.
        Assert.Contains(meshes, m => ReferenceEquals(m, _cube));
        Assert.Single(meshes, m => !ReferenceEquals(m, _cube));
        tile.Enabled = false;
        b.Refresh(_rt.RenderRegistry.Renderers);
        Assert.DoesNotContain(b.Meshes(), m => ReferenceEquals(m.Mesh, _cube));
    }

    [Fact]
    public void AFullChunkSplitsIntoMeshesUnderTheIndexLimit()
    {
        // Two of these make 80,000 vertices, over the 60,000 checked below, while one alone fits.
        var big = new Mesh("big") { Vertices = new Vector3[40000] };
        // An index count must be a multiple of three: 39,999 gives 13,333 triangles.
        big.SetTriangles(Enumerable.Range(0, 39999).ToArray());
        for (int i = 0; i < 2; i++)
        {
            // At x = 10 and 11 both props fall in one chunk, so the two meshes come from the split
            // and not from two chunks.
            var r = Prop("big" + i, new Vector3(10 + i, 0, 10));
            r.Mesh = big;
        }
        Refreshed(out var b);
        var meshes = b.Meshes().ToList();
        Assert.Equal(2, meshes.Count);
        Assert.All(meshes, m => Assert.True(m.Mesh.Vertices.Length <= 60000));
    }

    /// <summary>
    /// xUnit calls this after each test, which ends that test's runtime.
    /// </summary>
    public void Dispose() => _rt.Dispose();
}
