using EngineMesh = Evosaur.Engine.Mesh;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Coarser copies of the static chunks' meshes (trees, rocks, ground cover) for chunks far from the camera: a
/// software GL shades every vertex on the submitting thread, and most of a chunk's triangles are sub-pixel at a
/// few hundred metres. A level is built on a worker the first time a chunk wants it, one at a time so drawing
/// keeps its cores; until then the chunk draws the finest level it has, so nothing is ever drawn coarser than
/// <see cref="MeshLod.MaxCellPixels"/> allows.
/// </summary>
internal sealed class StaticLods
{
    /// <summary>Grid cells of the levels in metres (level 0 is the chunk's own mesh).</summary>
    public static readonly float[] Cells = { 0f, 0.25f, 0.5f, 1f, 2f };

    private sealed class Entry
    {
        public readonly EngineMesh?[] Levels = new EngineMesh?[Cells.Length];
        public readonly bool[] Asked = new bool[Cells.Length];
        public bool Forgotten;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(EngineMesh Mesh, Entry Entry, int Level)> _wanted = new();
    private Task<EngineMesh>? _building;
    private (Entry Entry, int Level) _buildingFor;
    private readonly GpuCache? _cache;

    /// <param name="cache">Where a level replaced or forgotten hands back its GPU copy.</param>
    public StaticLods(GpuCache? cache = null) => _cache = cache;

    /// <summary>Chunk draws at each level since start-up.</summary>
    public long[] DrawsByLevel { get; } = new long[Cells.Length];

    /// <summary>Levels built since start-up.</summary>
    public int Built { get; private set; }

    /// <summary>Builds a level in the frame that first wants it, so the pictures do not depend on a worker's timing.</summary>
    public bool BuildInline { get; set; }

    /// <summary>
    /// The mesh to draw for <paramref name="full"/> at <paramref name="pixelsPerMetre"/>: the coarsest level whose
    /// cells stay within a pixel or so, or the finest one built on the way there.
    /// </summary>
    public EngineMesh Pick(EngineMesh full, float pixelsPerMetre)
    {
        int level = MeshLod.Level(Cells, pixelsPerMetre);
        if (level == 0)
        {
            DrawsByLevel[0]++;
            return full;
        }
        if (!_entries.TryGetValue(full, out var e)) _entries[full] = e = new Entry();
        if (!e.Asked[level])
        {
            e.Asked[level] = true;
            _wanted.Enqueue((full, e, level));
        }
        for (int l = level; l > 0; l--)
        {
            if (e.Levels[l] is { } m)
            {
                DrawsByLevel[l]++;
                return m;
            }
        }
        DrawsByLevel[0]++;
        return full;
    }

    /// <summary>Takes a finished level and starts the next one asked for; once a frame, on the drawing thread.</summary>
    public void Advance()
    {
        Adopt();
        while (_building == null && _wanted.Count > 0)
        {
            var next = _wanted.Dequeue();
            if (!IsCurrent(next.Mesh, next.Entry)) continue;
            _buildingFor = (next.Entry, next.Level);
            var (full, cell) = (next.Mesh, Cells[next.Level]);
            _building = BuildInline ? Task.FromResult(Coarser(full, cell)) : Task.Run(() => Coarser(full, cell));
        }
        if (BuildInline) Adopt();
    }

    private void Adopt()
    {
        if (_building is not { IsCompleted: true } done) return;
        var (entry, level) = _buildingFor;
        _building = null;
        // A chunk rebuilt meanwhile forgot the entry the level was built for (its mesh may have changed since, and
        // a new entry asks again): the level is dropped. A failed build leaves the chunk on its finer level, which
        // is always a right picture.
        if (!done.IsCompletedSuccessfully || entry.Forgotten) return;
        if (entry.Levels[level] is { } old) _cache?.Release(old);
        entry.Levels[level] = done.Result;
        Built++;
    }

    private bool IsCurrent(EngineMesh mesh, Entry entry) => _entries.TryGetValue(mesh, out var e) && ReferenceEquals(e, entry);

    /// <summary>Forgets the levels of a mesh a chunk no longer draws, handing back their GPU copies.</summary>
    public void Forget(EngineMesh full)
    {
        if (!_entries.Remove(full, out var e)) return;
        e.Forgotten = true;
        foreach (var m in e.Levels)
            if (m != null) _cache?.Release(m);
    }

    /// <summary>
    /// <paramref name="full"/> with its vertices collapsed in cubes of <paramref name="cell"/> metres, keeping only
    /// the vertices the coarser triangles use (so its GPU copy is smaller too).
    /// </summary>
    public static EngineMesh Coarser(EngineMesh full, float cell)
    {
        var positions = full.Vertices;
        var subs = new List<int[]>(full.SubMeshes.Count);
        foreach (var tris in full.SubMeshes) subs.Add(MeshLod.Cluster(positions, tris, cell));

        var newIndex = new int[positions.Length];
        Array.Fill(newIndex, -1);
        var used = new List<int>();
        foreach (var tris in subs)
            foreach (int v in tris)
                if (newIndex[v] < 0) { newIndex[v] = used.Count; used.Add(v); }

        var m = new EngineMesh($"{full.Name} at {cell} m")
        {
            Vertices = Gather(positions, used),
            Normals = Gather(full.Normals, used),
            UV = Gather(full.UV, used),
            Colors = Gather(full.Colors, used),
        };
        for (int s = 0; s < subs.Count; s++)
        {
            var tris = subs[s];
            var remapped = new int[tris.Length];
            for (int i = 0; i < tris.Length; i++) remapped[i] = newIndex[tris[i]];
            m.SetTriangles(remapped, s);
        }
        return m;
    }

    private static T[] Gather<T>(T[] source, List<int> used)
    {
        if (source.Length == 0) return source;
        var result = new T[used.Count];
        for (int i = 0; i < result.Length; i++) result[i] = source[used[i]];
        return result;
    }
}
