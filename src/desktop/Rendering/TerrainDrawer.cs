/*
 * Draws the terrains of TerrainSystem for one camera. Draw and Warm both get a terrain's chunk
 * boxes from Prepare, pick a detail level with DetailFor, fill the missing slot of the mesh table
 * through BuildChunk and hand the mesh to MeshRendererDrawer. That table, kept per terrain, is the
 * state they share, so what Warm builds Draw finds ready. WarmOne only redraws what is already
 * there. Chunk indices run row by row, and Prepare and BuildChunk must derive the same grid from
 * them.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Terrains as square chunks, coloured by height and slope, each drawn at the detail its distance calls for and
/// skipped outside the view. Chunk meshes are built once per terrain version and detail level.
/// </summary>
internal sealed class TerrainDrawer
{
    private const int ChunkCells = 32;

    private sealed class Chunks
    {
        /// <summary>
        /// Compared with the terrain's own version in Prepare; a mismatch replaces the whole
        /// object, so boxes and meshes of different versions never mix.
        /// </summary>
        public int Version = -1;
        public int Count;
        public Bounds[] Bounds = Array.Empty<Bounds>();
        /// <summary>
        /// Indexed by chunk, then by detail level; null until that pair is first needed.
        /// </summary>
        public Mesh?[,] Meshes = new Mesh?[0, 0];
    }

    private readonly Dictionary<Terrain, Chunks> _byTerrain = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Grid cells per mesh quad at each level. Each divides ChunkCells, so a full chunk has 33, 17,
    /// 9 or 5 vertices a side and its last row lands on the chunk's border.
    /// </summary>
    private static readonly int[] Steps = { 1, 2, 4, 8 };

    /// <summary>
    /// Must ascend, since DetailFor stops at the first distance not exceeded.
    /// </summary>
    public float[] LodDistances { get; } = { 120f, 260f, 520f };

    private readonly List<(float Distance, int Chunk)> _visible = new();
    /// <summary>
    /// Refilled for each terrain, which spares Draw a new array every time.
    /// </summary>
    private readonly Evosaur.Engine.Material[] _one = new Evosaur.Engine.Material[1];

    public void Draw(Runtime runtime, DrawContext ctx, int detailBias = 0)
    {
        var terrains = runtime.GetSystem<TerrainSystem>().Terrains;
        foreach (var t in terrains)
        {
            if (!t.IsActiveAndEnabled) continue;
            // The layer is a bit number: layer 3 tests bit 8 of the mask.
            if (((1 << t.SceneObject.Layer) & ctx.Camera.CullingMask) == 0) continue;
            var chunks = Prepare(t);
            var model = Matrix4x4.CreateTranslation(t.Position);
            var material = t.GetComponent<Renderer>()?.Material ?? DefaultMaterial;
            _visible.Clear();
            for (int i = 0; i < chunks.Count; i++)
            {
                var b = chunks.Bounds[i];
                if (!ctx.Frustum.Intersects(b)) continue;
                // Squared distance orders the chunks just as well and saves the root; equal
                // distances fall back to the chunk index.
                _visible.Add((Vector3.DistanceSquared(ctx.CameraPosition, ClosestPoint(b, ctx.CameraPosition)), i));
            }
            // Nearest first: the nearer ground hides what lies behind it before that is shaded.
            _visible.Sort();
            _one[0] = material;
            foreach (var (_, i) in _visible)
            {
                int lod = DetailFor(chunks.Bounds[i], ctx.CameraPosition, detailBias);
                // Built on first sight at this level, then kept until the terrain's version
                // changes.
                var mesh = chunks.Meshes[i, lod] ??= BuildChunk(t, i, Steps[lod]);
                MeshRendererDrawer.DrawMesh(mesh, _one, model, ctx);
            }
        }
    }

    /// <summary>
    /// Builds, uploads and draws every chunk at the detail the camera's place calls for (the first frame's), within
    /// the time left of <paramref name="budgetMs"/>; true once all are done. Other details are built as the
    /// camera moves: a chunk mesh is quick to make, and its kind of draw is warm by then.
    /// </summary>
    public bool Warm(Runtime runtime, DrawContext ctx, System.Diagnostics.Stopwatch clock, double budgetMs)
    {
        foreach (var t in runtime.GetSystem<TerrainSystem>().Terrains)
        {
            if (!t.IsActiveAndEnabled) continue;
            var chunks = Prepare(t);
            var model = Matrix4x4.CreateTranslation(t.Position);
            var material = t.GetComponent<Renderer>()?.Material ?? DefaultMaterial;
            // The ground texture (with its mipmaps) goes up in a frame of its own; the first draw, which builds
            // the draw's code, in the next.
            if (material.MainTexture is { } tex && !ctx.Cache.HasTexture(tex))
            {
                // The clock is the caller's and is only read here. The check comes before the
                // work, so one upload or chunk may overrun the budget.
                if (clock.Elapsed.TotalMilliseconds > budgetMs) return false;
                ctx.Cache.GetTexture(tex);
                return false;
            }
            for (int i = 0; i < chunks.Count; i++)
            {
                int lod = DetailFor(chunks.Bounds[i], ctx.CameraPosition, 0);
                var mesh = chunks.Meshes[i, lod];
                // Progress lives in the mesh cache, not in a counter: each call scans from the
                // start and passes over chunks whose mesh is already uploaded at the level now
                // wanted.
                if (mesh != null && ctx.Cache.HasMesh(mesh)) continue;
                if (clock.Elapsed.TotalMilliseconds > budgetMs) return false;
                mesh ??= chunks.Meshes[i, lod] = BuildChunk(t, i, Steps[lod]);
                MeshRendererDrawer.DrawMesh(mesh, new[] { material }, model, ctx);
            }
        }
        return true;
    }

    /// <summary>One already built chunk of each terrain, drawn again (the load-time warm-up of another build or target).</summary>
    public void WarmOne(Runtime runtime, DrawContext ctx)
    {
        foreach (var t in runtime.GetSystem<TerrainSystem>().Terrains)
        {
            // Looks the chunks up without Prepare, so a terrain not yet prepared is skipped and
            // nothing gets built.
            if (!t.IsActiveAndEnabled || !_byTerrain.TryGetValue(t, out var chunks)) continue;
            var material = t.GetComponent<Renderer>()?.Material ?? DefaultMaterial;
            foreach (var mesh in chunks.Meshes)
            {
                if (mesh == null || !ctx.Cache.HasMesh(mesh)) continue;
                MeshRendererDrawer.DrawMesh(mesh, new[] { material }, Matrix4x4.CreateTranslation(t.Position), ctx);
                break;
            }
        }
    }

    /// <summary>
    /// Counts the distances exceeded: 300 units passes 120 and 260 but not 520, giving level 2, a
    /// step of 4. A bias of 1 makes that 3, the coarsest. Only the upper end is capped, so a bias
    /// must not bring the sum below zero.
    /// </summary>
    private int DetailFor(Bounds b, Vector3 camera, int detailBias)
    {
        float d = Vector3.Distance(camera, ClosestPoint(b, camera));
        int lod = 0;
        while (lod < LodDistances.Length && d > LodDistances[lod]) lod++;
        return Math.Min(lod + detailBias, Steps.Length - 1);
    }

    private static readonly Evosaur.Engine.Material DefaultMaterial = new("Terrain");

    private Chunks Prepare(Terrain t)
    {
        if (_byTerrain.TryGetValue(t, out var c) && c.Version == t.Version) return c;
        int cells = t.Resolution - 1;
        // Chunks per side: a resolution of 129 has 128 cells and gives 4, so 16 chunks. A terrain
        // smaller than one chunk still gets one.
        int per = Math.Max(1, cells / ChunkCells);
        c = new Chunks { Version = t.Version, Count = per * per, Bounds = new Bounds[per * per], Meshes = new Mesh?[per * per, Steps.Length] };
        var cell = t.CellSize;
        for (int cz = 0; cz < per; cz++)
            for (int cx = 0; cx < per; cx++)
            {
                int x0 = cx * ChunkCells, z0 = cz * ChunkCells;
                float min = float.MaxValue, max = float.MinValue;
                // The upper bound is inclusive because a chunk's last row of samples is also its
                // neighbour's first; the box must enclose both edges.
                for (int z = z0; z <= Math.Min(z0 + ChunkCells, cells); z++)
                    for (int x = x0; x <= Math.Min(x0 + ChunkCells, cells); x++)
                    {
                        float h = t.GetHeight(x, z);
                        min = MathF.Min(min, h);
                        max = MathF.Max(max, h);
                    }
                // Boxes are in world space, as the frustum and camera tests need, while BuildChunk
                // leaves the position to the model matrix.
                var lo = t.Position + new Vector3(x0 * cell.X, min, z0 * cell.Y);
                var hi = t.Position + new Vector3(Math.Min(x0 + ChunkCells, cells) * cell.X, max, Math.Min(z0 + ChunkCells, cells) * cell.Y);
                c.Bounds[cz * per + cx] = Bounds.FromMinMax(lo, hi);
            }
        _byTerrain[t] = c;
        return c;
    }

    private static Mesh BuildChunk(Terrain t, int index, int step)
    {
        int cells = t.Resolution - 1;
        int per = Math.Max(1, cells / ChunkCells);
        // Undoes the row-by-row index: with 4 chunks a side, index 6 is column 2, row 1, starting
        // at cell 64, 32.
        int x0 = index % per * ChunkCells, z0 = index / per * ChunkCells;
        int span = Math.Min(ChunkCells, cells);
        // Keeps at least one quad on a tiny terrain: 4 cells with step 8 use step 4 and 2 vertices
        // a side.
        step = Math.Min(step, span);
        int n = span / step + 1;
        var cell = t.CellSize;
        var look = t.GetComponent<TerrainAppearance>();
        var verts = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var colours = new Evosaur.Engine.Color[n * n];
        var uv = new Vector2[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int gx = x0 + x * step, gz = z0 + z * step;
                int i = z * n + x;
                float h = t.GetHeight(gx, gz);
                verts[i] = new Vector3(gx * cell.X, h, gz * cell.Y);
                var nrm = t.VertexNormal(gx, gz);
                normals[i] = nrm;
                // Runs from 0 to 1 over the whole terrain, not the chunk, so the texture continues
                // across chunk borders.
                uv[i] = new Vector2(gx / (float)cells, gz / (float)cells);
                // Colour goes by world height, hence the added position, and by the normal's
                // upward part as the slope.
                colours[i] = look?.ColorAt(h + t.Position.Y, nrm.Y) ?? DefaultColour(nrm.Y);
            }
        var mesh = new Mesh($"{t.Name} chunk {index} x{step}") { Vertices = verts, Normals = normals, Colors = colours, UV = uv };
        mesh.SetTriangles(Terrain.GridTriangles(n));
        return mesh;
    }

    /// <summary>
    /// Blends by slope: a normal Y of 0.72 or more gives the first colour, 0.66 an even mix, 0.6 or
    /// less the second.
    /// </summary>
    private static Evosaur.Engine.Color DefaultColour(float normalY) =>
        Evosaur.Engine.Color.Lerp(new Evosaur.Engine.Color(0.42f, 0.62f, 0.28f), new Evosaur.Engine.Color(0.52f, 0.5f, 0.47f), Math.Clamp((1f - normalY - 0.28f) / 0.12f, 0f, 1f));

    /// <summary>
    /// A point inside the box comes back unchanged, so the chunk under the camera has distance 0
    /// and full detail.
    /// </summary>
    private static Vector3 ClosestPoint(Bounds b, Vector3 p) => Vector3.Clamp(p, b.Min, b.Max);
}
