using System.Diagnostics;
using System.Numerics;
using Evosaur.Engine;
using EngineMesh = Evosaur.Engine.Mesh;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Static opaque mesh renderers (trees, rocks, bushes) merged per ground chunk, layer and material into world-space
/// meshes: one draw per chunk instead of one per object, culled by the chunk's bounds. A chunk is rebuilt when
/// its set of renderers changes (one switched off, destroyed or added) or a member's mesh changes; the order in
/// which the registry lists them does not matter.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Side of a chunk in metres, the ground cover's own tile.</summary>
    public const float ChunkSize = 128f;

    /// <summary>Vertices per merged mesh, under the GPU copy's 16-bit index limit.</summary>
    private const int MaxVertices = 60000;

    private readonly record struct Key(int X, int Z, int Layer, Material Material);

    private sealed class Group(Key key)
    {
        public readonly Key Key = key;
        public readonly List<MeshRenderer> Members = new();
        public readonly Dictionary<MeshRenderer, (EngineMesh Mesh, int Version)> Built = new(ReferenceEqualityComparer.Instance);
        public readonly List<EngineMesh> Meshes = new();
        public Bounds Bounds;
        public bool Dirty = true;

        /// <summary>The meshes are merged copies of ours (not a lone member's own mesh, which is drawn as it is).</summary>
        public bool Owned;
    }

    private readonly Dictionary<Key, Group> _groups = new();
    private readonly List<Group> _order = new();
    private readonly List<Key> _gone = new();
    private readonly GpuCache _cache;
    private readonly Material[] _one = new Material[1];
    private readonly StaticLods _lods;

    public StaticBatches(GpuCache cache)
    {
        _cache = cache;
        _lods = new StaticLods(cache);
    }

    /// <summary>Chunks whose merged meshes are not yet built.</summary>
    public int Pending { get; private set; }

    public int Chunks => _order.Count;

    /// <summary>The far chunks' coarser meshes.</summary>
    public StaticLods Lods => _lods;

    /// <summary>Static renderers sorted into chunks by the last refresh.</summary>
    public int Renderers { get; private set; }

    /// <summary>Chunk rebuilds since start-up.</summary>
    public long Rebuilds { get; private set; }

    /// <summary>Whether a renderer is drawn through a chunk instead of on its own.</summary>
    public static bool Accepts(Evosaur.Engine.Renderer r)
    {
        if (r is not MeshRenderer { IsStatic: true, Mesh: { } mesh } m || mesh.IsDynamic) return false;
        var mats = m.Materials;
        if (mats.Length == 0) return false;
        for (int i = 0; i < mats.Length; i++)
            if (!ReferenceEquals(mats[i], mats[0])) return false;
        return !SceneRenderer.IsTransparent(m);
    }

    /// <summary>
    /// Sorts this frame's static renderers into their chunks and rebuilds the chunks that changed, within
    /// <paramref name="budget"/> when one is given (the rest wait for the next frame).
    /// </summary>
    public void Refresh(IReadOnlyList<Evosaur.Engine.Renderer> renderers, Stopwatch? budget = null, double budgetMs = 0)
    {
        foreach (var g in _order) g.Members.Clear();
        int accepted = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || !Accepts(r)) continue;
            accepted++;
            var c = r.WorldBounds.Center;
            var key = new Key((int)MathF.Floor(c.X / ChunkSize), (int)MathF.Floor(c.Z / ChunkSize), r.SceneObject.Layer, r.Materials[0]);
            if (!_groups.TryGetValue(key, out var g))
            {
                g = new Group(key);
                _groups[key] = g;
                _order.Add(g);
            }
            g.Members.Add(r);
        }
        Renderers = accepted;
        int pending = 0;
        foreach (var g in _order)
        {
            if (!g.Dirty && !Same(g)) g.Dirty = true;
            if (!g.Dirty) continue;
            if (budget != null && budget.Elapsed.TotalMilliseconds > budgetMs) { pending++; continue; }
            Rebuild(g);
        }
        Pending = pending;
        foreach (var g in _order)
            if (g.Members.Count == 0 && g.Meshes.Count == 0) _gone.Add(g.Key);
        if (_gone.Count == 0) return;
        foreach (var k in _gone)
        {
            _order.Remove(_groups[k]);
            _groups.Remove(k);
        }
        _gone.Clear();
    }

    public void Draw(DrawContext ctx)
    {
        _lods.Advance();
        foreach (var g in _order)
        {
            if (g.Meshes.Count == 0 || g.Dirty) continue;
            if (((1 << g.Key.Layer) & ctx.Camera.CullingMask) == 0) continue;
            if (!ctx.Frustum.Intersects(g.Bounds)) continue;
            _one[0] = g.Key.Material;
            float ppm = MeshLod.PixelsPerMetre(g.Bounds, ctx);
            foreach (var m in g.Meshes) MeshRendererDrawer.DrawMesh(_lods.Pick(m, ppm), _one, Matrix4x4.Identity, ctx);
        }
    }

    /// <summary>Every chunk's meshes, for the load-time upload.</summary>
    public IEnumerable<(EngineMesh Mesh, Material Material)> Meshes()
    {
        foreach (var g in _order)
            if (!g.Dirty)
                foreach (var m in g.Meshes) yield return (m, g.Key.Material);
    }

    private static bool Same(Group g)
    {
        if (g.Members.Count != g.Built.Count) return false;
        foreach (var r in g.Members)
            if (!g.Built.TryGetValue(r, out var b) || !ReferenceEquals(r.Mesh, b.Mesh) || b.Mesh.Version != b.Version) return false;
        return true;
    }

    private void Rebuild(Group g)
    {
        foreach (var m in g.Meshes) _lods.Forget(m);
        if (g.Owned)
            foreach (var m in g.Meshes) _cache.Release(m);
        g.Meshes.Clear();
        g.Built.Clear();
        g.Dirty = false;
        g.Owned = false;
        Rebuilds++;
        if (g.Members.Count == 0) return;

        // A chunk's only member already in world space (a ground-cover tile) is drawn as it is, without a copy.
        if (g.Members.Count == 1 && g.Members[0] is { Mesh: { } lone } only && only.Transform.LocalToWorldMatrix.IsIdentity
            && lone.Vertices.Length <= MaxVertices)
        {
            g.Built[only] = (lone, lone.Version);
            g.Meshes.Add(lone);
            g.Bounds = lone.Bounds;
            return;
        }
        g.Owned = true;
        int capacity = 0, indexCapacity = 0;
        foreach (var r in g.Members)
        {
            capacity += r.Mesh!.Vertices.Length;
            foreach (var sub in r.Mesh.SubMeshes) indexCapacity += sub.Length;
        }
        capacity = Math.Min(capacity, MaxVertices);
        var verts = new List<Vector3>(capacity);
        var normals = new List<Vector3>(capacity);
        var uv = new List<Vector2>(capacity);
        var colours = new List<Color>(capacity);
        var tris = new List<int>(indexCapacity);
        bool first = true;
        foreach (var r in g.Members)
        {
            var mesh = r.Mesh!;
            g.Built[r] = (mesh, mesh.Version);
            var model = r.Transform.LocalToWorldMatrix;
            if (!Matrix4x4.Invert(model, out var inv)) continue;
            var normalMatrix = Matrix4x4.Transpose(inv);
            var b = mesh.Bounds.Transformed(model);
            if (first) { g.Bounds = b; first = false; }
            else { g.Bounds.Encapsulate(b.Min); g.Bounds.Encapsulate(b.Max); }

            var src = mesh.Vertices;
            if (verts.Count + src.Length > MaxVertices && verts.Count > 0)
            {
                g.Meshes.Add(Merged(g, verts, normals, uv, colours, tris));
                verts.Clear(); normals.Clear(); uv.Clear(); colours.Clear(); tris.Clear();
            }
            int at = verts.Count;
            var srcNormals = mesh.Normals;
            var srcUv = mesh.UV;
            var srcColours = mesh.Colors;
            for (int i = 0; i < src.Length; i++)
            {
                verts.Add(Vector3.Transform(src[i], model));
                var n = i < srcNormals.Length ? srcNormals[i] : Vector3.UnitY;
                var wn = Vector3.TransformNormal(n, normalMatrix);
                normals.Add(wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY);
                uv.Add(i < srcUv.Length ? srcUv[i] : Vector2.Zero);
                colours.Add(i < srcColours.Length ? srcColours[i] : Color.White);
            }
            foreach (var sub in mesh.SubMeshes)
                foreach (int v in sub) tris.Add(at + v);
        }
        if (verts.Count > 0) g.Meshes.Add(Merged(g, verts, normals, uv, colours, tris));
    }

    private static EngineMesh Merged(Group g, List<Vector3> verts, List<Vector3> normals, List<Vector2> uv, List<Color> colours, List<int> tris)
    {
        var m = new EngineMesh($"Static {g.Key.X},{g.Key.Z} {g.Key.Material.Name}")
        {
            Vertices = verts.ToArray(),
            Normals = normals.ToArray(),
            UV = uv.ToArray(),
            Colors = colours.ToArray(),
        };
        m.SetTriangles(tris.ToArray());
        return m;
    }
}
