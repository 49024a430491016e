using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>
/// The orientations of the rig's bones in bind pose, as world directions of their local axes (the root faces
/// +Z). The posing code bends each joint about a fixed local axis; these frames make those axes mean the
/// right thing: spine, neck and head yaw about local Z (pointing down) and pitch about local X (right);
/// tail bones point back with local Z down; leg bones bend about local Y (right) and roll about local X (back).
/// </summary>
public static class BoneFrames
{
    /// <summary>Spine, neck, head, jaw, toe roots and the left middle toe: X right, Y forward, Z down.</summary>
    public static readonly Quaternion Spine = Frame(Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY);

    /// <summary>Tail bones: X left, Y back, Z down.</summary>
    public static readonly Quaternion Tail = Frame(-Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY);

    /// <summary>Hips, knees, feet, arms and the left outer toes: X back, Y right, Z down.</summary>
    public static readonly Quaternion Leg = Frame(-Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY);

    /// <summary>Right toes: X forward, Y left, Z down.</summary>
    public static readonly Quaternion RightToe = Frame(Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY);

    /// <summary>The rotation that takes the unit axes onto <paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>.</summary>
    public static Quaternion Frame(Vector3 x, Vector3 y, Vector3 z)
    {
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
