using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Evosaur.Engine;

public sealed partial class PhysicsWorld
{
    public void AfterFixedUpdate(float fixedDelta)
    {
        if (_disposed || fixedDelta <= 0f) return;
        long t0 = Stopwatch.GetTimestamp();
        Flush();
        SyncStatics();
        // Poses first, in order (teleports may wake bodies); then the bone colliders, whose placement is the
        // heavy part and touches only each body's own shapes; then the broadphase and the forces, in order.
        foreach (var rb in _bodies) FollowTransform(rb);
        _stepSeconds = fixedDelta;
        PlaceColliders();
        foreach (var rb in _bodies) BeforeStep(rb, fixedDelta);
        bool threads = false;
        long t1;
        try
        {
            // Moving shapes that left their boxes are re-inserted all at once, with room for their motion, the way
            // the step itself re-inserts them; their pairs are found as the step begins.
            ReinsertLeaving();
            t1 = Stopwatch.GetTimestamp();
            StepCount++;
            Contacts.BeginStep(StepCount);
            _filter.StepSeconds = fixedDelta;
            // Worker threads pay only with many moving bodies (Jitter batches its work by 256); between steps they
            // are paused so they leave the cores to the rest of the frame. Results are the same either way.
            threads = MultiThreaded && _world.RigidBodies.ActiveCount >= MultiThreadedFromBodies && JitterThreads.TryTake();
            _stepThreads = threads;
            if (threads) StepsOnWorkers++;
            _world.Step(fixedDelta, threads);
        }
        finally
        {
            _stepThreads = false;
            _leaving.Clear();
            _terrainProxies.Clear();
            _terrainBatchesQueued = 0;
            if (threads) JitterThreads.Release();
        }
        var stages = _world.DebugTimings;
        double narrow = stages[(int)World.Timings.PreStep] + stages[(int)World.Timings.NarrowPhase];
        _movedInStep += _world.DynamicTree.UpdatedProxyCount;
        long t2 = Stopwatch.GetTimestamp();
        WriteBackPoses();
        long t3 = Stopwatch.GetTimestamp();
        FindKinematicTriggerOverlaps();
        Contacts.Collect(_bodies);
        Contacts.Dispatch();
        long t4 = Stopwatch.GetTimestamp();
        LastStep = new StepTimings(Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2), Ms(t4 - t3), narrow);
    }

    /// <summary>
    /// Where the last step's time went, in milliseconds. <see cref="NarrowPhase"/> is the part of
    /// <see cref="Simulate"/> that finds the pairs of the shapes re-inserted before it and the contacts (the
    /// terrains' pass and Jitter's sweeps of fast bodies included).
    /// </summary>
    public readonly record struct StepTimings(double Prepare, double Simulate, double WriteBack, double Reports, double NarrowPhase)
    {
        public double Total => Prepare + Simulate + WriteBack + Reports;
    }

    public StepTimings LastStep { get; private set; }

    /// <summary>Steps taken on Jitter's workers.</summary>
    internal int StepsOnWorkers { get; private set; }

    /// <summary>Broadphase work since the world was made, counted rather than timed so builds compare under load.</summary>
    public readonly record struct BroadphaseWork(long BoxesRefreshed, long MovedBeforeStep, long MovedInStep);

    private long _boxesRefreshed, _movedBeforeStep, _movedInStep;

    public BroadphaseWork Work => new(_boxesRefreshed, _movedBeforeStep, _movedInStep);


    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The colliders with a static body, in the order of <see cref="_colliders"/>: a creature's many colliders are not walked every step to find the few.</summary>
    private readonly List<Collider> _statics = new();
    private int _staticsMadeAt = -1;

    private void SyncStatics()
    {
        int changes = Volatile.Read(ref Collider.StaticBodyChanges);
        if (_staticsMadeAt != changes)
        {
            _staticsMadeAt = changes;
            _statics.Clear();
            foreach (var c in _colliders)
                if (c.StaticBody != null) _statics.Add(c);
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var body = c.StaticBody;
            if (body == null) continue;
            var t = c.Transform;
            var m = t.LocalToWorldMatrix;
            if (m == c.StaticPose) continue;
            if (t.LossyScale != Scale(c.StaticPose))
            {
                BuildStatic(c);
                continue;
            }
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            body.SetActivationState(false); // moving woke it
            c.StaticPose = m;
            _staticMoves++;
            if (c is TerrainCollider terrain) TerrainMoved(terrain);
        }
    }

    private static Vector3 Scale(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    private static void FollowTransform(RigidBody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var t = rb.Transform;

        // A dynamic body told to move goes there at once; a kinematic one sweeps there during the step.
        if (!rb.IsKinematic)
        {
            if (rb.MoveTarget is { } p) t.Position = p;
            if (rb.RotateTarget is { } q) t.Rotation = q;
            rb.MoveTarget = null;
            rb.RotateTarget = null;
        }

        var pos = t.Position;
        var rot = t.Rotation;
        bool teleported = !rb.PoseKnown || pos != rb.LastPosition || rot != rb.LastRotation;
        if (teleported) Teleport(rb, body, pos, rot);
        rb.LastPosition = pos;
        rb.LastRotation = rot;
        rb.PoseKnown = true;
        rb.StepTeleported = teleported;
        rb.StepShapesMoved = false;
        rb.StepBoxesChecked = false;
    }

    private HierarchyBatches<RigidBody>? _placing;
    private Action<RigidBody, Exception>? _placingFailed;

    private void PlaceColliders()
    {
        if (!Runtime.Options.ParallelHooks)
        {
            foreach (var rb in _bodies) PlaceColliders(rb);
            return;
        }
        var batch = _placing ??= new HierarchyBatches<RigidBody>(PlaceColliders);
        foreach (var rb in _bodies)
        {
            if (rb.Body == null || rb.Colliders.Count == 0) continue;
            // A resting body that was not moved has nothing to place (its stamps say so): not worth a thread.
            if (!rb.StepTeleported && !rb.Body.IsActive) PlaceColliders(rb);
            else batch.Add(rb, rb.Transform.Root);
        }
        batch.Run(parallel: true, _placingFailed ??= (rb, e) => Runtime.ReportException(rb, e));
    }

    /// <summary>Rebuilds of bodies and colliders so far: placements made before one may be of old shapes.</summary>
    private int Flushes;

    /// <summary>Colliders on child transforms (bones) follow them.</summary>
    private void PlaceColliders(RigidBody rb)
    {
        if (rb.Body == null) return;
        bool teleported = rb.StepTeleported;
        // Nothing in the body's hierarchy was written since its colliders were placed (culled, resting and
        // sleeping creatures): every placement would come out the same.
        var root = rb.Transform.Root;
        if (!teleported && ReferenceEquals(root, rb.PlacedRoot) && root.HierarchyStamp == rb.PlacedRootStamp && rb.PlacedFlushes == Flushes)
        {
            rb.StepShapesMoved = false;
            return;
        }
        rb.PlacedRoot = root;
        rb.PlacedRootStamp = root.HierarchyStamp;
        rb.PlacedFlushes = Flushes;
        var toBody = JitterMath.InverseFrame(rb.LastPosition, rb.LastRotation);
        bool shapesMoved = false;
        var list = rb.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Shape == null) continue;
            // Unchanged stamp: neither the bone nor anything above it was written since it was placed (culled,
            // resting and sleeping creatures), so the placement would come out the same.
            var ct = c.Transform;
            if (!teleported && ct.WorldStamp == c.PlacedStamp && c.PlacedShape == c.Shape) continue;
            var rel = c.Placement * ct.LocalToWorldMatrix * toBody;
            if (c.Shape.Place(rel.Translation - rb.Center, JitterMath.Linear(rel)))
            {
                shapesMoved = true;
                c.Shape.PlacedInStep = StepCount;
            }
            c.PlacedStamp = ct.WorldStamp;
            c.PlacedShape = c.Shape;
        }
        rb.StepShapesMoved = shapesMoved;
        if (teleported || shapesMoved) CheckBoxes(rb, rb.Body, teleported);
    }

    /// <summary>Measures how far the shape's world box went since the step before (the room it gets in the tree).</summary>
    private void TrackBoxMotion(ColliderShape shape)
    {
        var box = shape.WorldBoundingBox;
        var center = (box.Min + box.Max) * 0.5f;
        if (shape.LastBoxCenterStep == StepCount - 1)
        {
            shape.BoxVelocity = (center - shape.LastBoxCenter) * (1f / _stepSeconds);
            shape.BoxVelocityStep = StepCount;
        }
        else shape.BoxVelocityStep = -1;
        shape.LastBoxCenter = center;
        shape.LastBoxCenterStep = StepCount;
    }

    private float _stepSeconds = 0.02f;

    /// <summary>
    /// The read-only half of <see cref="KeepInBroadphase"/>, done beside the placement on the body's own thread:
    /// fresh world boxes for a moved body (a shape its placement just moved has one already) and whether any of them
    /// left its box in the tree or would leave it in the step (<see cref="FitsAhead"/>), and whether all those were awake. Nothing in the tree changes while colliders are
    /// placed, and the other bodies' turns in <see cref="BeforeStep"/> re-insert only their own shapes and only wake
    /// shapes, so the answer still holds when the body's own turn acts on it in order.
    /// </summary>
    private void CheckBoxes(RigidBody rb, JBody body, bool refreshBoxes)
    {
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        bool left = false, awake = true;
        int refreshed = 0;
        var ahead = Ahead(body);
        foreach (var shape in body.Shapes)
        {
            if (refreshBoxes && !(shape is ColliderShape cs && cs.PlacedInStep == StepCount))
            {
                shape.UpdateWorldBoundingBox();
                refreshed++;
            }
            if (shape is ColliderShape moving) TrackBoxMotion(moving);
            if (FitsAhead(nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox, shape.WorldBoundingBox, ahead)) continue;
            left = true;
            if (!tree.IsActive(shape)) awake = false;
        }
        rb.StepLeftBox = left;
        rb.StepLeftAwake = awake;
        rb.StepBoxesRefreshed = refreshed;
        rb.StepBoxesChecked = true;
    }

    private void BeforeStep(RigidBody rb, float dt)
    {
        var body = rb.Body;
        if (body == null) return;
        var pos = rb.LastPosition;
        var rot = rb.LastRotation;
        bool teleported = rb.StepTeleported;
        bool shapesMoved = rb.StepShapesMoved;
        if (rb.StepBoxesChecked)
        {
            _boxesRefreshed += rb.StepBoxesRefreshed;
            // Shapes only wake between the check and here, so shapes that were awake then are re-inserted together.
            if (rb.StepLeftBox && rb.StepLeftAwake) QueueLeaving(body);
            else if (rb.StepLeftBox) KeepInBroadphase(body, refreshBoxes: false);
        }
        else if (teleported || shapesMoved) KeepInBroadphase(body, refreshBoxes: teleported);

        if (rb.IsKinematic)
        {
            var v = Vector3.Zero;
            var w = Vector3.Zero;
            if (rb.MoveTarget is { } target) v = (target - pos) / dt;
            if (rb.RotateTarget is { } targetRot) w = AngularVelocityBetween(rot, targetRot, dt);
            body.Velocity = v;
            body.AngularVelocity = w;
            if (v != Vector3.Zero || w != Vector3.Zero || shapesMoved) body.SetActivationState(true);
            return;
        }

        if (rb.SleepRequested) return;
        bool queued = rb.Acceleration != Vector3.Zero || rb.VelocityChange != Vector3.Zero || rb.Torque != Vector3.Zero ||
                      rb.AngularAcceleration != Vector3.Zero || rb.AngularVelocityChange != Vector3.Zero || rb.AngularImpulse != Vector3.Zero;
        if (!body.IsActive)
        {
            if (!queued && !shapesMoved) return;
            body.SetActivationState(true);
        }

        ref var data = ref body.Data;
        Vector3 vel = data.Velocity;
        vel /= 1f + rb.Drag * dt;
        if (rb.UseGravity) vel += Gravity * dt;
        vel += rb.Acceleration * dt + rb.VelocityChange;

        Vector3 ang = data.AngularVelocity;
        ang /= 1f + rb.AngularDrag * dt;
        ang += rb.AngularAcceleration * dt + rb.AngularVelocityChange;
        if (rb.Torque != Vector3.Zero || rb.AngularImpulse != Vector3.Zero)
            ang += ThroughInertia(body, rb.Torque * dt + rb.AngularImpulse);

        vel = rb.Restrict(vel, angular: false);
        ang = rb.Restrict(ang, angular: true);
        if (JitterMath.IsFinite(vel) && JitterMath.IsFinite(ang))
        {
            data.Velocity = vel;
            data.AngularVelocity = ang;
        }
        else
        {
            Runtime.Log.Error($"Physics produced a non-finite velocity for \"{rb.Name}\"; the queued forces were dropped.");
        }
        rb.Acceleration = rb.VelocityChange = rb.Torque = rb.AngularAcceleration = rb.AngularVelocityChange = rb.AngularImpulse = Vector3.Zero;
    }

    /// <summary>
    /// Shapes moved by code between steps can leave the boxes the broadphase knows them by. Jitter would only
    /// notice at the end of the step, and whether the pairs it tests meanwhile still include a stale one depends
    /// on its hash layout, which differs between processes. Such shapes are re-registered before the step:
    /// those of moving bodies together (<see cref="ReinsertLeaving"/>), others one by one.
    /// </summary>
    private void KeepInBroadphase(JBody body, bool refreshBoxes)
    {
        var tree = _world.DynamicTree;
        foreach (var shape in body.Shapes)
        {
            if (refreshBoxes)
            {
                shape.UpdateWorldBoundingBox();
                _boxesRefreshed++;
            }
            var box = shape.WorldBoundingBox;
            if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(box)) continue;
            if (tree.IsActive(shape)) _leaving.Add(shape);
            else
            {
                tree.Update(shape);
                _movedBeforeStep++;
            }
        }
    }

    /// <summary>Angular impulse per unit inertia, in world axes: R · I⁻¹ · Rᵀ · L.</summary>
    private static Vector3 ThroughInertia(JBody body, Vector3 worldImpulse)
    {
        var q = body.Orientation;
        JVector l = worldImpulse;
        JVector.ConjugatedTransform(l, q, out var local);
        var scaled = JVector.Transform(local, body.InverseInertia);
        return JVector.Transform(scaled, q);
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0f) d = -d;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    /// <summary>Puts the body where code put its transform; small moves keep the body's contacts.</summary>
    private static void Teleport(RigidBody rb, JBody body, Vector3 pos, Quaternion rot)
    {
        var target = pos + Vector3.Transform(rb.Center, rot);
        ref var data = ref body.Data;
        Vector3 current = data.Position;
        Quaternion currentRot = data.Orientation;
        bool far = !rb.PoseKnown || Vector3.DistanceSquared(current, target) > 0.01f || MathF.Abs(Quaternion.Dot(currentRot, rot)) < 0.9995f;
        if (far)
        {
            body.Position = target;
            body.Orientation = rot;
        }
        else
        {
            data.Position = target;
            data.Orientation = rot;
            if (!body.IsActive && !rb.SleepRequested) body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Poses go back to the transforms, in order: a body's write-back is a few field writes now that a transform
    /// write marks only its own tree, 0.1–0.2 ms for 500 walkers in order against 0.25–0.4 ms spread over the
    /// cores (waking the helpers cost more than the work).
    /// </summary>
    private void WriteBackPoses()
    {
        foreach (var rb in _bodies)
        {
            try
            {
                AfterStep(rb);
            }
            catch (Exception e)
            {
                Runtime.ReportException(rb, e);
            }
        }
    }

    private static void AfterStep(RigidBody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var t = rb.Transform;
        if (rb.IsKinematic)
        {
            if (rb.MoveTarget == null && rb.RotateTarget == null) return;
            if (rb.MoveTarget is { } p) t.Position = p;
            if (rb.RotateTarget is { } q) t.Rotation = q;
            rb.MoveTarget = null;
            rb.RotateTarget = null;
            body.Velocity = body.AngularVelocity = JVector.Zero;
        }
        else
        {
            if (rb.SleepRequested && !body.IsActive) rb.SleepSettled();
            if (!body.IsActive && rb.PoseKnown) return;
            Quaternion rot = body.Orientation;
            t.Rotation = rot;
            t.Position = (Vector3)body.Position - Vector3.Transform(rb.Center, rot);
        }
        rb.LastPosition = t.Position;
        rb.LastRotation = t.Rotation;
    }

    /// <summary>A hash of every body's pose and velocity bits, in creation order: equal hashes mean identical simulations.</summary>
    public ulong StateHash()
    {
        ulong h = 14695981039346656037UL;
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body == null) continue;
            ref var d = ref body.Data;
            Mix(ref h, d.Position.X); Mix(ref h, d.Position.Y); Mix(ref h, d.Position.Z);
            Mix(ref h, d.Orientation.X); Mix(ref h, d.Orientation.Y); Mix(ref h, d.Orientation.Z); Mix(ref h, d.Orientation.W);
            Mix(ref h, d.Velocity.X); Mix(ref h, d.Velocity.Y); Mix(ref h, d.Velocity.Z);
            Mix(ref h, d.AngularVelocity.X); Mix(ref h, d.AngularVelocity.Y); Mix(ref h, d.AngularVelocity.Z);
        }
        return h;
    }

    private static void Mix(ref ulong h, float v)
    {
        uint bits = BitConverter.SingleToUInt32Bits(v);
        for (int i = 0; i < 4; i++)
        {
            h ^= (bits >> (8 * i)) & 0xFF;
            h *= 1099511628211UL;
        }
    }

    public void OnComponentDestroyed(Component component)
    {
        switch (component)
        {
            case RigidBody rb: Unregister(rb); break;
            case Collider c: Unregister(c); break;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
