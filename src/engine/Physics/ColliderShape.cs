using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Evosaur.Engine;

/// <summary>A Jitter shape placed in its body's frame that remembers which collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, in JVector translation, in JMatrix transformation)
        : base(shape, translation, transformation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>The step whose placement last moved the shape (its world box was made then, at the body's pose).</summary>
    public int PlacedInStep = -1;

    /// <summary>Moves the shape only when its placement really changed, sparing the bounding-box update.</summary>
    public bool Place(in JVector translation, in JMatrix transformation)
    {
        bool changed = false;
        if (!JitterMath.SameLinear(Transformation, transformation))
        {
            Transformation = transformation;
            changed = true;
        }
        if (Translation != translation)
        {
            Translation = translation;
            changed = true;
        }
        return changed;
    }
}
