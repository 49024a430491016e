using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Evosaur.Engine;

/// <summary>
/// Sits in front of Jitter's triangle-edge filter: pairs with a trigger are recorded and never collide, and
/// overlaps are clipped so a body is not pushed out faster than its maximum depenetration velocity.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    // Jitter's contact solver pushes out penetration beyond AllowedPenetration at BiasFactor per step.
    private const float AllowedPenetration = 0.01f;
    private const float BiasFactor = 0.2f;

    private readonly TriangleEdgeCollisionFilter _edges = new();
    private readonly PhysicsWorld _physics;

    public ContactFilter(PhysicsWorld physics) => _physics = physics;

    /// <summary>Length of the step being taken.</summary>
    public float StepSeconds { get; set; } = 0.02f;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = PhysicsWorld.ColliderOf(shapeA);
        var b = PhysicsWorld.ColliderOf(shapeB);
        if (a != null && b != null && (a.IsTrigger || b.IsTrigger))
        {
            _physics.Contacts.TriggerTouched(a, b);
            return false;
        }
        if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;

        float limit = MathF.Min(LimitOf(shapeA), LimitOf(shapeB));
        if (limit == float.PositiveInfinity) return true;
        float allowed = AllowedPenetration + limit * StepSeconds / BiasFactor;
        float depth = JVector.Dot(pointA - pointB, normal);
        if (depth <= allowed) return true;

        // Move the points toward each other so the solver sees no more overlap than it may push out, and
        // register that single point ourselves: extra manifold points would bring the full depth back.
        var shift = normal * (0.5f * (depth - allowed));
        pointA -= shift;
        pointB += shift;
        _physics.JitterWorld.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, pointA, pointB, normal);
        return false;
    }

    private static float LimitOf(RigidBodyShape shape) =>
        shape.RigidBody?.Tag is RigidBody { IsKinematic: false } rb ? rb.MaxDepenetrationVelocity : float.PositiveInfinity;
}
