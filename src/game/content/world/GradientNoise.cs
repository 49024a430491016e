/*
 * Shuffles a permutation table once from the given random source; after that, sampling only reads
 * it. Sample hashes the four corners of a grid cell through the table, and Fractal sums several
 * samples.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Seeded 2-D gradient noise in about −1..1, with fractal sums; the same numbers on every run.</summary>
public sealed class GradientNoise
{
    /// <summary>
    /// The 256 entries are stored twice, so a lookup such as _perm[x0] + y0 + 1, at most 511, needs
    /// no wrapping.
    /// </summary>
    private readonly int[] _perm = new int[512];

    public GradientNoise(RandomSource random)
    {
        var p = new int[256];
        for (int i = 0; i < 256; i++) p[i] = i;
        for (int i = 255; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 512; i++) _perm[i] = p[i & 255];
    }

    public float Sample(float x, float y)
    {
        // Floor, unlike a plain cast, keeps negative input continuous: -0.25 gives cell -1 and
        // fraction 0.75. The mask turns -1 into 255, so the pattern repeats every 256 units.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        int x0 = xi & 255, y0 = yi & 255;
        float u = Fade(xf), v = Fade(yf);
        float a = Grad(_perm[_perm[x0] + y0], xf, yf);
        float b = Grad(_perm[_perm[x0 + 1] + y0], xf - 1f, yf);
        float c = Grad(_perm[_perm[x0] + y0 + 1], xf, yf - 1f);
        float d = Grad(_perm[_perm[x0 + 1] + y0 + 1], xf - 1f, yf - 1f);
        return 1.4f * Lerp(Lerp(a, b, u), Lerp(c, d, u), v);
    }

    /// <summary>Octaves of halving amplitude and doubling frequency, normalised to about −1..1.</summary>
    public float Fractal(float x, float y, int octaves)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Sample(x, y) * amp;
            norm += amp;
            amp *= 0.5f;
            x = x * 2.03f + 17.1f;
            y = y * 2.03f + 31.7f;
        }
        // Two octaves divide by 1.5. Octaves must be at least 1, or this is 0 / 0.
        return sum / norm;
    }

    /// <summary>
    /// Runs from 0 to 1 with zero slope at both ends, which hides the cell borders.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// The low three bits pick one of eight unit directions; 0.7071 shortens the diagonals to
    /// length 1.
    /// </summary>
    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => (x + y) * 0.7071f,
        1 => (-x + y) * 0.7071f,
        2 => (x - y) * 0.7071f,
        3 => (-x - y) * 0.7071f,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
