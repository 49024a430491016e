using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// The collision surface of a height grid as plain data, made without a runtime: a worker thread can make it while a
/// scene loads, so the collider's registration only takes it.
/// </summary>
public sealed class TerrainCollisionMesh
{
    private readonly float[] _heights;
    private readonly int _resolution;
    private readonly Vector3 _size;

    private TerrainCollisionMesh(float[] heights, int resolution, Vector3 size)
    {
        _heights = heights;
        _resolution = resolution;
        _size = size;
    }

    private HeightField? _field;

    /// <summary>
    /// Makes the surface the collider takes now, off the main thread if called there. Its triangles take their ids
    /// from the physics' one counter, so call it where the collider would have made them: after the load's other
    /// physics objects (a scratch runtime's bodies) and before the scene's own.
    /// </summary>
    public void MakeShapes() => _field ??= MakeField();

    internal HeightField? MakeField() => HeightField.Make(_heights, _resolution, _size);

    /// <summary>The surface <see cref="MakeShapes"/> made, handed out once (a collider attaches it to its world).</summary>
    internal HeightField? TakeShapes()
    {
        var f = _field;
        _field = null;
        return f;
    }

    /// <summary>
    /// The data of <paramref name="heights"/>[z, x] (fractions of <paramref name="size"/>.y, clamped like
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
        return new TerrainCollisionMesh(data, n, size);
    }

    /// <summary>Whether this is the data of the terrain's present heights and size.</summary>
    internal bool Fits(Terrain terrain) =>
        terrain.Resolution == _resolution && terrain.Size == _size && terrain.RawHeights.AsSpan().SequenceEqual(_heights);
}
