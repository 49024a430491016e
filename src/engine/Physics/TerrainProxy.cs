using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Evosaur.Engine;

/// <summary>
/// A terrain in Jitter's broadphase as one box, for queries; it pairs with no shape. The awake shapes whose boxes
/// meet it go through the terrain's own contact pass (<see cref="TerrainContacts"/>) at the start of each step. The
/// contacts are Jitter's own, between the terrain's static body and the shape's body.
/// </summary>
internal sealed class TerrainProxy : IDynamicTreeProxy
{
    public TerrainProxy(TerrainCollider collider, HeightField field, JBody body)
    {
        Collider = collider;
        Field = field;
        Body = body;
        Moved(body.Position, body.Orientation);
    }

    public TerrainCollider Collider { get; }

    public HeightField Field { get; }

    /// <summary>The static body the contacts are made with (no shapes of its own).</summary>
    public JBody Body { get; }

    public int NodePtr { get; set; } = -1;

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

    public JVector Position { get; private set; }

    public JQuaternion Orientation { get; private set; }

    /// <summary>The terrain's new pose: its box follows (the caller updates the tree).</summary>
    public void Moved(JVector position, JQuaternion orientation)
    {
        Position = position;
        Orientation = orientation;
        var f = Field;
        var local = new JBoundingBox(
            new JVector(0f, f.MinY, 0f) - new JVector(HeightField.BoxMargin),
            new JVector(f.Cells * f.Cell.X, f.MaxY, f.Cells * f.Cell.Y) + new JVector(HeightField.BoxMargin));
        var box = JBoundingBox.CreateTransformed(local, JMatrix.CreateFromQuaternion(orientation));
        box.Min += position;
        box.Max += position;
        WorldBoundingBox = box;
    }

    /// <summary>A world box in the terrain's space (the box around its turned corners).</summary>
    public JBoundingBox ToLocal(in JBoundingBox world)
    {
        var inverse = JQuaternion.Conjugate(Orientation);
        var centre = JVector.ConjugatedTransform((world.Min + world.Max) * 0.5f - Position, Orientation);
        var half = (world.Max - world.Min) * 0.5f;
        var m = JMatrix.CreateFromQuaternion(inverse);
        var e = new JVector(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M12) * half.Y + MathF.Abs(m.M13) * half.Z,
            MathF.Abs(m.M21) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M23) * half.Z,
            MathF.Abs(m.M31) * half.X + MathF.Abs(m.M32) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new JBoundingBox(centre - e, centre + e);
    }

    /// <summary>A terrain-space direction in world space.</summary>
    public JVector ToWorld(in JVector local) => JVector.Transform(local, Orientation);

    /// <summary>A terrain-space point in world space.</summary>
    public JVector PointToWorld(in JVector local) => JVector.Transform(local, Orientation) + Position;

    public override string ToString() => $"terrain \"{Collider.Name}\"";
}
