namespace Evosaur.Engine;

/// <summary>A body moved by the physics world.</summary>
public sealed class RigidBody : Component
{
}
