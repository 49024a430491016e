using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Evosaur.Engine;

/// <summary>
/// The physics of one runtime, on a Jitter world. Each fixed step: bodies and bone colliders follow code
/// changes of their transforms, forces and drag go into the velocities, the world steps, poses go back to
/// the transforms, then contact and trigger reports go out. Deterministic across runs and processes.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    /// <summary>Layer 2 is left out of casts unless a mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = -1;

    private readonly World _world;
    private readonly ContactFilter _filter;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private bool _dirty;
    private bool _ownersDirty;
    private bool _disposed;

    public PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        _world = new World { SolveMode = SolveMode.Deterministic, Gravity = JVector.Zero };
        _filter = new ContactFilter(this);
        _world.NarrowPhaseFilter = _filter;
        Contacts = new ContactReporter(runtime);
    }

    public Runtime Runtime { get; }

    /// <summary>The physics of a runtime (created on first use).</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetSystem<PhysicsWorld>();

    /// <summary>Applied by this world, not Jitter, so drag and gravity follow one documented order.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Lets Jitter spread a step over worker threads; results stay deterministic.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Fixed steps simulated so far.</summary>
    public int StepCount { get; private set; }

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    internal World JitterWorld => _world;
    internal ContactReporter Contacts { get; }

    // ---------------------------------------------------------------- registration

    internal void Register(RigidBody rb)
    {
        if (rb.Registered || _disposed) return;
        rb.Registered = true;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        // Bodies sleep only when told to: bone colliders keep moving on resting bodies.
        body.DeactivationTime = TimeSpan.FromDays(10000);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.Body = body;
        rb.ApplyConstraints();
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        rb.NeedsRebuild = true;
        rb.PoseKnown = false;
        InsertBySerial(_bodies, rb);
        _ownersDirty = _dirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        _bodies.Remove(rb);
        foreach (var c in rb.Colliders)
        {
            Contacts.Forget(c);
            c.Shape = null;
            c.Owner = null;
            c.NeedsRebuild = true;
        }
        rb.Colliders.Clear();
        if (rb.Body != null) _world.Remove(rb.Body);
        rb.Body = null;
        _ownersDirty = _dirty = true;
    }

    internal void Register(Collider c)
    {
        if (c.Registered || _disposed) return;
        c.Registered = true;
        c.NeedsRebuild = true;
        InsertBySerial(_colliders, c);
        if (c is TerrainCollider t) InsertBySerial(_terrains, t);
        _ownersDirty = _dirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        Detach(c);
        c.Registered = false;
        _colliders.Remove(c);
        if (c is TerrainCollider t) _terrains.Remove(t);
        Contacts.Forget(c);
        _dirty = true;
    }

    internal void MarkDirty(Collider c)
    {
        c.NeedsRebuild = true;
        _dirty = true;
    }

    internal void MarkDirty(RigidBody rb)
    {
        rb.NeedsRebuild = true;
        _dirty = true;
    }

    private static void InsertBySerial<T>(List<T> list, T item) where T : Component
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Serial > item.Serial) i--;
        list.Insert(i, item);
    }

    /// <summary>Brings the Jitter bodies and shapes in line with the registered components.</summary>
    internal void Flush()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_ownersDirty)
        {
            _ownersDirty = false;
            foreach (var c in _colliders)
            {
                var owner = OwnerOf(c);
                if (owner == c.Owner) continue;
                Detach(c);
                c.Owner = owner;
                c.NeedsRebuild = true;
                if (owner != null)
                {
                    InsertBySerial(owner.Colliders, c);
                    owner.NeedsRebuild = true;
                }
            }
        }
        foreach (var c in _colliders)
        {
            if (!c.NeedsRebuild) continue;
            c.NeedsRebuild = false;
            Contacts.Forget(c);
            if (c.Owner != null) c.Owner.NeedsRebuild = true;
            else BuildStatic(c);
        }
        foreach (var rb in _bodies)
            if (rb.NeedsRebuild) BuildBody(rb);
    }

    private static RigidBody? OwnerOf(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.Registered) return rb;
        }
        return null;
    }

    private void Detach(Collider c)
    {
        if (c.Owner != null)
        {
            c.Owner.Colliders.Remove(c);
            c.Owner.NeedsRebuild = true;
            if (c.Shape?.RigidBody != null) c.Owner.Body!.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Owner = null;
            _dirty = true;
        }
        if (c.StaticBody != null)
        {
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        c.Shape = null;
    }

    private void BuildStatic(Collider c)
    {
        if (c.StaticBody != null) _world.Remove(c.StaticBody);
        c.StaticBody = null;
        c.Shape = null;
        var t = c.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        if (c.IsTriangleMesh)
        {
            var triangles = c.CreateTriangles(t.LossyScale);
            if (triangles == null || triangles.Count == 0)
            {
                _world.Remove(body);
                return;
            }
            body.AddShapes(triangles, MassInertiaUpdateMode.Preserve);
        }
        else
        {
            var shape = CreateShape(c, JitterMath.InverseFrame(t.Position, t.Rotation), Vector3.Zero);
            if (shape == null)
            {
                _world.Remove(body);
                return;
            }
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        // Made static last: that puts the body and its shapes to sleep at the next step, so the
        // broadphase stops revisiting them (a terrain has over a hundred thousand).
        body.MotionType = MotionType.Static;
        c.StaticBody = body;
        c.StaticPose = t.LocalToWorldMatrix;
    }

    private ColliderShape? CreateShape(Collider c, in Matrix4x4 toBody, Vector3 center)
    {
        var primitive = c.CreatePrimitive(out var placement);
        if (primitive == null) return null;
        c.Placement = placement;
        var rel = placement * c.Transform.LocalToWorldMatrix * toBody;
        var shape = new ColliderShape(c, primitive, rel.Translation - center, JitterMath.Linear(rel));
        c.Shape = shape;
        return shape;
    }

    private void BuildBody(RigidBody rb)
    {
        rb.NeedsRebuild = false;
        var body = rb.Body!;
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var toBody = JitterMath.InverseFrame(pos, rot);
        _shapeScratch.Clear();
        foreach (var c in rb.Colliders)
        {
            c.Shape = null;
            Contacts.Forget(c);
            if (c.IsTriangleMesh)
            {
                Runtime.Log.Warning($"{c.GetType().Name} on \"{c.Name}\" is under the rigid body \"{rb.Name}\"; triangle colliders are static only and it is ignored.");
                continue;
            }
            var shape = CreateShape(c, toBody, Vector3.Zero);
            if (shape != null) _shapeScratch.Add(shape);
        }

        // Centre of mass: the solid shapes weighted by volume, unless code fixed it.
        var center = Vector3.Zero;
        if (rb.CenterOverride is { } fixedCenter) center = fixedCenter;
        else
        {
            float total = 0f;
            foreach (var s in _shapeScratch)
            {
                if (((ColliderShape)s).Collider.IsTrigger) continue;
                s.CalculateMassInertia(out _, out var com, out var m);
                center += (Vector3)com * m;
                total += m;
            }
            if (total > 0f) center /= total;
        }
        rb.Center = center;
        foreach (var s in _shapeScratch)
        {
            var cs = (ColliderShape)s;
            cs.Translation = (Vector3)cs.Translation - center;
        }
        if (_shapeScratch.Count > 0) body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        _shapeScratch.Clear();
        ApplyMass(rb);
        body.Position = pos + Vector3.Transform(center, rot);
        body.Orientation = rot;
        rb.LastPosition = pos;
        rb.LastRotation = rot;
        rb.PoseKnown = true;
    }

    /// <summary>Mass as set on the component; inertia from the solid shapes about the centre of mass.</summary>
    internal void ApplyMass(RigidBody rb)
    {
        var body = rb.Body!;
        var inertia = JSymmetricMatrix.Zero;
        float volumeMass = 0f;
        foreach (var s in body.Shapes)
        {
            if (s is ColliderShape { Collider.IsTrigger: true }) continue;
            s.CalculateMassInertia(out var i, out _, out var m);
            inertia += i;
            volumeMass += m;
        }
        if (volumeMass > 0f && float.IsFinite(volumeMass) && JSymmetricMatrix.Inverse(inertia, out _))
            body.SetMassInertia(inertia * (rb.Mass / volumeMass), rb.Mass);
        else
            body.SetMassInertia(JSymmetricMatrix.Identity * (0.1f * rb.Mass), rb.Mass); // a ball of half a metre
    }

    internal static Collider? ColliderOf(RigidBodyShape shape) =>
        shape is ColliderShape cs ? cs.Collider : shape.RigidBody?.Tag as Collider;

    // ---------------------------------------------------------------- the step

    public void AfterFixedUpdate(float fixedDelta)
    {
        if (_disposed || fixedDelta <= 0f) return;
        long t0 = Stopwatch.GetTimestamp();
        Flush();
        SyncStatics();
        foreach (var rb in _bodies) BeforeStep(rb, fixedDelta);
        long t1 = Stopwatch.GetTimestamp();
        StepCount++;
        Contacts.BeginStep(StepCount);
        _filter.StepSeconds = fixedDelta;
        _world.Step(fixedDelta, MultiThreaded);
        long t2 = Stopwatch.GetTimestamp();
        foreach (var rb in _bodies) AfterStep(rb);
        long t3 = Stopwatch.GetTimestamp();
        FindKinematicTriggerOverlaps();
        Contacts.Collect(_bodies);
        Contacts.Dispatch();
        long t4 = Stopwatch.GetTimestamp();
        LastStep = new StepTimings(Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2), Ms(t4 - t3));
    }

    /// <summary>Where the last step's time went, in milliseconds.</summary>
    public readonly record struct StepTimings(double Prepare, double Simulate, double WriteBack, double Reports)
    {
        public double Total => Prepare + Simulate + WriteBack + Reports;
    }

    public StepTimings LastStep { get; private set; }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void SyncStatics()
    {
        foreach (var c in _colliders)
        {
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
        }
    }

    private static Vector3 Scale(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    private void BeforeStep(RigidBody rb, float dt)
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

        // Colliders on child transforms (bones) follow them.
        var toBody = JitterMath.InverseFrame(pos, rot);
        bool shapesMoved = false;
        var list = rb.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Shape == null) continue;
            var rel = c.Placement * c.Transform.LocalToWorldMatrix * toBody;
            shapesMoved |= c.Shape.Place(rel.Translation - rb.Center, JitterMath.Linear(rel));
        }
        if (teleported || shapesMoved) KeepInBroadphase(body, refreshBoxes: teleported);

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
    /// on its hash layout, which differs between processes. Re-registering such shapes keeps results identical.
    /// </summary>
    private void KeepInBroadphase(JBody body, bool refreshBoxes)
    {
        var tree = _world.DynamicTree;
        foreach (var shape in body.Shapes)
        {
            if (refreshBoxes) shape.UpdateWorldBoundingBox();
            var box = shape.WorldBoundingBox;
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(box)) tree.Update(shape);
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
