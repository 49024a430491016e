using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Evosaur.Engine;

/// <summary>Axis of a capsule in its object's space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule: a cylinder with half-sphere ends, along one axis of its object.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public Vector3 Center
    {
        get => _center;
        set { if (Accept(value, "centre", false)) { _center = value; Changed(); } }
    }

    public float Radius
    {
        get => _radius;
        set { if (Accept(value, "radius")) { _radius = value; Changed(); } }
    }

    /// <summary>Total length including both rounded ends; never shorter than the diameter.</summary>
    public float Height
    {
        get => _height;
        set { if (Accept(value, "height")) { _height = value; Changed(); } }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; Changed(); } }
    }

    public override Bounds LocalBounds
    {
        get
        {
            float half = MathF.Max(_height * 0.5f, _radius);
            var size = new Vector3(2f * _radius);
            switch (_direction)
            {
                case CapsuleDirection.X: size.X = 2f * half; break;
                case CapsuleDirection.Y: size.Y = 2f * half; break;
                default: size.Z = 2f * half; break;
            }
            return new Bounds(_center, size);
        }
    }

    internal override RigidBodyShape CreatePrimitive(out Matrix4x4 placement)
    {
        // Jitter's capsule lies along Y; turn it onto the chosen axis.
        var axis = _direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        placement = Matrix4x4.CreateFromQuaternion(axis);
        placement.Translation = _center;
        float radius = MathF.Max(_radius, MinimumSize);
        return new CapsuleShape(radius, MathF.Max(0f, _height - 2f * radius));
    }
}
