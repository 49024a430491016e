using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Evosaur.Engine;

/// <summary>
/// Sits in front of Jitter's narrow phase and its triangle-edge filter: pairs with a trigger are recorded and never
/// collide, and overlaps are clipped so a body is not pushed out faster than its maximum depenetration velocity. It
/// owns the terrains' contact pass, which makes its contacts under the same limit.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter, IBroadPhaseFilter
{
    // Jitter's contact solver pushes out penetration beyond AllowedPenetration at BiasFactor per step.
    private const float AllowedPenetration = 0.01f;
    private const float BiasFactor = 0.2f;

    private readonly TriangleEdgeCollisionFilter _edges = new();
    private readonly PhysicsWorld _physics;

    /// <summary>The terrains' contact pass, which the physics world runs at the start of each step.</summary>
    public TerrainContacts Terrain { get; }

    public ContactFilter(PhysicsWorld physics)
    {
        _physics = physics;
        Terrain = new TerrainContacts(physics, this);
    }

    /// <summary>Length of the step being taken.</summary>
    public float StepSeconds { get; set; } = 0.02f;

    /// <summary>
    /// Pairs told to ignore each other are left out. Trigger pairs are settled here and never reach the contact solver. A trigger only needs to know whether it
    /// overlaps a collider at all: once one shape pair of two colliders overlaps in a step (a wading body's legs and
    /// the many terrain triangles under them), the rest of that pair's shapes are not tested.
    /// </summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody: { } bodyA } shapeA || proxyB is not RigidBodyShape { RigidBody: { } bodyB } shapeB) return true;
        var a = PhysicsWorld.ColliderOf(shapeA);
        var b = PhysicsWorld.ColliderOf(shapeB);
        if (a == null || b == null) return true;
        if (PhysicsWorld.Ignored(a, b)) return false;
        if (!(a.IsTrigger || b.IsTrigger)) return true;

        // The same pairs the narrow phase would test: one body awake, one dynamic; the shape with the lower id first.
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic)) return false;
        var contacts = _physics.Contacts;
        if (contacts.TriggerSeen(a, b)) return false;
        // The narrow phase's own overlap test, without the depth refinement a trigger has no use for (it decides
        // the same yes or no before refining).
        bool overlap = shapeB.ShapeId < shapeA.ShapeId
            ? NarrowPhase.MprEpa(shapeB, shapeA, db.Orientation, da.Orientation, db.Position, da.Position, out _, out _, out _, out _, float.PositiveInfinity)
            : NarrowPhase.MprEpa(shapeA, shapeB, da.Orientation, db.Orientation, da.Position, db.Position, out _, out _, out _, out _, float.PositiveInfinity);
        if (overlap) contacts.TriggerTouched(a, b);
        return false;
    }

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
        return !RegisteredClipped(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody,
            MathF.Min(LimitOf(shapeA), LimitOf(shapeB)), ref pointA, ref pointB, normal);
    }

    /// <summary>
    /// An overlap deeper than the bodies may be pushed out of in one step is registered here as one point, clipped to
    /// that depth (true: the caller registers nothing); others are left to the caller.
    /// </summary>
    internal bool RegisteredClipped(ulong idA, ulong idB, JBody bodyA, JBody bodyB, float limit, ref JVector pointA, ref JVector pointB, in JVector normal)
    {
        if (limit == float.PositiveInfinity) return false;
        float allowed = AllowedPenetration + limit * StepSeconds / BiasFactor;
        float depth = JVector.Dot(pointA - pointB, normal);
        if (depth <= allowed) return false;

        // Move the points toward each other so the solver sees no more overlap than it may push out, and
        // register that single point ourselves: extra manifold points would bring the full depth back.
        var shift = normal * (0.5f * (depth - allowed));
        pointA -= shift;
        pointB += shift;
        _physics.JitterWorld.RegisterContact(idA, idB, bodyA, bodyB, pointA, pointB, normal);
        return true;
    }

    internal static float LimitOf(RigidBodyShape shape) =>
        shape.RigidBody?.Tag is RigidBody { IsKinematic: false } rb ? rb.MaxDepenetrationVelocity : float.PositiveInfinity;
}
