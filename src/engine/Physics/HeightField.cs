using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Evosaur.Engine;

/// <summary>
/// A terrain's collision surface as plain data: a grid of local heights, two triangles a cell split along the
/// (x, z)–(x+1, z+1) diagonal (the terrain's own triangles, in its row order), and each cell's height range. Nothing
/// of it sits in Jitter's broadphase: the contact pass looks up the cells under a shape's box. Each triangle has an id
/// of its own from Jitter's counter, so its contacts with a shape keep their arbiter from step to step.
/// </summary>
internal sealed class HeightField
{
    /// <summary>Room Jitter gives a triangle's box; the cells under a shape are chosen with the same.</summary>
    public const float BoxMargin = 0.01f;

    private readonly float[] _heights;
    private readonly float[] _cellMinY;
    private readonly float[] _cellMaxY;

    private HeightField(float[] heights, int resolution, Vector2 cell, float[] minY, float[] maxY, ulong firstId)
    {
        _heights = heights;
        Resolution = resolution;
        Cells = resolution - 1;
        Cell = cell;
        _cellMinY = minY;
        _cellMaxY = maxY;
        FirstId = firstId;
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        foreach (var h in heights)
        {
            lo = MathF.Min(lo, h);
            hi = MathF.Max(hi, h);
        }
        MinY = lo;
        MaxY = hi;
    }

    /// <summary>
    /// The surface of <paramref name="resolution"/>² heights (fractions of <paramref name="size"/>.y, row by row), or
    /// null for a grid that is not one. Takes its triangles' ids now: make it where the terrain's collision
    /// shapes are to be made, in the same order every run.
    /// </summary>
    public static HeightField? Make(ReadOnlySpan<float> heights, int resolution, Vector3 size)
    {
        int cells = resolution - 1;
        if (cells < 1 || heights.Length != resolution * resolution || !(size.X > 0f && size.Z > 0f)) return null;
        var local = new float[heights.Length];
        for (int i = 0; i < local.Length; i++) local[i] = heights[i] * size.Y;
        var minY = new float[cells * cells];
        var maxY = new float[cells * cells];
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * resolution + x;
                float h0 = local[a], h1 = local[a + 1], h2 = local[a + resolution], h3 = local[a + resolution + 1];
                minY[z * cells + x] = MathF.Min(MathF.Min(h0, h1), MathF.Min(h2, h3));
                maxY[z * cells + x] = MathF.Max(MathF.Max(h0, h1), MathF.Max(h2, h3));
            }
        }
        var cell = new Vector2(size.X / cells, size.Z / cells);
        var (first, _) = World.RequestId(2 * cells * cells);
        return new HeightField(local, resolution, cell, minY, maxY, first);
    }

    public int Resolution { get; }

    /// <summary>Cells along each side.</summary>
    public int Cells { get; }

    public Vector2 Cell { get; }

    public int TriangleCount => 2 * Cells * Cells;

    /// <summary>Id of triangle 0; triangle i has <c>FirstId + i</c>.</summary>
    public ulong FirstId { get; }

    public float MinY { get; }

    public float MaxY { get; }

    public float CellMinY(int cell) => _cellMinY[cell];

    public float CellMaxY(int cell) => _cellMaxY[cell];

    /// <summary>The local corners of triangle <paramref name="index"/> (2 × cell + 0 or 1), in the mesh's winding.</summary>
    public GridTriangle Triangle(int index)
    {
        int cell = index >> 1;
        int x = cell % Cells, z = cell / Cells;
        int n = Resolution;
        int i = z * n + x;
        var a = new JVector(x * Cell.X, _heights[i], z * Cell.Y);
        if ((index & 1) == 0)
            return new GridTriangle(a, new JVector(x * Cell.X, _heights[i + n], (z + 1) * Cell.Y), new JVector((x + 1) * Cell.X, _heights[i + n + 1], (z + 1) * Cell.Y));
        return new GridTriangle(a, new JVector((x + 1) * Cell.X, _heights[i + n + 1], (z + 1) * Cell.Y), new JVector((x + 1) * Cell.X, _heights[i + 1], z * Cell.Y));
    }

    /// <summary>
    /// The triangle across one edge of <paramref name="index"/>, or -1 at the border: edge 0 is A–B, 1 is A–C, 2 is
    /// B–C (as Jitter's mesh links its neighbours).
    /// </summary>
    public int Neighbour(int index, int edge)
    {
        int cell = index >> 1;
        int x = cell % Cells, z = cell / Cells;
        if ((index & 1) == 0)
        {
            return edge switch
            {
                0 => x > 0 ? 2 * (cell - 1) + 1 : -1,           // the left side, x
                1 => 2 * cell + 1,                                // the diagonal
                _ => z + 1 < Cells ? 2 * (cell + Cells) + 1 : -1, // the far side, z + 1
            };
        }
        return edge switch
        {
            0 => 2 * cell,                                 // the diagonal
            1 => z > 0 ? 2 * (cell - Cells) : -1,          // the near side, z
            _ => x + 1 < Cells ? 2 * (cell + 1) : -1,      // the right side, x + 1
        };
    }

    /// <summary>
    /// The triangles whose boxes, grown by <paramref name="margin"/>, meet a local box, cell by cell in row order: the
    /// contact pass, the overlap test and the sweep all walk the surface this way.
    /// </summary>
    public TrianglesNear Near(in JBoundingBox box, float margin) => new(this, box, margin);

    /// <summary>A walk over the triangles near a box; allocates nothing.</summary>
    public ref struct TrianglesNear
    {
        private readonly HeightField _field;
        private readonly JBoundingBox _box;
        private readonly float _margin;
        private readonly int _x0, _x1, _z1;
        private int _x, _z, _k;
        private readonly bool _any;

        internal TrianglesNear(HeightField field, in JBoundingBox box, float margin)
        {
            _field = field;
            _box = box;
            _margin = margin;
            _any = field.CellRange(box.Min.X - margin, box.Min.Z - margin, box.Max.X + margin, box.Max.Z + margin,
                out _x0, out _z, out _x1, out _z1);
            _x = _x0;
            _k = -1;
            Index = -1;
            Current = default;
        }

        /// <summary>The triangle's index (2 × cell + 0 or 1).</summary>
        public int Index { get; private set; }

        public GridTriangle Current { get; private set; }

        public readonly TrianglesNear GetEnumerator() => this;

        public bool MoveNext()
        {
            if (!_any) return false;
            for (; _z <= _z1; _z++, _x = _x0)
            {
                for (; _x <= _x1; _x++, _k = -1)
                {
                    int cell = _z * _field.Cells + _x;
                    if (_k < 0 && (_field.CellMinY(cell) - _margin > _box.Max.Y || _field.CellMaxY(cell) + _margin < _box.Min.Y)) continue;
                    while (++_k < 2)
                    {
                        var triangle = _field.Triangle(2 * cell + _k);
                        if (!triangle.Meets(_box, _margin)) continue;
                        Index = 2 * cell + _k;
                        Current = triangle;
                        return true;
                    }
                }
            }
            return false;
        }
    }

    /// <summary>The cells a local box covers, clamped to the grid; false when it misses the grid (or is not a number).</summary>
    public bool CellRange(float x0, float z0, float x1, float z1, out int cx0, out int cz0, out int cx1, out int cz1)
    {
        cx0 = cz0 = cx1 = cz1 = 0;
        if (!(x1 >= 0f && z1 >= 0f && x0 <= Cells * Cell.X && z0 <= Cells * Cell.Y)) return false;
        cx0 = Math.Max(0, (int)MathF.Floor(x0 / Cell.X));
        cz0 = Math.Max(0, (int)MathF.Floor(z0 / Cell.Y));
        cx1 = Math.Min(Cells - 1, (int)MathF.Floor(x1 / Cell.X));
        cz1 = Math.Min(Cells - 1, (int)MathF.Floor(z1 / Cell.Y));
        return cx0 <= cx1 && cz0 <= cz1;
    }
}
