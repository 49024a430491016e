using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Evosaur.Engine;

// Jitter only tests pairs that include a dynamic body. Trigger overlaps of kinematic bodies with static
// colliders or with other kinematic bodies are therefore looked up here after each step.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _overlapScratch = new();

    private void FindKinematicTriggerOverlaps()
    {
        var tree = _world.DynamicTree;
        foreach (var rb in _bodies)
        {
            if (!rb.IsKinematic || rb.Body is not { } body) continue;
            foreach (var c in rb.Colliders)
            {
                if (c.Shape is not { } shape) continue;
                _overlapScratch.Clear();
                tree.Query(_overlapScratch, shape.WorldBoundingBox);
                foreach (var proxy in _overlapScratch)
                {
                    if (proxy is TerrainProxy terrain)
                    {
                        if ((c.IsTrigger || terrain.Collider.IsTrigger) && TerrainContacts.Overlaps(terrain, shape))
                            Contacts.TriggerTouched(c, terrain.Collider);
                        continue;
                    }
                    if (proxy is not RigidBodyShape other || other.RigidBody is not { } otherBody || otherBody == body) continue;
                    if (otherBody.MotionType == MotionType.Dynamic) continue; // the narrow phase saw this pair
                    if (PhysicsWorld.ColliderOf(other) is not { } otherCollider || !(c.IsTrigger || otherCollider.IsTrigger)) continue;
                    if (otherBody.Tag is RigidBody { IsKinematic: true } otherRb && otherRb.Serial < rb.Serial) continue; // once per pair
                    if (NarrowPhase.Overlap(shape, other, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position))
                        Contacts.TriggerTouched(c, otherCollider);
                }
            }
        }
        _overlapScratch.Clear();
    }
}
