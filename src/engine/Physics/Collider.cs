namespace Evosaur.Engine;

/// <summary>Base of every collision shape; a collider belongs to the nearest rigid body at or above its object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
