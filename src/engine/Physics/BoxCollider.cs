/*
 * Describes a box by centre and size; a setter stores only values that Accept passes, then calls
 * Changed so the physics shape is rebuilt.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Evosaur.Engine;

/// <summary>An axis-aligned box in its object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { if (Accept(value, "centre", false)) { _center = value; Changed(); } }
    }

    /// <summary>Full edge lengths.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (Accept(value, "size", true)) { _size = value; Changed(); } }
    }

    public override Bounds LocalBounds => new(_center, _size);

    internal override RigidBodyShape CreatePrimitive(out Matrix4x4 placement)
    {
        placement = Matrix4x4.CreateTranslation(_center);
        // Accept lets a zero size through, so each edge is raised to MinimumSize here; LocalBounds
        // still reports the size as set.
        return new BoxShape(Vector3.Max(_size, new Vector3(MinimumSize)));
    }
}
