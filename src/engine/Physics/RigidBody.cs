using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Evosaur.Engine;

/// <summary>
/// A body moved by the physics world, together with the colliders on its object and below it. Each step the
/// velocity is first divided by (1 + drag·Δt), then gravity and the queued accelerations are added (×Δt)
/// and the queued velocity changes added whole; the solver then resolves contacts.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidBodyConstraints _constraints;
    private float _maxDepenetration = float.PositiveInfinity;
    private Vector3? _centerOverride;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _sleepRequested;

    // Bookkeeping owned by PhysicsWorld.
    internal JBody? Body;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 Center;
    internal bool NeedsRebuild = true;
    internal Vector3 Acceleration;
    internal Vector3 VelocityChange;
    internal Vector3 AngularAcceleration;
    internal Vector3 AngularVelocityChange;
    internal Vector3 Torque;
    internal Vector3 AngularImpulse;
    internal Vector3 LastPosition;
    internal Quaternion LastRotation;
    internal bool PoseKnown;
    internal Vector3? MoveTarget;
    internal Quaternion? RotateTarget;
    internal bool Registered;
    internal bool StepTeleported;
    internal Transform? PlacedRoot;
    internal int PlacedRootStamp;
    internal int PlacedFlushes = -1;
    internal bool StepShapesMoved;
    internal bool StepBoxesChecked;
    internal bool StepLeftBox;
    internal bool StepLeftAwake;
    internal int StepBoxesRefreshed;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Refuse("mass", value); return; }
            _mass = value;
            if (Body != null) World.ApplyMass(this);
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + Drag·Δt).</summary>
    public float Drag
    {
        get => _drag;
        set { if (float.IsFinite(value) && value >= 0f) _drag = value; else Refuse("drag", value); }
    }

    /// <summary>Angular drag: each step the angular velocity is divided by (1 + AngularDrag·Δt).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { if (float.IsFinite(value) && value >= 0f) _angularDrag = value; else Refuse("angular drag", value); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>No longer moved by physics (forces, gravity, contacts), but still collides and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) Body.Velocity = Body.AngularVelocity = JVector.Zero;
                ApplyConstraints();
                World.ApplyMass(this);
            }
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value & RigidBodyConstraints.FreezeAll;
            ApplyConstraints();
        }
    }

    /// <summary>Fastest speed at which overlaps with this body are pushed apart; 0 leaves overlaps as they are.</summary>
    public float MaxDepenetrationVelocity
    {
        get => _maxDepenetration;
        set { if (!float.IsNaN(value) && value >= 0f) _maxDepenetration = value; else Refuse("maximum depenetration velocity", value); }
    }

    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) { Refuse("velocity", value); return; }
            _velocity = value;
            if (Body != null) { Body.Velocity = value; Body.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) { Refuse("angular velocity", value); return; }
            _angularVelocity = value;
            if (Body != null) { Body.AngularVelocity = value; Body.SetActivationState(true); }
        }
    }

    /// <summary>Centre of mass relative to the object's position, in its rotated (unscaled) frame; taken from the solid colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_centerOverride is { } c) return c;
            if (Registered) World.Flush();
            return Center;
        }
        set
        {
            if (!JitterMath.IsFinite(value)) { Refuse("centre of mass", value); return; }
            _centerOverride = value;
            NeedsRebuild = true;
            if (Registered) World.MarkDirty(this);
        }
    }

    /// <summary>Forget a centre of mass set by code and take it from the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        _centerOverride = null;
        NeedsRebuild = true;
        if (Registered) World.MarkDirty(this);
    }

    internal Vector3? CenterOverride => _centerOverride;

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>The body's position (its object's); setting it moves the body before the next step.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (!JitterMath.IsFinite(value)) { Refuse("position", value); return; }
            Transform.Position = value;
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (!JitterMath.IsFinite(value)) { Refuse("rotation", value); return; }
            Transform.Rotation = value;
        }
    }

    public bool IsSleeping => _sleepRequested || (Body != null && !Body.IsActive);

    public void Sleep()
    {
        _sleepRequested = true;
        Acceleration = VelocityChange = AngularAcceleration = AngularVelocityChange = Torque = AngularImpulse = Vector3.Zero;
        if (Body == null) return;
        // Writing a zero that is already there changes nothing in the body; a culled creature asks every step.
        if (Body.AngularVelocity != JVector.Zero) Body.AngularVelocity = JVector.Zero;
        if (Body.Velocity != JVector.Zero) Body.Velocity = JVector.Zero;
        Body.SetActivationState(false);
    }

    public void WakeUp()
    {
        _sleepRequested = false;
        Body?.SetActivationState(true);
    }

    internal bool SleepRequested => _sleepRequested;

    internal void SleepSettled() => _sleepRequested = false;

    /// <summary>Adds a force for the next step; a non-finite force is refused. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force)) { Refuse("force", force); return; }
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Acceleration += force / _mass; break;
            case ForceMode.Acceleration: Acceleration += force; break;
            case ForceMode.Impulse: VelocityChange += force / _mass; break;
            default: VelocityChange += force; break;
        }
        Wake();
    }

    /// <summary>Adds a torque (about world axes) for the next step; Force and Impulse go through the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque)) { Refuse("torque", torque); return; }
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; break;
            case ForceMode.Acceleration: AngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularImpulse += torque; break;
            default: AngularVelocityChange += torque; break;
        }
        Wake();
    }

    /// <summary>Moves the body to a position during the next step; a kinematic body sweeps there and pushes what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) { Refuse("position", position); return; }
        MoveTarget = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterMath.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) { Refuse("rotation", rotation); return; }
        RotateTarget = Quaternion.Normalize(rotation);
    }

    internal MotionAxes AllowedMotion
    {
        get
        {
            var m = MotionAxes.All;
            if ((_constraints & RigidBodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
            if ((_constraints & RigidBodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
            if ((_constraints & RigidBodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
            if ((_constraints & RigidBodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
            if ((_constraints & RigidBodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
            if ((_constraints & RigidBodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
            return m;
        }
    }

    internal void ApplyConstraints()
    {
        if (Body != null) Body.AllowedMotion = AllowedMotion;
    }

    /// <summary>Clears the axes the constraints freeze.</summary>
    internal Vector3 Restrict(Vector3 v, bool angular)
    {
        int shift = angular ? 4 : 1;
        var c = (int)_constraints >> shift;
        if ((c & 1) != 0) v.X = 0f;
        if ((c & 2) != 0) v.Y = 0f;
        if ((c & 4) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal PhysicsWorld World => Runtime.GetSystem<PhysicsWorld>();

    protected internal override void OnEnable() => World.Register(this);

    protected internal override void OnDisable()
    {
        if (Body != null)
        {
            _velocity = Body.Velocity;
            _angularVelocity = Body.AngularVelocity;
        }
        World.Unregister(this);
    }

    private void Wake()
    {
        _sleepRequested = false;
        if (Body != null && !Body.IsActive) Body.SetActivationState(true);
    }

    private void Refuse(string what, object value) =>
        Runtime.Log.Error($"Refused {what} {value} for the rigid body on \"{Name}\"; it keeps its previous state.");
}
