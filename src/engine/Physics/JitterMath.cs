using System.Numerics;
using Jitter2.LinearMath;

namespace Evosaur.Engine;

/// <summary>Conversions between the engine's row-vector matrices and Jitter's column-vector ones.</summary>
internal static class JitterMath
{
    /// <summary>The linear part of a row-vector matrix as a Jitter matrix acting on column vectors.</summary>
    public static JMatrix Linear(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);

    /// <summary>Inverse of a rotation-and-translation frame, without scale.</summary>
    public static Matrix4x4 InverseFrame(Vector3 position, Quaternion rotation)
    {
        var inv = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        inv.Translation = -Vector3.Transform(position, Quaternion.Conjugate(rotation));
        return inv;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static bool SameLinear(in JMatrix a, in JMatrix b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13 &&
        a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23 &&
        a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33;
}
