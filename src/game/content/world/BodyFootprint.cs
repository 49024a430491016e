/*
 * Reduces a dinosaur to a segment with a radius on the ground plane, where a Vector2's Y holds
 * world Z. Of derives the segment from the species' proportions and the heading; Gap takes the
 * distance between two segments and subtracts both radii.
 */
using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>
/// The ground a standing dinosaur covers, seen from above: a capsule from tail tip to snout along its heading.
/// Herd members are placed so these stay apart.
/// </summary>
public readonly record struct BodyFootprint(Vector2 Tail, Vector2 Snout, float Radius)
{
    public static BodyFootprint Of(string species, Vector3 position, float yawDegrees, float size)
    {
        // An unknown species is measured with the Carn shape instead of failing.
        var shape = DinoShape.Of(species) ?? DinoShape.Carn;
        float yaw = yawDegrees * MathF.PI / 180f;
        // Yaw 0 faces +Z and yaw 90 faces +X.
        var forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var at = new Vector2(position.X, position.Z);
        // Shape lengths are multiples of the hip measure, so hip and size scale them all.
        float front = (shape.Body + shape.NeckForward + shape.HeadLength) * shape.Hip * size;
        float back = shape.TailLength * shape.Hip * size;
        return new BodyFootprint(at - forward * back, at + forward * front, shape.BodyRadius * shape.Hip * size);
    }

    public static BodyFootprint Of(HerdMember m) => Of(m.Species, m.Position, m.Yaw, m.SizeMultiplier);

    /// <summary>Open ground between the two bodies (negative where they overlap).</summary>
    public float Gap(BodyFootprint other) => SegmentDistance(Tail, Snout, other.Tail, other.Snout) - Radius - other.Radius;

    private static float SegmentDistance(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        // Crossing segments need their own test: two 10 m segments crossing at their middles would
        // otherwise measure 5, not 0.
        if (Crosses(a0, a1, b0, b1)) return 0f;
        return MathF.Min(MathF.Min(PointDistance(a0, b0, b1), PointDistance(a1, b0, b1)),
                         MathF.Min(PointDistance(b0, a0, a1), PointDistance(b1, a0, a1)));
    }

    private static float PointDistance(Vector2 p, Vector2 s0, Vector2 s1)
    {
        var d = s1 - s0;
        float len = d.LengthSquared();
        // Clamping keeps the nearest point on the segment; a segment of almost no length counts as
        // its start point, which avoids dividing by zero.
        float t = len > 1e-9f ? Math.Clamp(Vector2.Dot(p - s0, d) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, s0 + d * t);
    }

    private static bool Crosses(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        static float Side(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        float d1 = Side(b0, b1, a0), d2 = Side(b0, b1, a1), d3 = Side(a0, a1, b0), d4 = Side(a0, a1, b1);
        // Strict signs leave out touching and collinear segments; the endpoint distances already
        // give 0 for those.
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }
}
