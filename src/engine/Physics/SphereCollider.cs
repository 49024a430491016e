/*
 * Holds a sphere's centre and radius, calls Changed after each accepted edit, and builds the
 * matching Jitter shape on request.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Evosaur.Engine;

/// <summary>A sphere in its object's space.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { if (Accept(value, "centre", false)) { _center = value; Changed(); } }
    }

    public float Radius
    {
        get => _radius;
        set { if (Accept(value, "radius")) { _radius = value; Changed(); } }
    }

    /// <summary>
    /// Passes the diameter per axis, so radius 0.5 gives 1.
    /// </summary>
    public override Bounds LocalBounds => new(_center, new Vector3(2f * _radius));

    internal override RigidBodyShape CreatePrimitive(out Matrix4x4 placement)
    {
        placement = Matrix4x4.CreateTranslation(_center);
        // Raises a radius below MinimumSize for the shape only; Radius and LocalBounds keep the
        // stored value.
        return new SphereShape(MathF.Max(_radius, MinimumSize));
    }
}
