using System.Numerics;

namespace Evosaur.Engine;

/// <summary>Where a ray, line or sphere cast met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The hit point in world space (for sphere casts, the touched point on the collider).</summary>
    public Vector3 Point;

    /// <summary>Surface normal at the hit point, of unit length.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the cast direction from its origin.</summary>
    public float Distance;

    public Collider Collider;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
    public readonly Transform Transform => Collider.Transform;
    public readonly SceneObject SceneObject => Collider.SceneObject;
}
