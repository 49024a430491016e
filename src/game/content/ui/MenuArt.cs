/*
 * Paints four menu icons pixel by pixel and keeps each as one shared texture. Paint walks the
 * pixels and asks a shade function for each colour. The shade functions stack layers from back to
 * front: a signed distance (Circle, Box or Polygon) goes through Cover to become coverage, and
 * Over blends the layer in. Painting happens on first use, or earlier on pool threads if
 * PaintAhead is called, so shade functions should depend only on their arguments and the fixed
 * colours.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The menu's pictures made in code: the coin, the power bolt, the treasure chest and the gear.</summary>
public static class MenuArt
{
    /// <summary>
    /// These initialisers only store the lambdas. The colours declared further down are set before
    /// any painting starts, so do not read a Value inside a static initialiser.
    /// </summary>
    private static readonly Lazy<Texture2D> CoinTexture = new(() => Paint(128, "coin", Coin));
    private static readonly Lazy<Texture2D> PowerTexture = new(() => Paint(128, "power", Power));
    private static readonly Lazy<Texture2D> ChestTexture = new(() => Paint(256, "chest", Chest));
    private static readonly Lazy<Texture2D> GearTexture = new(() => Paint(128, "gear", Gear));

    /// <summary>
    /// The first read paints on the calling thread unless the picture is ready. Lazy's default mode
    /// lets one thread paint while other readers wait for the same texture.
    /// </summary>
    public static Texture2D CoinIcon => CoinTexture.Value;
    public static Texture2D PowerIcon => PowerTexture.Value;
    public static Texture2D ChestIcon => ChestTexture.Value;
    public static Texture2D GearIcon => GearTexture.Value;

    /// <summary>Starts painting all four on the thread pool.</summary>
    public static void PaintAhead()
    {
        MakeAhead.Start(CoinTexture);
        MakeAhead.Start(PowerTexture);
        MakeAhead.Start(ChestTexture);
        MakeAhead.Start(GearTexture);
    }

    private static readonly Color Gold = StartPalette.Hex(0xF6C64A);
    private static readonly Color GoldDeep = StartPalette.Hex(0xC98A1C);
    private static readonly Color GoldPale = StartPalette.Hex(0xFFE79A);
    private static readonly Color Teal = StartPalette.Hex(0x2E9E8F);
    private static readonly Color TealDeep = StartPalette.Hex(0x1B6B61);
    private static readonly Color Wood = StartPalette.Hex(0x8A4F2A);
    private static readonly Color WoodDeep = StartPalette.Hex(0x5E321A);

    /// <summary>Paints a square picture from a function of the point (x right, y up, both −1 to 1) and the pixel size.</summary>
    private static Texture2D Paint(int size, string name, Func<Vector2, float, Color> shade)
    {
        var t = new Texture2D(size, size, name);
        // The picture spans 2 units, so 128 pixels give steps of 0.015625.
        float px = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres and flips y, because row 0 is the top: at size 128 the
                // first pixel is about (-0.992, 0.992).
                var p = new Vector2((x + 0.5f) * px - 1f, 1f - (y + 0.5f) * px);
                t.SetPixel(x, y, shade(p, px));
            }
        t.Apply();
        return t;
    }

    // Coverage of a shape from its signed distance (negative inside), one pixel of soft edge.
    private static float Cover(float d, float px) => Math.Clamp(0.5f - d / px, 0f, 1f);

    /// <summary>
    /// Lays top over under with plain, not premultiplied, alpha; a is the coverage. Half coverage
    /// of an opaque colour on a 0.25 shadow gives alpha 0.5 + 0.25 * 0.5 = 0.625, with top weighing
    /// 0.8 in the mix.
    /// </summary>
    private static Color Over(Color under, Color top, float a)
    {
        a *= top.A;
        float outA = a + under.A * (1f - a);
        // Nothing visible here, and the division below would be by almost zero.
        if (outA <= 1e-5f) return new Color(0f, 0f, 0f, 0f);
        Vector3 Mix(Color c) => new(c.R, c.G, c.B);
        var rgb = (Mix(top) * a + Mix(under) * under.A * (1f - a)) / outA;
        return new Color(rgb.X, rgb.Y, rgb.Z, outA);
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// Signed distance to a box given by centre and half size. Rounding cuts the corners without
    /// growing the box: with half width 0.8 and round 0.08, the middle of the right side still
    /// gives 0.08 - 0.08 = 0.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half, float round = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>
    /// Signed distance to a closed outline, concave ones included, in either winding. Neighbouring
    /// points must differ, since each edge's squared length is a divisor.
    /// </summary>
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // The clamp keeps the nearest point between the edge's two ends.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.Length());
            // Counts edges crossed to the right of p; an odd count means inside. Level edges fail
            // the first test, so the division never meets a zero height.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }

    private static Color Coin(Vector2 p, float px)
    {
        var c = new Color(0f, 0f, 0f, 0f);
        // Multiplying px widens the soft edge, here to four pixels, for a blurred shadow shifted
        // right and down.
        c = Over(c, new Color(0f, 0f, 0f, 0.25f), Cover(Circle(p, new(0.04f, -0.06f), 0.9f), px * 4f));
        c = Over(c, GoldDeep, Cover(Circle(p, Vector2.Zero, 0.9f), px));
        // Brighter towards the upper left: (-0.5, 0.5) gives 0.85 and the opposite point 0.35.
        float light = Math.Clamp(0.6f + 0.5f * (p.Y - p.X) * 0.5f, 0f, 1f);
        var face = new Color(float.Lerp(Gold.R, GoldPale.R, light * 0.6f), float.Lerp(Gold.G, GoldPale.G, light * 0.6f), float.Lerp(Gold.B, GoldPale.B, light * 0.6f));
        c = Over(c, face, Cover(Circle(p, Vector2.Zero, 0.76f), px));
        // The absolute value turns the disc's edge into a ring, from radius 0.565 to 0.635.
        c = Over(c, GoldDeep, Cover(MathF.Abs(Circle(p, Vector2.Zero, 0.6f)) - 0.035f, px));
        // A raised diamond in the middle.
        Span<Vector2> gem = stackalloc Vector2[] { new(0f, 0.36f), new(0.26f, 0f), new(0f, -0.36f), new(-0.26f, 0f) };
        c = Over(c, GoldDeep, Cover(Polygon(p, gem), px));
        // The lower tip stops at -0.04, so the dark gem shows below as its shaded side.
        Span<Vector2> shine = stackalloc Vector2[] { new(0f, 0.26f), new(0.17f, 0f), new(0f, -0.04f), new(-0.17f, 0f) };
        c = Over(c, GoldPale, Cover(Polygon(p, shine), px));
        return c;
    }

    private static Color Power(Vector2 p, float px)
    {
        var c = new Color(0f, 0f, 0f, 0f);
        c = Over(c, new Color(0f, 0f, 0f, 0.25f), Cover(Circle(p, new(0.04f, -0.06f), 0.9f), px * 4f));
        c = Over(c, TealDeep, Cover(Circle(p, Vector2.Zero, 0.9f), px));
        c = Over(c, Teal, Cover(Circle(p, Vector2.Zero, 0.78f), px));
        Span<Vector2> bolt = stackalloc Vector2[]
        {
            new(0.12f, 0.66f), new(-0.38f, -0.06f), new(-0.04f, -0.06f), new(-0.16f, -0.66f), new(0.38f, 0.12f), new(0.04f, 0.12f),
        };
        // Subtracting the offset from p moves the bolt right and down, forming a soft shadow that
        // must be painted before the bolt.
        c = Over(c, TealDeep, Cover(Polygon(p - new Vector2(0.03f, -0.04f), bolt), px * 2f));
        c = Over(c, GoldPale, Cover(Polygon(p, bolt), px));
        return c;
    }

    private static Color Chest(Vector2 p, float px)
    {
        var c = new Color(0f, 0f, 0f, 0f);
        c = Over(c, new Color(0f, 0f, 0f, 0.3f), Cover(Box(p, new(0f, -0.86f), new(0.8f, 0.06f), 0.06f), px * 6f));
        // Body, then the rounded lid on top.
        c = Over(c, WoodDeep, Cover(Box(p, new(0f, -0.36f), new(0.8f, 0.46f), 0.08f), px));
        c = Over(c, Wood, Cover(Box(p, new(0f, -0.36f), new(0.7f, 0.38f), 0.05f), px));
        // Max intersects two shapes and min joins them. This keeps the box above y 0.1, where the
        // body ends.
        float lid = MathF.Max(Box(p, new(0f, 0.3f), new(0.8f, 0.3f), 0.08f), -(p.Y - 0.1f));
        // Squeezing x turns the circle into an ellipse about 0.81 wide to each side, adding a dome
        // that peaks at 0.7.
        lid = MathF.Min(lid, MathF.Max(Circle(new Vector2(p.X * 0.62f, p.Y), new(0f, 0.2f), 0.5f), -(p.Y - 0.2f)));
        c = Over(c, WoodDeep, Cover(lid, px));
        float lidInner = MathF.Max(MathF.Max(Box(p, new(0f, 0.32f), new(0.7f, 0.24f), 0.06f), -(p.Y - 0.16f)),
            Circle(new Vector2(p.X * 0.66f, p.Y), new(0f, 0.2f), 0.42f));
        c = Over(c, Wood, Cover(lidInner, px));
        // Gold bands, the rim and the lock.
        foreach (float x in stackalloc float[] { -0.5f, 0.5f })
            c = Over(c, Gold, Cover(Box(p, new(x, -0.05f), new(0.08f, 0.72f)), px) * (Box(p, new(0f, -0.05f), new(0.8f, 0.74f)) < 0 ? 1f : 0f));
        // Covers the seam at y 0.1 and the bands; the lock follows so that it lies over the rim.
        c = Over(c, GoldDeep, Cover(Box(p, new(0f, 0.08f), new(0.82f, 0.06f), 0.02f), px));
        c = Over(c, Gold, Cover(Box(p, new(0f, 0.09f), new(0.8f, 0.04f), 0.02f), px));
        c = Over(c, GoldDeep, Cover(Box(p, new(0f, -0.06f), new(0.14f, 0.18f), 0.05f), px));
        c = Over(c, GoldPale, Cover(Box(p, new(0f, -0.04f), new(0.1f, 0.14f), 0.04f), px));
        c = Over(c, WoodDeep, Cover(Circle(p, new(0f, -0.02f), 0.035f), px));
        c = Over(c, WoodDeep, Cover(Box(p, new(0f, -0.1f), new(0.015f, 0.05f)), px));
        return c;
    }

    private static Color Gear(Vector2 p, float px)
    {
        float a = MathF.Atan2(p.Y, p.X);
        // Eight teeth per turn. Clamping the wave flattens tips and gaps, so the radius runs
        // between 0.708 and 0.788.
        float teeth = 0.08f * MathF.Max(-0.4f, MathF.Min(0.6f, MathF.Cos(a * 8f) * 1.6f));
        // The negated inner circle cuts out the hub hole.
        float d = MathF.Max(Circle(p, Vector2.Zero, 0.74f + teeth), -Circle(p, Vector2.Zero, 0.3f));
        return Over(new Color(0f, 0f, 0f, 0f), StartPalette.Light, Cover(d, px));
    }
}
