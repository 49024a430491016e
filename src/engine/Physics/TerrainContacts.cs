using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Evosaur.Engine;

/// <summary>
/// The terrain's part of the narrow phase, called at the start of each step for every awake shape whose box meets a
/// terrain's (from any of Jitter's worker threads): the height-field triangles under the shape's box go through the
/// tests Jitter gives a triangle shape (its overlap and depth search, the edge filter, the depenetration limit, the
/// contact manifold) and the contacts are registered under an id per triangle and shape, so they persist and
/// warm-start.
/// </summary>
internal sealed class TerrainContacts
{
    private readonly PhysicsWorld _physics;
    private readonly ContactFilter _filter;

    public TerrainContacts(PhysicsWorld physics, ContactFilter filter)
    {
        _physics = physics;
        _filter = filter;
    }

    /// <summary>Contacts (or the trigger overlap) of one shape with the terrain, as Jitter's narrow phase would make them.</summary>
    public void Collide(TerrainProxy terrain, RigidBodyShape shape)
    {
        if (shape.RigidBody is not { } body) return;
        // Most shapes over a terrain are nowhere near its surface: the cells under the box settle that before anything
        // else of the shape, its collider or its body is read.
        var near = terrain.Field.Near(terrain.ToLocal(shape.WorldBoundingBox), HeightField.BoxMargin);
        if (!near.MoveNext()) return;
        var collider = PhysicsWorld.ColliderOf(shape);
        var ground = terrain.Collider;
        if (collider == null || PhysicsWorld.Ignored(collider, ground)) return;
        ref var db = ref body.Data;
        ref var dt = ref terrain.Body.Data;
        // The pairs Jitter tests: one of them awake, one dynamic (the terrain never is).
        if ((!db.IsActive && !dt.IsActive) || db.MotionType != MotionType.Dynamic) return;
        bool trigger = collider.IsTrigger || ground.IsTrigger;
        var contacts = _physics.Contacts;
        if (trigger && contacts.TriggerSeen(collider, ground)) return;

        var world = _physics.JitterWorld;
        do
        {
            var triangle = near.Current;
            if (trigger)
            {
                // A trigger only needs to know that it overlaps: the first triangle that does settles it.
                if (NarrowPhase.MprEpa(triangle, shape, dt.Orientation, db.Orientation, dt.Position, db.Position, out _, out _, out _, out _, float.PositiveInfinity))
                {
                    contacts.TriggerTouched(collider, ground);
                    return;
                }
                continue;
            }
            Touch(world, terrain, triangle, near.Index, shape, body);
        }
        while (near.MoveNext());
    }

    private void Touch(World world, TerrainProxy terrain, in GridTriangle triangle, int index, RigidBodyShape shape, JBody body)
    {
        ref var dt = ref terrain.Body.Data;
        ref var db = ref body.Data;
        if (!NarrowPhase.MprEpa(triangle, shape, dt.Orientation, db.Orientation, dt.Position, db.Position, out var pointA, out var pointB, out var normal, out float penetration))
            return;
        if (!HeightFieldEdges.Filter(terrain, triangle, index, shape, ref pointA, ref pointB, ref normal, ref penetration)) return;
        ulong id = terrain.Field.FirstId + (ulong)index;
        if (_filter.RegisteredClipped(id, shape.ShapeId, terrain.Body, body, ContactFilter.LimitOf(shape), ref pointA, ref pointB, normal)) return;
        if (world.EnableAuxiliaryContactPoints)
        {
            CollisionManifold manifold = default;
            manifold.BuildManifold(triangle, shape, dt.Orientation, db.Orientation, dt.Position, db.Position, pointA, pointB, normal);
            world.RegisterContact(id, shape.ShapeId, terrain.Body, body, normal, ref manifold);
        }
        else
        {
            world.RegisterContact(id, shape.ShapeId, terrain.Body, body, pointA, pointB, normal);
        }
    }

    /// <summary>Whether the shape (on a body of any kind) overlaps the terrain's surface.</summary>
    public static bool Overlaps(TerrainProxy terrain, RigidBodyShape shape)
    {
        if (shape.RigidBody is not { } body) return false;
        var box = terrain.ToLocal(shape.WorldBoundingBox);
        ref var dt = ref terrain.Body.Data;
        ref var db = ref body.Data;
        foreach (var triangle in terrain.Field.Near(box, HeightField.BoxMargin))
            if (NarrowPhase.Overlap(triangle, shape, dt.Orientation, db.Orientation, dt.Position, db.Position)) return true;
        return false;
    }
}
