using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// What a contact report tells a component about the other side of a touching pair. The physics world reuses
/// these objects from step to step: read them during the call, keep copies of what you need.
/// </summary>
public sealed class Collision
{
    /// <summary>The other body's collider that is touching.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This side's collider of the pair.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The scene object of the other collider.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public RigidBody? RigidBody { get; internal set; }

    /// <summary>Root of the other collider's hierarchy.</summary>
    public Transform Root => Collider.Transform.Root;

    /// <summary>First contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>First contact normal, pointing from the other side toward this one.</summary>
    public Vector3 Normal { get; internal set; }
}
