/*
 * Keeps one GPU copy per engine mesh or texture object, uploading on the first request and again
 * when the asset's version number no longer matches the stored one. A changed dynamic mesh of the
 * same layout has its existing buffers overwritten; other changed assets are unloaded and uploaded
 * afresh. BeginFrame advances a counter that each lookup stamps on its entry, and Trim compares
 * those stamps with it to find idle copies. The cache owns the raylib handles it returns, so they
 * stop being valid once the entry is replaced, released, trimmed or disposed.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Evosaur.Engine.Mesh;
using EngineTexture = Evosaur.Engine.Texture2D;

namespace Evosaur.Desktop.Rendering;

/// <summary>GPU copies of engine meshes and textures, rebuilt when an asset's version changes.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>One sub-mesh as a raylib mesh, with the engine vertex each of its vertices came from.</summary>
    internal sealed class GpuSubMesh
    {
        public Raylib_cs.Mesh Mesh;
        /// <summary>
        /// Entry i is the engine index of GPU vertex i. It stays empty for a part too small to hold
        /// a triangle.
        /// </summary>
        public int[] SourceVertex = Array.Empty<int>();
    }

    internal sealed class GpuMesh
    {
        public int Version;
        public bool Dynamic;
        /// <summary>
        /// Same order and length as the engine's sub-meshes, so one index serves both.
        /// </summary>
        public GpuSubMesh[] Parts = Array.Empty<GpuSubMesh>();
        public int LastUsedFrame;
    }

    private sealed class GpuTexture
    {
        public int Version;
        public Raylib_cs.Texture2D Texture;
        public int LastUsedFrame;
    }

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents still get separate copies.
    /// </summary>
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    /// <summary>
    /// Without this call entries never age, and Trim finds nothing to drop.
    /// </summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// Returns null when the mesh has nothing to upload; that result is not cached, so the next
    /// call tries again.
    /// </summary>
    public GpuMesh? GetMesh(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g))
        {
            g.LastUsedFrame = _frame;
            if (g.Version == mesh.Version) return g;
            // Both the stored copy and the mesh must be dynamic, because only a dynamic upload
            // keeps the CPU arrays that the in-place update writes through.
            if (g.Dynamic && mesh.IsDynamic && SameLayout(g, mesh))
            {
                UpdateDynamic(g, mesh);
                g.Version = mesh.Version;
                return g;
            }
            // The old entry goes before the upload, so an exception there cannot leave freed
            // buffers in the dictionary.
            Unload(g);
            _meshes.Remove(mesh);
        }
        var created = Upload(mesh);
        if (created == null) return null;
        created.LastUsedFrame = _frame;
        _meshes[mesh] = created;
        return created;
    }

    public Raylib_cs.Texture2D? GetTexture(EngineTexture? tex)
    {
        if (tex == null) return null;
        if (_textures.TryGetValue(tex, out var g))
        {
            g.LastUsedFrame = _frame;
            if (g.Version == tex.Version) return g.Texture;
            // The struct carries a GL id, so copies handed out earlier for the old version must
            // not be drawn after this.
            Raylib.UnloadTexture(g.Texture);
            _textures.Remove(tex);
        }
        var t = UploadTexture(tex);
        _textures[tex] = new GpuTexture { Version = tex.Version, Texture = t, LastUsedFrame = _frame };
        return t;
    }

    /// <summary>True when the texture's current version is on the GPU.</summary>
    public bool HasTexture(EngineTexture tex) => _textures.TryGetValue(tex, out var g) && g.Version == tex.Version;

    /// <summary>True when the mesh's current version is on the GPU.</summary>
    public bool HasMesh(EngineMesh mesh) => _meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version;

    /// <summary>Drops one mesh's GPU copy now (a merged mesh that was rebuilt).</summary>
    public void Release(EngineMesh mesh)
    {
        if (!_meshes.Remove(mesh, out var g)) return;
        Unload(g);
    }

    /// <summary>Drops GPU copies not drawn for a while (after the game released its resources).</summary>
    public void Trim(int unusedFrames = 2)
    {
        // ToList takes a snapshot, since the loop removes from the dictionary. With the default of
        // 2, a mesh last used in frame 10 survives frame 12 and goes in frame 13 (13 - 10 = 3).
        foreach (var (k, g) in _meshes.Where(p => _frame - p.Value.LastUsedFrame > unusedFrames).ToList())
        {
            Unload(g);
            _meshes.Remove(k);
        }
        foreach (var (k, g) in _textures.Where(p => _frame - p.Value.LastUsedFrame > unusedFrames).ToList())
        {
            Raylib.UnloadTexture(g.Texture);
            _textures.Remove(k);
        }
    }

    /// <summary>
    /// Compares part and index counts, not the index values. An empty part matches at 0 * 3 = 0.
    /// </summary>
    private static bool SameLayout(GpuMesh g, EngineMesh m)
    {
        if (g.Parts.Length != m.SubMeshes.Count) return false;
        for (int i = 0; i < g.Parts.Length; i++)
            if (g.Parts[i].Mesh.TriangleCount * 3 != m.SubMeshes[i].Length) return false;
        return true;
    }

    private static GpuMesh? Upload(EngineMesh mesh)
    {
        var verts = mesh.Vertices;
        if (verts.Length == 0 || mesh.SubMeshes.Count == 0) return null;
        var parts = new List<GpuSubMesh>();
        // Maps engine vertex to local vertex for the current part; cleared per part so that local
        // numbers restart at zero.
        var remap = new Dictionary<int, int>();
        foreach (var tris in mesh.SubMeshes)
        {
            // The placeholder keeps later parts at their engine index; its zero vertex count makes
            // update and unload skip it.
            if (tris.Length < 3) { parts.Add(new GpuSubMesh()); continue; }
            remap.Clear();
            var source = new List<int>();
            var local = new ushort[tris.Length];
            for (int i = 0; i < tris.Length; i++)
            {
                int v = tris[i];
                // Vertices are numbered by first appearance: indices 90000, 5, 12, 12, 5, 70000
                // become 0, 1, 2, 2, 1, 3, with sources 90000, 5, 12, 70000. This lets 16-bit
                // indices serve a larger mesh, as long as each part uses at most 65,536 distinct
                // vertices.
                if (!remap.TryGetValue(v, out int l))
                {
                    l = source.Count;
                    if (l > ushort.MaxValue) throw new InvalidOperationException($"Mesh \"{mesh.Name}\" has more than 65,536 vertices in one part; split it.");
                    remap[v] = l;
                    source.Add(v);
                }
                local[i] = (ushort)l;
            }
            var part = new GpuSubMesh { SourceVertex = source.ToArray() };
            var rm = new Raylib_cs.Mesh { VertexCount = source.Count, TriangleCount = tris.Length / 3 };
            // Native memory is needed because raylib holds these pointers after the call and
            // UnloadMesh frees them. Alloc does not zero it, so every element must be written
            // below.
            rm.Vertices = (float*)NativeMemory.Alloc((nuint)(source.Count * 3), sizeof(float));
            rm.Normals = (float*)NativeMemory.Alloc((nuint)(source.Count * 3), sizeof(float));
            rm.TexCoords = (float*)NativeMemory.Alloc((nuint)(source.Count * 2), sizeof(float));
            rm.Colors = (byte*)NativeMemory.Alloc((nuint)(source.Count * 4), 1);
            rm.Indices = (ushort*)NativeMemory.Alloc((nuint)local.Length, sizeof(ushort));
            FillPositionsAndNormals(rm, part.SourceVertex, mesh);
            var uv = mesh.UV;
            var colors = mesh.Colors;
            for (int i = 0; i < source.Count; i++)
            {
                int s = source[i];
                // Missing texture coordinates become zero and missing colours white, so short
                // arrays are accepted.
                var t = s < uv.Length ? uv[s] : Vector2.Zero;
                rm.TexCoords[i * 2] = t.X;
                rm.TexCoords[i * 2 + 1] = t.Y;
                var c = s < colors.Length ? colors[s] : Evosaur.Engine.Color.White;
                rm.Colors[i * 4] = ToByte(c.R);
                rm.Colors[i * 4 + 1] = ToByte(c.G);
                rm.Colors[i * 4 + 2] = ToByte(c.B);
                rm.Colors[i * 4 + 3] = ToByte(c.A);
            }
            for (int i = 0; i < local.Length; i++) rm.Indices[i] = local[i];
            Raylib.UploadMesh(ref rm, mesh.IsDynamic);
            if (!mesh.IsDynamic) DropVertexCopies(ref rm);
            // Mesh is a struct, so it is stored only after the upload has set its GL ids and the
            // freed pointers are null; an earlier copy would miss both.
            part.Mesh = rm;
            parts.Add(part);
        }
        return new GpuMesh { Version = mesh.Version, Dynamic = mesh.IsDynamic, Parts = parts.ToArray() };
    }

    /// <summary>
    /// A static mesh is drawn from its GPU buffers alone, so its vertex arrays need not stay on the CPU too. The
    /// indices stay: raylib draws indexed only while they are set.
    /// </summary>
    private static void DropVertexCopies(ref Raylib_cs.Mesh rm)
    {
        NativeMemory.Free(rm.Vertices);
        NativeMemory.Free(rm.Normals);
        NativeMemory.Free(rm.TexCoords);
        NativeMemory.Free(rm.Colors);
        // Nulled because UnloadMesh would otherwise free the same memory twice.
        rm.Vertices = null;
        rm.Normals = null;
        rm.TexCoords = null;
        rm.Colors = null;
    }

    /// <summary>
    /// The mesh struct is passed by value, but its pointers are shared, so the writes reach the
    /// caller's arrays.
    /// </summary>
    private static void FillPositionsAndNormals(Raylib_cs.Mesh rm, int[] source, EngineMesh mesh)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        for (int i = 0; i < source.Length; i++)
        {
            int s = source[i];
            var p = verts[s];
            rm.Vertices[i * 3] = p.X;
            rm.Vertices[i * 3 + 1] = p.Y;
            rm.Vertices[i * 3 + 2] = p.Z;
            // A vertex without a normal gets one pointing straight up.
            var n = s < normals.Length ? normals[s] : Vector3.UnitY;
            rm.Normals[i * 3] = n.X;
            rm.Normals[i * 3 + 1] = n.Y;
            rm.Normals[i * 3 + 2] = n.Z;
        }
    }

    /// <summary>Re-sends positions and normals of a dynamic mesh without rebuilding it.</summary>
    private static void UpdateDynamic(GpuMesh g, EngineMesh mesh)
    {
        foreach (var part in g.Parts)
        {
            if (part.SourceVertex.Length == 0) continue;
            FillPositionsAndNormals(part.Mesh, part.SourceVertex, mesh);
            // Buffer 0 holds positions and buffer 2 normals in raylib's order. The size is in
            // bytes: 100 vertices take 100 * 3 * 4 = 1200.
            Raylib.UpdateMeshBuffer(part.Mesh, 0, part.Mesh.Vertices, part.Mesh.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(part.Mesh, 2, part.Mesh.Normals, part.Mesh.VertexCount * 3 * sizeof(float), 0);
        }
    }

    private static Raylib_cs.Texture2D UploadTexture(EngineTexture tex)
    {
        bool smooth = tex.Filter == Evosaur.Engine.FilterMode.Bilinear;
        int levels = 1;
        // Trilinear filtering blends between mip levels, so smooth textures get a chain; the
        // others upload their single level unchanged.
        var pixels = smooth ? MipChain.Build(tex.Pixels, tex.Width, tex.Height, out levels) : tex.Pixels;
        // The pixels stay pinned only while raylib copies them to the GPU. The image borrows
        // managed memory, so it must not be passed to UnloadImage.
        fixed (byte* p = pixels)
        {
            var img = new Image
            {
                Data = p,
                Width = tex.Width,
                Height = tex.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var t = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(t, smooth ? TextureFilter.Trilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(t, TextureWrap.Repeat);
            return t;
        }
    }

    /// <summary>
    /// Clamps out-of-range channels instead of wrapping: 0.5 gives 128, 1.2 gives 306 and then 255,
    /// and negatives give 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Unload(GpuMesh g)
    {
        foreach (var p in g.Parts)
            if (p.Mesh.VertexCount > 0) Raylib.UnloadMesh(p.Mesh);
    }

    /// <summary>
    /// Needs the GL context still alive. Clearing the dictionaries makes a second call harmless.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in _meshes.Values) Unload(g);
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _meshes.Clear();
        _textures.Clear();
    }
}
