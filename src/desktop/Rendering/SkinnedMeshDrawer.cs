using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Skinned meshes, skinned on the CPU into a per-renderer world-space copy whose positions and normals are re-sent
/// each frame; under a software GL this beats skinning in the shader. Small on screen, a creature draws a
/// coarser set of the same skinned vertices (<see cref="MeshLod"/>): a far dinosaur a few dozen pixels long
/// does not need its thousands of triangles, and each costs the software GL's single submitting thread.
/// </summary>
internal sealed class SkinnedMeshDrawer : IRendererDrawer
{
    /// <summary>Grid cells of the coarser levels, as shares of the mesh's longest side (level 0 is the mesh itself).</summary>
    private static readonly float[] CellShares = { 0f, 0.02f, 0.04f, 0.08f };

    /// <summary>A source mesh's coarser triangle lists, shared by every creature wearing it.</summary>
    private sealed class Levels
    {
        public int Version;
        public float Size;
        public List<int[]>[] SubMeshes = Array.Empty<List<int[]>>();
    }

    private sealed class Skinned
    {
        public Mesh Output = null!;
        public Mesh Source = null!;
        public int SourceVersion;
        public long Frame = -1;
        public Mesh?[] Lods = Array.Empty<Mesh?>();
        public long[] LodFrames = Array.Empty<long>();
    }

    private readonly Dictionary<SkinnedMeshRenderer, Skinned> _outputs = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, Levels> _levels = new(ReferenceEqualityComparer.Instance);
    private readonly float[] _cells = new float[CellShares.Length];

    public Type RendererType => typeof(SkinnedMeshRenderer);

    /// <summary>Creatures drawn at each level since start-up (level 0 the full mesh).</summary>
    public long[] DrawsByLevel { get; } = new long[CellShares.Length];

    public void Draw(Renderer renderer, DrawContext ctx)
    {
        var r = (SkinnedMeshRenderer)renderer;
        var src = r.SharedMesh;
        if (src == null || src.Vertices.Length == 0) return;
        if (!_outputs.TryGetValue(r, out var s) || s.Source != src || s.SourceVersion != src.Version)
        {
            s = new Skinned
            {
                Source = src,
                SourceVersion = src.Version,
                Output = CopyLayout(src),
                Lods = new Mesh?[CellShares.Length],
                LodFrames = new long[CellShares.Length],
            };
            Array.Fill(s.LodFrames, -1);
            s.Lods[0] = s.Output;
            _outputs[r] = s;
        }
        long frame = r.Runtime.Time.FrameCount;
        if (s.Frame != frame)
        {
            // One skinning per frame, however many cameras draw it.
            r.Skin(s.Output.Vertices, s.Output.Normals);
            s.Frame = frame;
            ctx.Passes?.Split(PassTimings.Pass.Skinning);
        }
        int level = LevelFor(r, src, ctx);
        var mesh = s.Lods[level] ??= LodMesh(s, LevelsOf(src), level);
        // Each level's GPU copy takes this frame's pose once, when it is drawn.
        if (s.LodFrames[level] != frame)
        {
            mesh.MarkChanged();
            s.LodFrames[level] = frame;
        }
        DrawsByLevel[level]++;
        // The skinned copy's own box is its bind pose's: the bone-driven box holds it wherever it is.
        MeshRendererDrawer.DrawMesh(mesh, r.Materials, Matrix4x4.Identity, ctx, r.WorldBounds);
        ctx.Passes?.Split(PassTimings.Pass.Creatures);
    }

    /// <summary>The coarsest level whose cells stay within a pixel or so where the creature stands.</summary>
    private int LevelFor(SkinnedMeshRenderer r, Mesh src, DrawContext ctx)
    {
        var bounds = r.WorldBounds;
        var e = src.Bounds.Extents;
        float meshSize = 2f * MathF.Max(e.X, MathF.Max(e.Y, e.Z));
        if (meshSize <= 0f) return 0;
        // The bone-driven box is never smaller than the mesh, so this scale errs on the fine side.
        var w = bounds.Extents;
        float worldSize = 2f * MathF.Max(w.X, MathF.Max(w.Y, w.Z));
        float ppm = MeshLod.PixelsPerMetre(bounds, ctx);
        for (int i = 0; i < _cells.Length; i++) _cells[i] = CellShares[i] * worldSize;
        return MeshLod.Level(_cells, ppm);
    }

    private Levels LevelsOf(Mesh src)
    {
        if (_levels.TryGetValue(src, out var l) && l.Version == src.Version) return l;
        var e = src.Bounds.Extents;
        float size = 2f * MathF.Max(e.X, MathF.Max(e.Y, e.Z));
        l = new Levels { Version = src.Version, Size = size, SubMeshes = new List<int[]>[CellShares.Length] };
        for (int level = 1; level < CellShares.Length; level++)
        {
            var subs = new List<int[]>(src.SubMeshes.Count);
            foreach (var tris in src.SubMeshes) subs.Add(MeshLod.Cluster(src.Vertices, tris, CellShares[level] * size));
            l.SubMeshes[level] = subs;
        }
        _levels[src] = l;
        return l;
    }

    /// <summary>A coarser level over the renderer's own skinned vertices (the same arrays, fewer triangles).</summary>
    private static Mesh LodMesh(Skinned s, Levels levels, int level)
    {
        var m = new Mesh($"{s.Output.Name} level {level}")
        {
            IsDynamic = true,
            Vertices = s.Output.Vertices,
            Normals = s.Output.Normals,
            UV = s.Output.UV,
            Colors = s.Output.Colors,
        };
        var subs = levels.SubMeshes[level];
        for (int i = 0; i < subs.Count; i++) m.SetTriangles(subs[i], i);
        return m;
    }

    /// <summary>Forgets renderers that are gone, so their copies can be collected.</summary>
    public void Sweep()
    {
        List<SkinnedMeshRenderer>? dead = null;
        foreach (var r in _outputs.Keys)
            if (r.IsDestroyed) (dead ??= new()).Add(r);
        if (dead != null) foreach (var r in dead) _outputs.Remove(r);
        List<Mesh>? unused = null;
        foreach (var (mesh, l) in _levels)
            if (mesh.Version != l.Version || !_outputs.Values.Any(o => ReferenceEquals(o.Source, mesh))) (unused ??= new()).Add(mesh);
        if (unused != null) foreach (var m in unused) _levels.Remove(m);
    }

    private static Mesh CopyLayout(Mesh src)
    {
        var m = new Mesh(src.Name + " (skinned)")
        {
            IsDynamic = true,
            Vertices = (Vector3[])src.Vertices.Clone(),
            Normals = src.Normals.Length == src.Vertices.Length ? (Vector3[])src.Normals.Clone() : new Vector3[src.Vertices.Length],
            UV = src.UV,
            Colors = src.Colors,
        };
        for (int i = 0; i < src.SubMeshes.Count; i++) m.SetTriangles(src.SubMeshes[i], i);
        return m;
    }
}
