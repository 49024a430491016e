using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Evosaur.Engine;

/// <summary>
/// The collision mesh of a height grid as plain data, made without a runtime: a worker thread can make it while a
/// scene loads, so the collider's registration only takes them. Linking a 256² grid's 131,072 triangles to their
/// neighbours is the slow part, about a fifth of a second; wrapping them as shapes (<see cref="MakeShapes"/>) takes
/// a third of that again.
/// </summary>
public sealed class TerrainCollisionMesh
{
    private readonly float[] _heights;
    private readonly int _resolution;
    private readonly Vector3 _size;

    private TerrainCollisionMesh(float[] heights, int resolution, Vector3 size, TriangleMesh mesh)
    {
        _heights = heights;
        _resolution = resolution;
        _size = size;
        Mesh = mesh;
    }

    internal TriangleMesh Mesh { get; }

    private TerrainTriangles? _triangles;

    /// <summary>
    /// Wraps the triangles as the physics' shapes now, off the main thread if called there. Shapes take their ids
    /// from one counter in the order they are made, so call it where the collider would have made them: after the
    /// load's other physics objects (a scratch runtime's bodies) and before the scene's own.
    /// </summary>
    public void MakeShapes()
    {
        if (_triangles != null) return;
        var shapes = new List<TriangleShape>(TriangleShape.CreateAllShapes(Mesh));
        var local = new float[_heights.Length];
        for (int i = 0; i < local.Length; i++) local[i] = _heights[i] * _size.Y;
        var cell = new Vector2(_size.X / (_resolution - 1), _size.Z / (_resolution - 1));
        _triangles = TerrainTriangles.ForGrid(shapes, _resolution, cell, local);
    }

    /// <summary>The shapes <see cref="MakeShapes"/> made, handed out once (a collider attaches them to its world).</summary>
    internal TerrainTriangles? TakeShapes()
    {
        var t = _triangles;
        _triangles = null;
        return t;
    }

    /// <summary>
    /// The mesh of <paramref name="heights"/>[z, x] (fractions of <paramref name="size"/>.y, clamped like
    /// <see cref="Terrain.SetHeights"/>), or null for a grid a terrain would refuse.
    /// </summary>
    public static TerrainCollisionMesh? Make(float[,] heights, Vector3 size)
    {
        int n = heights.GetLength(0);
        if (n != heights.GetLength(1) || n < 2 || ((n - 1) & (n - 2)) != 0 || !(size.X > 0 && size.Z > 0 && size.Y >= 0)) return null;
        var data = new float[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                float h = heights[z, x];
                if (!float.IsFinite(h)) return null;
                data[z * n + x] = Math.Clamp(h, 0f, 1f);
            }
        }
        return new TerrainCollisionMesh(data, n, size, Build(data, n, size));
    }

    /// <summary>The mesh of a terrain's grid, as the terrain itself would make it.</summary>
    internal static TriangleMesh Build(float[] heights, int n, Vector3 size)
    {
        var cell = new Vector2(size.X / (n - 1), size.Z / (n - 1));
        var vertices = new JVector[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new JVector(x * cell.X, heights[z * n + x] * size.Y, z * cell.Y);
        return new TriangleMesh(vertices, Terrain.GridTriangles(n), ignoreDegenerated: true);
    }

    /// <summary>Whether this is the mesh of the terrain's present heights and size.</summary>
    internal bool Fits(Terrain terrain) =>
        terrain.Resolution == _resolution && terrain.Size == _size && terrain.RawHeights.AsSpan().SequenceEqual(_heights);
}
