using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Evosaur.Engine;

/// <summary>
/// The collision triangles of one terrain, of which only those near a body sit in the broadphase. A 256²
/// terrain has 131,072 triangles; in the tree they made every moved body's re-insertion and pair search
/// slow. Cells are added when a body's box (with a margin) comes near and dropped when no body has been
/// near for a while. The shapes themselves are made once, in grid order, so every run sees the same ids.
/// They sit on static bodies of 32 × 32 cells each: Jitter removes a shape from a body by a linear search.
/// </summary>
internal sealed class TerrainTriangles
{
    /// <summary>Room around a body's box, beyond what it moves in one step.</summary>
    private const float Margin = 1f;

    /// <summary>Steps a cell stays registered after the last body left it.</summary>
    private const int KeepSteps = 500;

    /// <summary>How often the cells under a resting body are stamped again (well within <see cref="KeepSteps"/>).</summary>
    public const int RestampSteps = KeepSteps / 4;

    /// <summary>Cells along each side of one static body.</summary>
    private const int ChunkCells = 32;

    private readonly TriangleShape[] _shapes;
    private readonly int _cellsX;
    private readonly int _cellsZ;
    private readonly Vector2 _cell;
    private readonly float[] _cellMinY;
    private readonly float[] _cellMaxY;
    private readonly int[] _lastNeeded;
    private readonly bool[] _registered;
    private readonly List<int> _live = new();
    private readonly int _chunksX;
    private readonly JBody?[] _chunks;
    private readonly List<int> _touchedChunks = new();
    private readonly List<RigidBodyShape>?[] _adds;
    private readonly List<RigidBodyShape>?[] _removes;
    private Jitter2.World? _world;
    private Collider? _owner;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Matrix4x4 _worldToLocal;
    private int _lastSweep = -1;

    private TerrainTriangles(TriangleShape[] shapes, int cellsX, int cellsZ, Vector2 cell, float[] minY, float[] maxY)
    {
        _shapes = shapes;
        _cellMinY = minY;
        _cellMaxY = maxY;
        _cellsX = cellsX;
        _cellsZ = cellsZ;
        _cell = cell;
        _lastNeeded = new int[cellsX * cellsZ];
        _registered = new bool[cellsX * cellsZ];
        _chunksX = (cellsX + ChunkCells - 1) / ChunkCells;
        int chunks = _chunksX * ((cellsZ + ChunkCells - 1) / ChunkCells);
        _chunks = new JBody?[chunks];
        _adds = new List<RigidBodyShape>?[chunks];
        _removes = new List<RigidBodyShape>?[chunks];
    }

    /// <summary>
    /// The triangles of a grid of <paramref name="resolution"/>² local heights, two per cell in row order, or
    /// null if the list is not such a grid.
    /// </summary>
    public static TerrainTriangles? ForGrid(List<TriangleShape> shapes, int resolution, Vector2 cell, ReadOnlySpan<float> heights)
    {
        int cells = resolution - 1;
        if (cells < 1 || shapes.Count != 2 * cells * cells || heights.Length != resolution * resolution) return null;
        var minY = new float[cells * cells];
        var maxY = new float[cells * cells];
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * resolution + x;
                float h0 = heights[a], h1 = heights[a + 1], h2 = heights[a + resolution], h3 = heights[a + resolution + 1];
                minY[z * cells + x] = MathF.Min(MathF.Min(h0, h1), MathF.Min(h2, h3));
                maxY[z * cells + x] = MathF.Max(MathF.Max(h0, h1), MathF.Max(h2, h3));
            }
        }
        return new TerrainTriangles(shapes.ToArray(), cells, cells, cell, minY, maxY);
    }

    public bool Attached => _world != null;

    /// <summary>Triangles in the broadphase now.</summary>
    public int RegisteredCount => _live.Count * 2;

    public int TotalCount => _shapes.Length;

    /// <summary>Static bodies holding triangles now.</summary>
    public int BodyCount
    {
        get
        {
            int n = 0;
            foreach (var b in _chunks) if (b != null) n++;
            return n;
        }
    }

    public void Attach(Jitter2.World world, Collider owner, Vector3 position, Quaternion rotation, in Matrix4x4 localToWorld)
    {
        _world = world;
        _owner = owner;
        _position = position;
        _rotation = rotation;
        Matrix4x4.Invert(localToWorld, out _worldToLocal);
        _live.Clear();
        Array.Clear(_registered);
        Array.Clear(_lastNeeded);
    }

    /// <summary>Takes the triangle bodies out of the world.</summary>
    public void Detach()
    {
        if (_world != null)
            for (int i = 0; i < _chunks.Length; i++)
                if (_chunks[i] is { } b) _world.Remove(b);
        Array.Clear(_chunks);
        _world = null;
        _live.Clear();
    }

    /// <summary>The static body moved with its object.</summary>
    public void Moved(Vector3 position, Quaternion rotation, in Matrix4x4 localToWorld)
    {
        _position = position;
        _rotation = rotation;
        Matrix4x4.Invert(localToWorld, out _worldToLocal);
        foreach (var b in _chunks)
        {
            if (b == null) continue;
            b.Position = position;
            b.Orientation = rotation;
            b.SetActivationState(false);
        }
    }

    /// <summary>Registers the cells under a world box, stamped with <paramref name="step"/>.</summary>
    public void Need(in JBoundingBox worldBox, float extra, int step)
    {
        if (_world == null) return;
        // The box's corners in terrain space (the terrain may be moved or turned like any static collider).
        Vector3 min = worldBox.Min, max = worldBox.Max;
        var c = Vector3.Transform((min + max) * 0.5f, _worldToLocal);
        var e = (max - min) * 0.5f + new Vector3(Margin + extra);
        var m = _worldToLocal;
        float ex = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        float ey = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        float ez = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
        NeedLocal(c.X - ex, c.Z - ez, c.X + ex, c.Z + ez, c.Y - ey, c.Y + ey, step);
    }

    /// <summary>Cells in the x–z range whose surface reaches into [y0, y1].</summary>
    private void NeedLocal(float x0, float z0, float x1, float z1, float y0, float y1, int step)
    {
        if (!(x1 >= 0f && z1 >= 0f && x0 <= _cellsX * _cell.X && z0 <= _cellsZ * _cell.Y)) return; // off the terrain, or NaN
        int cx0 = Math.Max(0, (int)MathF.Floor(x0 / _cell.X));
        int cz0 = Math.Max(0, (int)MathF.Floor(z0 / _cell.Y));
        int cx1 = Math.Min(_cellsX - 1, (int)MathF.Floor(x1 / _cell.X));
        int cz1 = Math.Min(_cellsZ - 1, (int)MathF.Floor(z1 / _cell.Y));
        for (int z = cz0; z <= cz1; z++)
        {
            int row = z * _cellsX;
            for (int x = cx0; x <= cx1; x++)
            {
                int i = row + x;
                if (_cellMinY[i] > y1 || _cellMaxY[i] < y0) continue;
                _lastNeeded[i] = step;
                if (_registered[i]) continue;
                _registered[i] = true;
                _live.Add(i);
                Queue(_adds, i);
            }
        }
    }

    private void Queue(List<RigidBodyShape>?[] lists, int cell)
    {
        int chunk = ChunkOf(cell);
        var list = lists[chunk] ??= new List<RigidBodyShape>();
        if (list.Count == 0 && (_adds[chunk]?.Count ?? 0) + (_removes[chunk]?.Count ?? 0) == 0) _touchedChunks.Add(chunk);
        list.Add(_shapes[2 * cell]);
        list.Add(_shapes[2 * cell + 1]);
    }

    private int ChunkOf(int cell) => cell / _cellsX / ChunkCells * _chunksX + cell % _cellsX / ChunkCells;

    /// <summary>Adds the cells asked for since the last call; every few steps drops the ones no body came near.</summary>
    public void Commit(int step)
    {
        if (_world == null) return;
        // Every step, so the work is spread evenly rather than piling up in one.
        if (step != _lastSweep)
        {
            _lastSweep = step;
            int kept = 0;
            for (int k = 0; k < _live.Count; k++)
            {
                int i = _live[k];
                if (step - _lastNeeded[i] <= KeepSteps)
                {
                    _live[kept++] = i;
                    continue;
                }
                _registered[i] = false;
                Queue(_removes, i);
            }
            _live.RemoveRange(kept, _live.Count - kept);
        }
        // Chunks in the order they were first touched: the same every run.
        foreach (int chunk in _touchedChunks)
        {
            if (_removes[chunk] is { Count: > 0 } gone)
            {
                var body = _chunks[chunk]!;
                if (gone.Count == body.Shapes.Count) body.ClearShapes(MassInertiaUpdateMode.Preserve);
                else body.RemoveShapes(gone, MassInertiaUpdateMode.Preserve);
                gone.Clear();
            }
            if (_adds[chunk] is { Count: > 0 } added)
            {
                var body = _chunks[chunk] ??= NewChunkBody();
                body.AddShapes(added, MassInertiaUpdateMode.Preserve);
                added.Clear();
            }
        }
        _touchedChunks.Clear();
    }

    private JBody NewChunkBody()
    {
        var body = _world!.CreateRigidBody();
        body.Tag = _owner;
        body.Position = _position;
        body.Orientation = _rotation;
        body.MotionType = MotionType.Static;
        return body;
    }

    /// <summary>Registers every triangle (for tests and tools that look at the whole surface through Jitter).</summary>
    public void NeedAll(int step)
    {
        NeedLocal(0f, 0f, _cellsX * _cell.X, _cellsZ * _cell.Y, float.NegativeInfinity, float.PositiveInfinity, step);
    }
}
