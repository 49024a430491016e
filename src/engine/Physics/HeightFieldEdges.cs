/*
 * Judges one contact between a height-field triangle and another body's shape. Filter asks
 * Evaluate where the contact lies; the answer is to drop it, leave it alone or treat it as an edge
 * contact, with both face normals in world space. An edge contact that already overlaps is
 * computed again and judged a second time. It is then dropped, left as it is or passed to Snap,
 * which puts a face normal in its place. Results go back through the ref parameters, and nothing
 * is stored between calls.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Evosaur.Engine;

/// <summary>
/// Keeps shapes from snagging on the inner edges of the height field, as Jitter's triangle-edge filter does for its
/// triangle meshes (same thresholds, same decisions): a contact near an edge shared with a neighbour gets the normal of
/// whichever face it belongs to, and one pushing into the back of the surface is dropped. The triangle is shape A.
/// </summary>
internal static class HeightFieldEdges
{
    private const float EdgeThreshold = 0.01f;
    private const float ProjectionThreshold = 0.5f;
    /// <summary>
    /// Cosine of about 2.6 degrees: how flat a joint must be to count as one surface, and how
    /// squarely a normal must oppose the face to be dropped.
    /// </summary>
    private const float CosAngle = 0.999f;

    private enum Verdict { Keep, Discard, Edge }

    /// <summary>False drops the contact; points, normal and depth may be changed.</summary>
    public static bool Filter(TerrainProxy terrain, in GridTriangle triangle, int index, RigidBodyShape shape,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        switch (Evaluate(terrain, triangle, index, pointA, normal, out var triangleNormal, out var neighbourNormal))
        {
            case Verdict.Discard: return false;
            case Verdict.Keep: return true;
        }
        // A negative depth means the shapes are still apart, so there is no overlap to recompute
        // and the given contact is used.
        bool speculative = penetration < 0f;
        if (!speculative)
        {
            // Near an edge: the exact contact decides (no early exit from the depth search).
            ref var da = ref terrain.Body.Data;
            ref var db = ref shape.RigidBody.Data;
            if (!NarrowPhase.MprEpa(triangle, shape, da.Orientation, db.Orientation, da.Position, db.Position, out pointA, out pointB, out normal, out penetration, 0f))
                return false;
            // The exact contact may lie elsewhere or point another way, so the first verdict no
            // longer holds.
            switch (Evaluate(terrain, triangle, index, pointA, normal, out triangleNormal, out neighbourNormal))
            {
                case Verdict.Discard: return false;
                case Verdict.Keep: return true;
            }
        }
        var middle = 0.5f * (pointA + pointB);
        // Nearly coplanar faces take a face normal at once; their cross product would be too short
        // to divide by below.
        if (JVector.Dot(triangleNormal, neighbourNormal) > CosAngle)
        {
            Snap(ref pointA, ref pointB, ref normal, ref penetration, middle, triangleNormal, neighbourNormal, speculative);
            return true;
        }
        var axis = neighbourNormal % triangleNormal;
        float axisSq = axis.LengthSquared();
        var projected = normal - JVector.Dot(axis, normal) / axisSq * axis;
        // Less than half of the normal's length lies across the edge, so it runs mostly along it.
        if (projected.LengthSquared() < ProjectionThreshold * ProjectionThreshold) return false;
        float towardNeighbour = JVector.Dot(projected % neighbourNormal, axis);
        float towardTriangle = JVector.Dot(projected % triangleNormal, axis);
        // A normal between the two face normals stays; one outside is snapped. With triangle
        // normal (0,1,0) and neighbour normal (1,0,0) the axis is (0,0,1): (0.7,0.7,0) gives -0.7
        // and 0.7 and stays, while (-0.6,0.8,0) gives -0.8 and -0.6 and becomes (0,1,0).
        if (!(towardNeighbour <= 0f) || !(towardTriangle >= 0f))
            Snap(ref pointA, ref pointB, ref normal, ref penetration, middle, triangleNormal, neighbourNormal, speculative);
        return true;
    }

    private static void Snap(ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration, in JVector middle,
        in JVector triangleNormal, in JVector neighbourNormal, bool speculative)
    {
        if (!speculative)
        {
            penetration = 0f;
            pointA = pointB = middle;
        }
        normal = JVector.Dot(normal, neighbourNormal) > JVector.Dot(normal, triangleNormal) ? neighbourNormal : triangleNormal;
    }

    private static Verdict Evaluate(TerrainProxy terrain, in GridTriangle triangle, int index, in JVector contact, in JVector normal,
        out JVector triangleNormal, out JVector neighbourNormal)
    {
        var field = terrain.Field;
        ref var data = ref terrain.Body.Data;
        triangleNormal = JVector.Transform(triangle.Normal, data.Orientation);
        neighbourNormal = default;
        if (JVector.Dot(normal, triangleNormal) < -CosAngle) return Verdict.Discard;

        var a = JVector.Transform(triangle.A, data.Orientation) + data.Position;
        var b = JVector.Transform(triangle.B, data.Orientation) + data.Position;
        var c = JVector.Transform(triangle.C, data.Orientation) + data.Position;
        var point = contact;
        var plane = (b - a) % (c - a);
        JVector.NormalizeInPlace(ref plane);
        // Drops the contact onto the triangle's plane, so its height above or below the face does
        // not count as distance from an edge.
        point -= JVector.Dot(point - a, plane) * plane;
        float ab = EdgeDistanceSq(point, a, b);
        float ac = EdgeDistanceSq(point, a, c);
        float bc = EdgeDistanceSq(point, b, c);
        if (MathF.Min(MathF.Min(ab, ac), bc) > EdgeThreshold * EdgeThreshold) return Verdict.Keep;
        // 0, 1 and 2 stand for AB, AC and BC, the numbering Neighbour is asked in; a negative
        // answer leaves the contact as it is.
        int edge = ab < ac && ab < bc ? 0 : ac < bc ? 1 : 2;
        int neighbour = field.Neighbour(index, edge);
        if (neighbour < 0) return Verdict.Keep;
        neighbourNormal = JVector.Transform(field.Triangle(neighbour).Normal, data.Orientation);
        return Verdict.Edge;
    }

    private static float EdgeDistanceSq(in JVector point, in JVector from, in JVector to)
    {
        var edge = to - from;
        var rel = point - from;
        return (rel - JVector.Dot(rel, edge) * edge * (1f / edge.LengthSquared())).LengthSquared();
    }
}
