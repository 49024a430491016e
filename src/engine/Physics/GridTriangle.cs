using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Evosaur.Engine;

/// <summary>One height-field triangle in the terrain's space, as Jitter's narrow phase sees a triangle shape.</summary>
internal readonly struct GridTriangle(JVector a, JVector b, JVector c) : ISupportMappable
{
    public readonly JVector A = a;
    public readonly JVector B = b;
    public readonly JVector C = c;

    /// <summary>The unit normal of the winding (upward for the terrain's triangles).</summary>
    public JVector Normal
    {
        get
        {
            var n = (B - A) % (C - A);
            JVector.NormalizeInPlace(ref n);
            return n;
        }
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(A, direction);
        float d = JVector.Dot(B, direction);
        result = A;
        if (d > da)
        {
            da = d;
            result = B;
        }
        d = JVector.Dot(C, direction);
        if (d > da) result = C;
    }

    public void GetCenter(out JVector point) => point = 1f / 3f * (A + B + C);

    /// <summary>Whether the triangle's box, with Jitter's margin, meets the local box.</summary>
    public bool Meets(in JBoundingBox box, float margin)
    {
        var min = JVector.Min(JVector.Min(A, B), C);
        var max = JVector.Max(JVector.Max(A, B), C);
        return min.X - margin <= box.Max.X && max.X + margin >= box.Min.X &&
               min.Y - margin <= box.Max.Y && max.Y + margin >= box.Min.Y &&
               min.Z - margin <= box.Max.Z && max.Z + margin >= box.Min.Z;
    }
}
