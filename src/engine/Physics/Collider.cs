using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Evosaur.Engine;

/// <summary>
/// Base of every collision shape. A collider belongs to the nearest enabled <see cref="RigidBody"/> at or above
/// its object (several colliders under one body form a compound); a collider with no body above it is static.
/// Its object's layer is its collision layer.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>Overlaps are reported as trigger events and never push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Owner;

    /// <summary>The collision layer: the layer of this collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>World-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape != null && Shape.RigidBody != null)
            {
                var box = Shape.WorldBoundingBox;
                return Bounds.FromMinMax(box.Min, box.Max);
            }
            return LocalBounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>Box around the collider in its own object's space.</summary>
    public abstract Bounds LocalBounds { get; }

    // Bookkeeping owned by PhysicsWorld.
    internal RigidBody? Owner;
    internal ColliderShape? Shape;
    internal JBody? StaticBody
    {
        get => _staticBody;
        set
        {
            _staticBody = value;
            Interlocked.Increment(ref StaticBodyChanges);
        }
    }

    private JBody? _staticBody;

    /// <summary>Bumped whenever any collider gains or loses its static body (in any runtime): the worlds' lists of statics are then made again.</summary>
    internal static int StaticBodyChanges;
    internal Matrix4x4 StaticPose;
    internal Matrix4x4 Placement = Matrix4x4.Identity;
    internal bool Registered;
    internal bool NeedsRebuild = true;
    internal int PlacedStamp;
    internal ColliderShape? PlacedShape;
    internal List<Collider>? IgnoredPartners;

    /// <summary>The base shape in the collider's own frame and where it sits there (centre, axis).</summary>
    internal abstract RigidBodyShape? CreatePrimitive(out Matrix4x4 placement);

    /// <summary>True for colliders made of triangles (meshes, terrain): static only.</summary>
    internal virtual bool IsTriangleMesh => false;

    /// <summary>Triangles in this object's space, scaled by its world scale; only for triangle colliders.</summary>
    internal virtual List<TriangleShape>? CreateTriangles(Vector3 scale) => null;

    internal PhysicsWorld World => Runtime.GetSystem<PhysicsWorld>();

    /// <summary>Call after a change of size or kind so the physics shape is rebuilt before the next step.</summary>
    protected void Changed()
    {
        if (Registered) World.MarkDirty(this);
    }

    protected internal override void OnEnable() => World.Register(this);

    protected internal override void OnDisable() => World.Unregister(this);

    /// <summary>Checks a size or offset written by code; bad values are logged and ignored.</summary>
    internal bool Accept(Vector3 v, string what, bool mustBePositive)
    {
        if (JitterMath.IsFinite(v) && (!mustBePositive || (v.X >= 0 && v.Y >= 0 && v.Z >= 0))) return true;
        Runtime.Log.Error($"Refused {what} {v} for the collider on \"{Name}\".");
        return false;
    }

    internal bool Accept(float v, string what)
    {
        if (float.IsFinite(v) && v >= 0) return true;
        Runtime.Log.Error($"Refused {what} {v} for the collider on \"{Name}\".");
        return false;
    }

    /// <summary>Jitter refuses empty shapes; very thin ones behave the same in practice.</summary>
    internal const float MinimumSize = 1e-4f;
}
