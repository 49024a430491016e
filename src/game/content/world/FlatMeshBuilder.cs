/*
 * Collects coloured triangles and turns them into one mesh. Frustum and Lump both work out points
 * and send their faces through Triangle, which drops slivers, fixes the winding and appends to the
 * shared lists; ToMesh then copies the lists out. Several shapes can go into one builder before
 * that. Icosphere supplies the unit points and faces that Lump scales and deforms.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// Builds low-poly props with one colour per face: every triangle gets its own three vertices, so vertex
/// colours stay flat and faceted under any shading.
/// </summary>
internal sealed class FlatMeshBuilder
{
    /// <summary>
    /// Positions, normals and colours grow in step, one entry per vertex; _t holds indices into
    /// them.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();

    public int TriangleCount => _t.Count / 3;

    /// <summary>Adds a triangle turned to face away from <paramref name="inside"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color colour, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        // Slivers with almost no area are dropped, as their normal couldn't be normalised;
        // TriangleCount can thus be lower than the number of calls.
        if (n.LengthSquared() < 1e-12f) return;
        // A negative dot product means the normal points towards the inside. Swapping b and c
        // reverses the winding, and the normal is negated to match, so callers may pass corners in
        // either order.
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(colour); _c.Add(colour); _c.Add(colour);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    /// <summary>A closed tapered prism (trunks, tiers of a conifer when the top radius is 0).</summary>
    public void Frustum(Vector3 bottom, float bottomRadius, Vector3 top, float topRadius, int sides, Func<int, Color> colour, float twist = 0f)
    {
        // The middle of the axis lies within the solid, which lets Triangle orient sides and caps
        // alike.
        var inside = (bottom + top) * 0.5f;
        var lo = new Vector3[sides];
        var hi = new Vector3[sides];
        for (int k = 0; k < sides; k++)
        {
            float a = MathF.Tau * k / sides;
            // The twist turns the top ring against the bottom one, so the sides slant.
            float b = a + twist;
            lo[k] = bottom + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * bottomRadius;
            hi[k] = top + new Vector3(MathF.Cos(b), 0f, MathF.Sin(b)) * topRadius;
        }
        for (int k = 0; k < sides; k++)
        {
            int j = (k + 1) % sides;
            var c = colour(k);
            Triangle(lo[k], lo[j], hi[j], c, inside);
            // With a top radius of 0 the upper ring collapses into one point, so the second half
            // of each side and the top cap are left out: a six-sided cone adds 12 triangles, a
            // six-sided trunk 24.
            if (topRadius > 0f) Triangle(lo[k], hi[j], hi[k], c, inside);
            Triangle(lo[k], lo[j], bottom, Shade(c, 0.8f), inside);
            if (topRadius > 0f) Triangle(hi[k], hi[j], top, c, inside);
        }
    }

    /// <summary>A lump from an icosahedron (split once when <paramref name="smooth"/>), its points pushed in and out by <paramref name="radial"/>.</summary>
    public void Lump(Vector3 centre, Vector3 radii, Func<Vector3, float> radial, Func<Vector3, Color> colour, bool smooth, float flattenBelow = float.NegativeInfinity)
    {
        var (points, faces) = smooth ? Icosphere.Once() : Icosphere.Base();
        // Deformed points go into a new array because the icosphere's own arrays are shared
        // between calls.
        var p = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var d = points[i];
            var q = centre + d * radii * radial(d);
            // Points under the limit are lifted onto it, giving a flat underside; the default of
            // negative infinity changes nothing.
            if (q.Y < flattenBelow) q.Y = flattenBelow;
            p[i] = q;
        }
        foreach (var (a, b, c) in faces)
        {
            // The colour function needs the outward normal before Triangle is called, so the same
            // turning test is made here first.
            var n = Vector3.Normalize(Vector3.Cross(p[b] - p[a], p[c] - p[a]));
            if (Vector3.Dot(n, (p[a] + p[b] + p[c]) / 3f - centre) < 0f) n = -n;
            Triangle(p[a], p[b], p[c], colour(n), centre);
        }
    }

    /// <summary>Darker or lighter, staying opaque.</summary>
    public static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f));

    public Mesh ToMesh(string name)
    {
        // UV is filled with zeros, one entry per vertex. The arrays are copies, so adding to the
        // builder later doesn't alter this mesh.
        var m = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), Colors = _c.ToArray(), UV = new Vector2[_v.Count] };
        m.SetTriangles(_t.ToArray());
        return m;
    }
}

/// <summary>Unit icosahedra: the plain one (12 points, 20 faces) and one split once (42 points, 80 faces).</summary>
internal static class Icosphere
{
    /// <summary>
    /// Built on first use and then handed out as the same arrays, so callers must treat them as
    /// read-only. Lazy's default locking also covers first use from several threads.
    /// </summary>
    private static readonly Lazy<(Vector3[] Points, (int, int, int)[] Faces)> Split = new(() => Build(true));
    private static readonly Lazy<(Vector3[] Points, (int, int, int)[] Faces)> Plain = new(() => Build(false));

    public static (Vector3[] Points, (int, int, int)[] Faces) Once() => Split.Value;

    /// <summary>The plain icosahedron: 12 points, 20 faces.</summary>
    public static (Vector3[] Points, (int, int, int)[] Faces) Base() => Plain.Value;

    private static (Vector3[], (int, int, int)[]) Build(bool split)
    {
        // The golden ratio, about 1.618: points of the form (±1, ±t, 0) and their rotations are
        // the corners of a regular icosahedron, and normalising moves them onto the unit sphere.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]);
        var faces = new (int, int, int)[]
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        if (!split) return (pts.ToArray(), faces);
        var mid = new Dictionary<(int, int), int>();
        int Mid(int a, int b)
        {
            // Neighbouring faces name their common edge in opposite directions; sorting the pair
            // gives both the same key and one shared midpoint. The 30 edges thus add 30 points to
            // the 12.
            var key = a < b ? (a, b) : (b, a);
            if (mid.TryGetValue(key, out int m)) return m;
            // The sum needs no halving, since normalising sets the length and lifts the midpoint
            // onto the sphere.
            pts.Add(Vector3.Normalize(pts[a] + pts[b]));
            mid[key] = pts.Count - 1;
            return pts.Count - 1;
        }
        var quarters = new List<(int, int, int)>();
        foreach (var (a, b, c) in faces)
        {
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            // Three corner triangles and the middle one, all wound like their parent. Face (0, 11,
            // 5) gets midpoints 12, 13 and 14 and becomes (0, 12, 14), (11, 13, 12), (5, 14, 13)
            // and (12, 13, 14).
            quarters.Add((a, ab, ca));
            quarters.Add((b, bc, ab));
            quarters.Add((c, ca, bc));
            quarters.Add((ab, bc, ca));
        }
        return (pts.ToArray(), quarters.ToArray());
    }
}
