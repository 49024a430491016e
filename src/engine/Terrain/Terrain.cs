using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// A height field over a rectangle whose corner is this object's position (x right, z forward, not rotated
/// or scaled). Heights are a grid of N × N samples, N = 2^k + 1, each a fraction 0..1 of <see cref="Size"/>.y.
/// Each grid cell is two triangles split along the diagonal from its (x, z) corner to its (x + 1, z + 1)
/// corner; sampling, ray casts and the collider all use these same triangles.
/// </summary>
public sealed class Terrain : Component
{
    private Vector3 _size = new(100f, 30f, 100f);
    private int _resolution = 33;
    private float[] _heights = new float[33 * 33];
    private float _minHeight;
    private float _maxHeight;

    /// <summary>Width along x, the height of a sample of 1, length along z.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!JitterMath.IsFinite(value) || value.X <= 0 || value.Z <= 0 || value.Y < 0)
            {
                Runtime.Log.Error($"Refused terrain size {value} on \"{Name}\".");
                return;
            }
            _size = value;
            RefreshRange();
            NotifyChanged();
        }
    }

    /// <summary>Samples along each side of the grid.</summary>
    public int Resolution => _resolution;

    /// <summary>World position of the terrain's (0, 0) corner; y is the terrain's base.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>Bumped on every change of heights or size.</summary>
    public int Version { get; private set; }

    /// <summary>Distance between neighbouring samples along x and along z.</summary>
    public Vector2 CellSize => new(_size.X / (_resolution - 1), _size.Z / (_resolution - 1));

    /// <summary>The first enabled terrain of the runtime, or null.</summary>
    public static Terrain? ActiveOf(Runtime runtime) => runtime.GetSystem<TerrainSystem>().Active;

    /// <summary>Replaces the grid. <paramref name="heights"/>[z, x] is a fraction 0..1 of Size.y; both sides N = 2^k + 1.</summary>
    public bool SetHeights(float[,] heights)
    {
        int n = heights.GetLength(0);
        if (n != heights.GetLength(1) || n < 2 || !IsPowerOfTwo(n - 1))
        {
            Runtime.Log.Error($"Refused a {heights.GetLength(0)}x{heights.GetLength(1)} height grid on \"{Name}\": it must be square with 2^k+1 samples a side.");
            return false;
        }
        var data = new float[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                float h = heights[z, x];
                if (!float.IsFinite(h))
                {
                    Runtime.Log.Error($"Refused a height grid with a non-finite sample at ({x}, {z}) on \"{Name}\".");
                    return false;
                }
                data[z * n + x] = Math.Clamp(h, 0f, 1f);
            }
        }
        _resolution = n;
        _heights = data;
        RefreshRange();
        NotifyChanged();
        return true;
    }

    /// <summary>A copy of the grid as fractions of Size.y, indexed [z, x].</summary>
    public float[,] GetHeights()
    {
        int n = _resolution;
        var r = new float[n, n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                r[z, x] = _heights[z * n + x];
        return r;
    }

    /// <summary>The sample at grid point (x, z) as a fraction of Size.y.</summary>
    public float GetNormalizedHeight(int x, int z) => _heights[Math.Clamp(z, 0, _resolution - 1) * _resolution + Math.Clamp(x, 0, _resolution - 1)];

    /// <summary>Height of grid point (x, z) above the terrain's base.</summary>
    public float GetHeight(int x, int z) => GetNormalizedHeight(x, z) * _size.Y;

    /// <summary>Surface height above the terrain's base (the terrain's own y not included) under a world point, clamped to the terrain's edges.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var corner = Position;
        return SampleLocal(worldPosition.X - corner.X, worldPosition.Z - corner.Z);
    }

    /// <summary>Surface height above the base at terrain-local (x, z).</summary>
    public float SampleLocal(float x, float z)
    {
        int last = _resolution - 1;
        var cell = CellSize;
        float gx = Math.Clamp(x / cell.X, 0f, last);
        float gz = Math.Clamp(z / cell.Y, 0f, last);
        int ix = Math.Min((int)gx, last - 1);
        int iz = Math.Min((int)gz, last - 1);
        float fx = gx - ix;
        float fz = gz - iz;
        int a = iz * _resolution + ix;
        float ha = _heights[a], hb = _heights[a + 1], hc = _heights[a + _resolution], hd = _heights[a + _resolution + 1];
        float h = fz >= fx
            ? ha + (hd - hc) * fx + (hc - ha) * fz
            : ha + (hb - ha) * fx + (hd - hb) * fz;
        return h * _size.Y;
    }

    /// <summary>Smooth surface normal at normalized terrain coordinates (0..1 across the width and the length).</summary>
    public Vector3 GetInterpolatedNormal(float u, float v)
    {
        int last = _resolution - 1;
        float gx = Math.Clamp(float.IsFinite(u) ? u : 0f, 0f, 1f) * last;
        float gz = Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * last;
        int ix = Math.Min((int)gx, last - 1);
        int iz = Math.Min((int)gz, last - 1);
        float fx = gx - ix;
        float fz = gz - iz;
        var n = Vector3.Lerp(
            Vector3.Lerp(VertexNormal(ix, iz), VertexNormal(ix + 1, iz), fx),
            Vector3.Lerp(VertexNormal(ix, iz + 1), VertexNormal(ix + 1, iz + 1), fx),
            fz);
        return Vector3.Normalize(n);
    }

    /// <summary>Normal of grid point (x, z) from the slopes to its neighbours.</summary>
    public Vector3 VertexNormal(int x, int z)
    {
        var cell = CellSize;
        float dx = (GetHeight(x + 1, z) - GetHeight(x - 1, z)) / ((Math.Min(x + 1, _resolution - 1) - Math.Max(x - 1, 0)) * cell.X);
        float dz = (GetHeight(x, z + 1) - GetHeight(x, z - 1)) / ((Math.Min(z + 1, _resolution - 1) - Math.Max(z - 1, 0)) * cell.Y);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>
    /// First point where a world ray meets the surface within <paramref name="maxDistance"/>;
    /// <paramref name="direction"/> must be of unit length.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        HeightFieldRay.Cast(this, origin - Position, direction, maxDistance, out distance, out normal);

    internal float[] RawHeights => _heights;
    internal float MinHeight => _minHeight;
    internal float MaxHeight => _maxHeight;

    internal Bounds LocalBounds => Bounds.FromMinMax(new Vector3(0f, _minHeight, 0f), new Vector3(_size.X, _maxHeight, _size.Z));

    /// <summary>A drawable mesh of the surface, taking every <paramref name="step"/>-th sample (1, 2, 4 …).</summary>
    public Mesh BuildMesh(int step = 1)
    {
        step = Math.Clamp(step, 1, _resolution - 1);
        int n = (_resolution - 1) / step + 1;
        var cell = CellSize * step;
        var vertices = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int i = z * n + x;
                vertices[i] = new Vector3(x * cell.X, GetHeight(x * step, z * step), z * cell.Y);
                normals[i] = VertexNormal(x * step, z * step);
                uv[i] = new Vector2(x / (float)(n - 1), z / (float)(n - 1));
            }
        }
        var mesh = new Mesh(Name + " surface") { Vertices = vertices, Normals = normals, UV = uv };
        mesh.SetTriangles(GridTriangles(n));
        return mesh;
    }

    /// <summary>Indices of an n × n vertex grid, two upward-facing triangles a cell, split along the (x, z)–(x+1, z+1) diagonal.</summary>
    public static int[] GridTriangles(int n)
    {
        var tris = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
        {
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                tris[k++] = a; tris[k++] = c; tris[k++] = d;
                tris[k++] = a; tris[k++] = d; tris[k++] = b;
            }
        }
        return tris;
    }

    protected internal override void OnEnable() => Runtime.GetSystem<TerrainSystem>().Add(this);

    protected internal override void OnDisable() => Runtime.GetSystem<TerrainSystem>().Remove(this);

    private void RefreshRange()
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var h in _heights)
        {
            if (h < min) min = h;
            if (h > max) max = h;
        }
        _minHeight = min * _size.Y;
        _maxHeight = max * _size.Y;
    }

    private void NotifyChanged()
    {
        Version++;
        SceneObject.GetComponent<TerrainCollider>()?.TerrainChanged();
    }

    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;
}
