using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>How a tube ends: open, closed flat, or drawn to a point.</summary>
internal readonly record struct TubeEnd(bool Closed, Vector3? Tip = null, Vector2? TipUv = null)
{
    public static readonly TubeEnd Open = new(false);
    public static readonly TubeEnd Flat = new(true);

    public static TubeEnd Point(Vector3 tip, Vector2? uv = null) => new(true, tip, uv);
}

/// <summary>
/// Texture mapping for limbs: U runs along the limb over <see cref="USpan"/> from <see cref="U0"/> (so bands
/// ring the limb), V goes from <see cref="VInner"/> on the inner side to <see cref="VOuter"/> on the outer side.
/// </summary>
internal readonly record struct LimbUv(float U0, float USpan, float VInner, float VOuter);

/// <summary>Tubes, cones, spheres and fins emitted into a <see cref="SkinnedMeshBuilder"/>; every piece wound outward.</summary>
internal static class Shapes
{
    /// <summary>A ring's vertices, the first repeated at the end so the texture can wrap.</summary>
    public static int[] RingVertices(SkinnedMeshBuilder b, in Ring r, int sides, float exponent, BodyUv uv, LimbUv? limb = null, float along = 0f)
    {
        var idx = new int[sides + 1];
        for (int k = 0; k <= sides; k++)
        {
            float theta = MathF.Tau * k / sides;
            var p = r.Point(theta, exponent);
            float f = k / (float)sides;
            var t = limb is { } l
                ? new Vector2(Math.Clamp(l.U0 + l.USpan * along, 0f, CreatureUv.BodyMaxU), l.VInner + (l.VOuter - l.VInner) * (1f - MathF.Abs(1f - 2f * f)))
                : uv.At(p, f);
            idx[k] = b.Vertex(p, t, r.Weight);
        }
        return idx;
    }

    public static void Tube(SkinnedMeshBuilder b, string name, IReadOnlyList<Ring> rings, int sides, float exponent, BodyUv uv, TubeEnd start, TubeEnd end, LimbUv? limb = null)
    {
        var verts = new int[rings.Count][];
        var along = new float[rings.Count];
        for (int i = 1; i < rings.Count; i++) along[i] = along[i - 1] + Vector3.Distance(rings[i - 1].Center, rings[i].Center);
        float total = MathF.Max(along[^1], 1e-6f);
        for (int i = 0; i < rings.Count; i++) verts[i] = RingVertices(b, rings[i], sides, exponent, uv, limb, along[i] / total);
        for (int i = 0; i + 1 < rings.Count; i++)
        {
            // End caps go with their segment, so each piece keeps a volume around its middle.
            b.BeginPiece($"{name}/{i}");
            Stitch(b, verts[i], verts[i + 1], (rings[i].Center + rings[i + 1].Center) * 0.5f);
            if (i == 0 && start.Closed) Cap(b, rings[0], rings[1], sides, exponent, uv, start);
            if (i + 2 == rings.Count && end.Closed) Cap(b, rings[^1], rings[^2], sides, exponent, uv, end);
        }
        b.EndPiece();
    }

    /// <summary>Joins two strips of vertices quad by quad; degenerate triangles are skipped.</summary>
    public static void Stitch(SkinnedMeshBuilder b, int[] a, int[] c, Vector3 inside)
    {
        for (int k = 0; k + 1 < a.Length; k++)
        {
            Tri(b, a[k], a[k + 1], c[k + 1], inside);
            Tri(b, a[k], c[k + 1], c[k], inside);
        }
    }

    /// <summary>A fan from a loop of vertices to a centre vertex.</summary>
    public static void Fan(SkinnedMeshBuilder b, int[] loop, int centre, Vector3 inside, bool closeLoop)
    {
        int n = closeLoop ? loop.Length : loop.Length - 1;
        for (int k = 0; k < n; k++) Tri(b, loop[k], loop[(k + 1) % loop.Length], centre, inside);
    }

    public static void Tri(SkinnedMeshBuilder b, int i, int j, int k, Vector3 inside)
    {
        var pi = b.PositionOf(i);
        var area = Vector3.Cross(b.PositionOf(j) - pi, b.PositionOf(k) - pi).LengthSquared();
        if (area < 1e-14f) return;
        b.TriangleAwayFrom(i, j, k, inside);
    }

    private static void Cap(SkinnedMeshBuilder b, in Ring ring, in Ring neighbour, int sides, float exponent, BodyUv uv, TubeEnd end)
    {
        // Own vertices: the cap must not drag the tube's texture seam across its face.
        var loop = new int[sides];
        float v = end.TipUv?.Y ?? 0.5f;
        for (int k = 0; k < sides; k++)
        {
            var p = ring.Point(MathF.Tau * k / sides, exponent);
            loop[k] = b.Vertex(p, end.TipUv ?? uv.At(p, v), ring.Weight);
        }
        var tip = end.Tip ?? ring.Center;
        int centre = b.Vertex(tip, end.TipUv ?? uv.At(tip, v), ring.Weight);
        var inside = end.Tip.HasValue
            ? ring.Center + (tip - ring.Center) * 0.25f
            : ring.Center + (neighbour.Center - ring.Center) * 0.5f;
        Fan(b, loop, centre, inside, closeLoop: true);
    }

    /// <summary>A closed cone from a base circle to a point, in one colour patch (claws, horns, teeth).</summary>
    public static void Cone(SkinnedMeshBuilder b, string name, Vector3 baseCentre, Vector3 apex, float radius, int sides, BoneWeight w, Vector2 uv, Vector3? flatten = null)
    {
        var axis = apex - baseCentre;
        if (axis.LengthSquared() < 1e-12f) return;
        axis = Vector3.Normalize(axis);
        var e1 = Perpendicular(axis, flatten);
        var e2 = Vector3.Cross(axis, e1);
        b.BeginPiece(name);
        var ring = new int[sides];
        for (int k = 0; k < sides; k++)
        {
            float a = MathF.Tau * k / sides;
            ring[k] = b.Vertex(baseCentre + (e1 * MathF.Cos(a) + e2 * MathF.Sin(a)) * radius, uv, w);
        }
        int tip = b.Vertex(apex, uv, w);
        int bottom = b.Vertex(baseCentre, uv, w);
        var inside = baseCentre + (apex - baseCentre) * 0.25f;
        Fan(b, ring, tip, inside, closeLoop: true);
        Fan(b, ring, bottom, inside, closeLoop: true);
        b.EndPiece();
    }

    /// <summary>
    /// An eye ball: a sphere whose front half maps onto the whole eye texture (pupil at the centre, texture up
    /// along <paramref name="up"/>), the back half onto its rim.
    /// </summary>
    public static void Sphere(SkinnedMeshBuilder b, string name, Vector3 centre, float radius, Vector3 axis, Vector3 up, BoneWeight w, int segments, int rings)
    {
        axis = Vector3.Normalize(axis);
        var e1 = Vector3.Normalize(up - axis * Vector3.Dot(up, axis));
        var e2 = Vector3.Cross(axis, e1);
        b.BeginPiece(name, SkinnedMeshBuilder.EyeSubMesh);
        var grid = new int[rings + 1][];
        for (int j = 0; j <= rings; j++)
        {
            float alpha = MathF.PI * j / rings;
            float rho = MathF.Min(alpha / (MathF.PI * 0.5f), 1f) * 0.5f;
            grid[j] = new int[segments + 1];
            for (int k = 0; k <= segments; k++)
            {
                float beta = MathF.Tau * k / segments;
                var dir = axis * MathF.Cos(alpha) + (e1 * MathF.Cos(beta) + e2 * MathF.Sin(beta)) * MathF.Sin(alpha);
                var uv = new Vector2(0.5f + rho * MathF.Sin(beta), 0.5f - rho * MathF.Cos(beta));
                grid[j][k] = b.Vertex(centre + dir * radius, uv, w);
            }
        }
        for (int j = 0; j < rings; j++) Stitch(b, grid[j], grid[j + 1], centre);
        b.EndPiece();
    }

    /// <summary>One station of a thin fin: where it sits on the body, its height, and which way is up and sideways.</summary>
    public readonly record struct FinStation(Vector3 Base, Vector3 Up, Vector3 Side, float Height, BoneWeight Weight);

    /// <summary>A thin wedge standing on the stations (sails, crests), each segment its own closed piece.</summary>
    public static void Fin(SkinnedMeshBuilder b, string name, IReadOnlyList<FinStation> stations, float baseThickness, float topThickness, BodyUv uv, float vBase, float vTop)
    {
        for (int i = 0; i + 1 < stations.Count; i++)
        {
            var s0 = stations[i];
            var s1 = stations[i + 1];
            b.BeginPiece($"{name}/{i}");
            var c = new int[8];
            int n = 0;
            foreach (var s in new[] { s0, s1 })
            {
                var top = s.Base + s.Up * s.Height;
                c[n++] = b.Vertex(s.Base - s.Side * baseThickness, uv.At(s.Base, vBase), s.Weight);
                c[n++] = b.Vertex(s.Base + s.Side * baseThickness, uv.At(s.Base, vBase), s.Weight);
                c[n++] = b.Vertex(top - s.Side * topThickness, uv.At(top, vTop), s.Weight);
                c[n++] = b.Vertex(top + s.Side * topThickness, uv.At(top, vTop), s.Weight);
            }
            var mid0 = s0.Base + s0.Up * (s0.Height * 0.5f);
            var mid1 = s1.Base + s1.Up * (s1.Height * 0.5f);
            var inside = (mid0 + mid1) * 0.5f;
            // Faces of the prism: left, right, top, bottom, and the two ends.
            b.Quad(c[0], c[4], c[6], c[2], inside);
            b.Quad(c[1], c[5], c[7], c[3], inside);
            b.Quad(c[2], c[6], c[7], c[3], inside);
            b.Quad(c[0], c[4], c[5], c[1], inside);
            if (i == 0) b.Quad(c[0], c[1], c[3], c[2], inside);
            if (i + 2 == stations.Count) b.Quad(c[4], c[5], c[7], c[6], inside);
        }
        b.EndPiece();
    }

    private static Vector3 Perpendicular(Vector3 axis, Vector3? hint)
    {
        var h = hint ?? (MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        var p = h - axis * Vector3.Dot(h, axis);
        if (p.LengthSquared() < 1e-8f) p = Vector3.Cross(axis, Vector3.UnitX);
        if (p.LengthSquared() < 1e-8f) p = Vector3.Cross(axis, Vector3.UnitZ);
        return Vector3.Normalize(p);
    }
}
