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
        _flushing = false;
    }

    internal void Unregister(RigidBody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        _bodies.Remove(rb);
        _flushing = false;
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
        _flushing = false;
        if (c is TerrainCollider t)
        {
            InsertBySerial(_terrains, t);
            // Made while the scene loads, not in the first step; during a scene's build, once the builder is done,
            // so a prepared surface handed to the collider after it was added is the one taken.
            if (Runtime.Scenes.BuildingIndex == null) _ = t.Field;
            else MakeFieldAfterBuild(t);
        }
        _ownersDirty = _dirty = true;
    }

    private readonly List<TerrainCollider> _fieldsAfterBuild = new();
    private bool _buildHooked;

    private void MakeFieldAfterBuild(TerrainCollider t)
    {
        _fieldsAfterBuild.Add(t);
        if (_buildHooked) return;
        _buildHooked = true;
        Runtime.Scenes.SceneLoaded += scene =>
        {
            foreach (var pending in _fieldsAfterBuild)
                if (pending.Registered) _ = pending.Field;
            _fieldsAfterBuild.Clear();
        };
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        Detach(c);
        c.Registered = false;
        _colliders.Remove(c);
        _flushing = false;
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

    /// <summary>
    /// Makes the Jitter bodies and shapes of what was registered since the last step now rather than in the next
    /// step: a host calls it in the frame after a scene's build, so the new world's shapes and its first step fall
    /// in different frames.
    /// </summary>
    public void BuildPendingBodies()
    {
        if (!_disposed) Flush();
    }

    /// <summary>
    /// Like <see cref="BuildPendingBodies()"/>, but stops once <paramref name="budgetMs"/> have passed and goes on
    /// from there in the next call; true once everything is built. The caller must not step or query the world in
    /// between (a query or step finishes the rest at once), so the bodies come out as one call would make them.
    /// </summary>
    public bool BuildPendingBodies(double budgetMs)
    {
        if (_disposed) return true;
        return FlushWithin(Stopwatch.StartNew(), budgetMs);
    }

    // Where a flush cut short by its budget goes on: the next collider, then the next body.
    private bool _flushing;
    private int _flushCollider;
    private int _flushBody;

    /// <summary>Brings the Jitter bodies and shapes in line with the registered components.</summary>
    internal void Flush() => FlushWithin(null, 0);

    private bool FlushWithin(Stopwatch? clock, double budgetMs)
    {
        // At least one item a call, so a tiny budget still gets there.
        int done = 0;
        if (!_flushing)
        {
            if (!_dirty) return true;
            _dirty = false;
            Flushes++;
            _flushing = true;
            _flushCollider = _flushBody = 0;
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
        }
        while (_flushCollider < _colliders.Count)
        {
            if (clock != null && done++ > 0 && clock.Elapsed.TotalMilliseconds > budgetMs) return false;
            var c = _colliders[_flushCollider++];
            if (!c.NeedsRebuild) continue;
            c.NeedsRebuild = false;
            Contacts.Forget(c);
            if (c.Owner != null) c.Owner.NeedsRebuild = true;
            else BuildStatic(c);
        }
        while (_flushBody < _bodies.Count)
        {
            if (clock != null && done++ > 0 && clock.Elapsed.TotalMilliseconds > budgetMs) return false;
            var rb = _bodies[_flushBody++];
            if (rb.NeedsRebuild) BuildBody(rb);
        }
        _flushing = false;
        return true;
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
            if (c is TerrainCollider t) DetachTerrain(t);
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        c.Shape = null;
    }

    private void BuildStatic(Collider c)
    {
        if (c.StaticBody != null)
        {
            if (c is TerrainCollider old) DetachTerrain(old);
            _world.Remove(c.StaticBody);
        }
        c.StaticBody = null;
        c.Shape = null;
        var t = c.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        if (c is TerrainCollider terrain)
        {
            // One box in the broadphase; the triangles under each shape are found by the terrain's own pass.
            if (terrain.Field == null)
            {
                _world.Remove(body);
                return;
            }
            AttachTerrain(terrain, body);
        }
        else if (c.IsTriangleMesh)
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
        // broadphase stops revisiting them (a mesh collider may have thousands).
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
}
