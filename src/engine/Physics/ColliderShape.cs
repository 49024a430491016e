using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Evosaur.Engine;

/// <summary>A Jitter shape placed in its body's frame that remembers which collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape, IDynamicTreeProxy
{
    public ColliderShape(Collider collider, RigidBodyShape shape, in JVector translation, in JMatrix transformation)
        : base(shape, translation, transformation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>The step whose placement last moved the shape (its world box was made then, at the body's pose).</summary>
    public int PlacedInStep = -1;

    /// <summary>How fast the shape's world box moved between the last two steps it was checked in (valid in <see cref="BoxVelocityStep"/>).</summary>
    public JVector BoxVelocity;
    public int BoxVelocityStep = -1;
    public JVector LastBoxCenter;
    public int LastBoxCenterStep = -2;

    /// <summary>
    /// The broadphase gives a re-inserted shape's box room for its velocity. A bone's shape moves with the pose and the
    /// turning body as well as with the body's velocity, so it gets room for its box's own motion too. Only the room in
    /// the tree changes: the world box, and so the pairs tested and the contacts made, stay as they are.
    /// </summary>
    JVector IDynamicTreeProxy.Velocity => BoxVelocityStep >= 0 ? BoxVelocity + Velocity : Velocity;

    /// <summary>
    /// Re-inserts the shape into the tree with <paramref name="margin"/> of room all round on top of the room the tree
    /// gives for its velocity: a bone swings back and forth with the pose, where that room lies only ahead. The tree
    /// reads the world box once, for the node's box; the world box itself, and so every pair tested, stays as it is.
    /// </summary>
    public void ReinsertWithRoom(DynamicTree tree, float margin)
    {
        var box = WorldBoundingBox;
        WorldBoundingBox = new JBoundingBox(box.Min - new JVector(margin), box.Max + new JVector(margin));
        try { PhysicsWorld.TreeAccess.Reinsert(tree, this); }
        finally { WorldBoundingBox = box; }
    }

    private bool _skipBox;
    private bool _boxKnown;
    private JQuaternion _boxOrientation;
    private JVector _boxPosition;
    private JVector _boxTranslation;
    private JMatrix _boxTransformation;
    private JBoundingBox _box;

    /// <summary>
    /// The box of the last pose again when nothing it depends on changed, bit for bit: the broadphase refreshes every
    /// moving shape's box before and after each step, mostly for the pose the placement already computed it at.
    /// Callers are the step's own passes, one per shape at a time.
    /// </summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (_skipBox)
        {
            box = WorldBoundingBox;
            return;
        }
        var translation = Translation;
        var transformation = Transformation;
        if (_boxKnown && Same(orientation, _boxOrientation) && Same(position, _boxPosition) &&
            Same(translation, _boxTranslation) && Same(transformation, _boxTransformation))
        {
            box = _box;
            return;
        }
        base.CalculateBoundingBox(orientation, position, out box);
        _boxOrientation = orientation;
        _boxPosition = position;
        _boxTranslation = translation;
        _boxTransformation = transformation;
        _box = box;
        _boxKnown = true;
    }

    private static bool Same<T>(in T a, in T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    /// <summary>Moves the shape only when its placement really changed, sparing the bounding-box update.</summary>
    public bool Place(in JVector translation, in JMatrix transformation)
    {
        bool turned = !JitterMath.SameLinear(Transformation, transformation);
        bool moved = Translation != translation;
        if (turned)
        {
            // Each setter makes the world box again: with both changing, only the second one's counts.
            _skipBox = moved;
            try { Transformation = transformation; }
            finally { _skipBox = false; }
        }
        if (moved) Translation = translation;
        return turned || moved;
    }
}
