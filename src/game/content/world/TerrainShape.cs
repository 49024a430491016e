using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The play world's ground as a height function of world x, z: rolling hills that never dip to the water on
/// their own, a ring of higher hills toward the edge, and the lake basins cut in.
/// </summary>
public sealed class TerrainShape
{
    private const float Floor = 59f;
    private readonly GradientNoise _hills;
    private readonly GradientNoise _ridges;
    private readonly IReadOnlyList<Lake> _lakes;

    public TerrainShape(RandomSource random, IReadOnlyList<Lake> lakes)
    {
        _hills = new GradientNoise(random);
        _ridges = new GradientNoise(random);
        _lakes = lakes;
    }

    public IReadOnlyList<Lake> Lakes => _lakes;

    public float Height(float x, float z)
    {
        float rolling = 14f * _hills.Fractal(x / 290f, z / 290f, 4);
        float ridge = 1f - MathF.Abs(_ridges.Fractal(x / 190f + 3.1f, z / 190f - 7.3f, 3));
        float hilly = Smooth(-0.1f, 0.45f, _hills.Sample(x / 520f - 11f, z / 520f + 5f));
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        float rim = Smooth(330f, 500f, edge) * (42f + 14f * _ridges.Sample(x / 90f, z / 90f));
        float bumps = 2.2f * _ridges.Fractal(x / 70f + 40f, z / 70f - 13f, 2);
        float h = 67f + rolling + ridge * ridge * ridge * 22f * hilly + rim + bumps;
        h = SmoothMax(h, Floor, 4f);
        var p = new Vector2(x, z);
        foreach (var lake in _lakes) h = SmoothMin(h, lake.SurfaceAt(p), 3f);
        return Math.Clamp(h, WorldSettings.MinHeight + 1f, WorldSettings.MaxHeight - 1f);
    }

    /// <summary>Height samples [z, x] as fractions of <see cref="WorldSettings.HeightRange"/> over the terrain square.</summary>
    public float[,] Grid(int resolution, Vector3 corner, float size)
    {
        var g = new float[resolution, resolution];
        float cell = size / (resolution - 1);
        // Each sample is a pure function of its place, so rows can be filled on several cores with the same result.
        Parallel.For(0, resolution, z =>
        {
            for (int x = 0; x < resolution; x++)
                g[z, x] = Height(corner.X + x * cell, corner.Z + z * cell) / WorldSettings.HeightRange;
        });
        return g;
    }

    private static float Smooth(float e0, float e1, float v)
    {
        float t = Math.Clamp((v - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float SmoothMin(float a, float b, float k)
    {
        float h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }

    private static float SmoothMax(float a, float b, float k) => -SmoothMin(-a, -b, k);
}
