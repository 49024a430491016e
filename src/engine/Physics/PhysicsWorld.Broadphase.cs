using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using Parallel = Jitter2.Parallelization.Parallel;

namespace Evosaur.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Room all round a bone's shape gets in the tree when it is re-inserted before the step, beside the room ahead
    /// for its motion: about a quarter fewer re-insertions of 500 walkers, before the step and in it.
    /// </summary>
    internal const float PoseRoom = 0.5f;

    /// <summary>Awake shapes that left their tree boxes before the step, in body order.</summary>
    private readonly List<RigidBodyShape> _leaving = new();

    /// <summary>Queues the body's awake shapes that are out of their boxes in the tree, or about to leave them in the step.</summary>
    private void QueueLeaving(JBody body)
    {
        var nodes = _world.DynamicTree.Nodes;
        var ahead = Ahead(body);
        foreach (var shape in body.Shapes)
            if (!FitsAhead(nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox, shape.WorldBoundingBox, ahead))
                _leaving.Add(shape);
    }

    /// <summary>How far the step is to carry the body (its velocity now, before the solver's say).</summary>
    private JVector Ahead(JBody body) => body.Data.Velocity * _stepSeconds;

    /// <summary>
    /// Whether the box lies in its tree box now and where the step's motion takes it. A shape that would leave during
    /// the step is re-inserted before it, with the room all round that the step's own re-insertion cannot give.
    /// </summary>
    private static bool FitsAhead(in TreeBox node, in JBoundingBox box, in JVector ahead) =>
        node.Contains(box) && (ahead == JVector.Zero || node.Contains(new JBoundingBox(box.Min + ahead, box.Max + ahead)));

    /// <summary>
    /// Re-inserts the queued shapes with the routine the tree's own update uses for the shapes it finds out of their
    /// boxes (room for their motion, a search from where they were), and drops a slice of stale pairs as that update
    /// does; their new pairs are found when the step begins (<see cref="AddLeavingOverlaps"/>). The update would first
    /// refresh and check the box of every awake shape in the world, which the placement has done already for the
    /// bodies that moved, and three of its parts wake and wait for all of Jitter's workers, which then spin until the
    /// step. The pairs tested, and so every contact, are the same.
    /// </summary>
    private void ReinsertLeaving()
    {
        int count = _leaving.Count;
        if (count == 0) return;
        var tree = _world.DynamicTree;
        TreeAccess.PrunePairs(tree);
        foreach (var shape in _leaving)
        {
            if (shape is ColliderShape bone) bone.ReinsertWithRoom(tree, PoseRoom);
            else TreeAccess.Reinsert(tree, shape);
        }
        _movedBeforeStep += count;
    }

    /// <summary>
    /// Finds the pairs of the shapes re-inserted before the step, where Jitter's step begins (before its narrow phase
    /// reads the pair set): on Jitter's workers, which the step has just woken, when it has them; else on the
    /// engine's helpers from <see cref="OverlapsOnHelpersFrom"/> shapes; else here. The tree is only read now and the
    /// pair set takes concurrent adds (the tree's own update searches on Jitter's workers the same way); the set it
    /// ends with is the same whatever the order.
    /// </summary>
    private void AddLeavingOverlaps()
    {
        int count = _leaving.Count;
        if (count == 0) return;
        try
        {
            int slices = (count + OverlapSlice - 1) / OverlapSlice;
            if (_stepThreads && slices > 1)
                Parallel.ForBatch(0, slices, slices, _addOverlapsOfSlices ??= AddOverlapsOfSlices);
            else if (count < OverlapsOnHelpersFrom || !WorkerPool.TryRun(slices, _addOverlapsOfSlice ??= AddOverlapsOfSlice))
                AddOverlapsOfSlices(0, slices);
            else if (Interlocked.Exchange(ref _overlapsFault, null) is { } fault)
                fault.Throw();
        }
        finally
        {
            _leaving.Clear();
        }
    }

    /// <summary>Re-inserted shapes a helper searches pairs for at a time: a search costs 1–3 µs.</summary>
    private const int OverlapSlice = 16;

    /// <summary>
    /// Fewer are searched on this thread: with the 49 a step of 100 walkers the helpers' wake made the frame slower
    /// and cost 2–3 ms more processor time; with the 250 of 500 the median frame was 0.3–0.6 ms shorter.
    /// </summary>
    private const int OverlapsOnHelpersFrom = 128;

    private Action<int>? _addOverlapsOfSlice;

    // A fault on a helper would end the process: it is kept and thrown on the stepping thread once the run is over.
    private System.Runtime.ExceptionServices.ExceptionDispatchInfo? _overlapsFault;

    private Action<Parallel.Batch>? _addOverlapsOfSlices;

    // On Jitter's workers: a fault is kept by its pool and thrown on the stepping thread once all tasks are done.
    private void AddOverlapsOfSlices(Parallel.Batch slices) => AddOverlapsOfSlices(slices.Start, slices.End);

    private void AddOverlapsOfSlice(int slice)
    {
        try
        {
            AddOverlapsOfSlices(slice, slice + 1);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _overlapsFault, System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e), null);
        }
    }

    /// <summary>The pairs of the re-inserted shapes in slices <paramref name="first"/> up to <paramref name="end"/>.</summary>
    private void AddOverlapsOfSlices(int first, int end)
    {
        var tree = _world.DynamicTree;
        int stop = Math.Min(_leaving.Count, end * OverlapSlice);
        for (int i = first * OverlapSlice; i < stop; i++)
            TreeAccess.AddOverlaps(tree, tree.Root, ((IDynamicTreeProxy)_leaving[i]).NodePtr);
    }

    /// <summary>
    /// The parts of <see cref="DynamicTree.Update(bool, float)"/> that act on the proxies it found out of their boxes
    /// and on stale pairs, which Jitter 2.13 keeps private. Bound by name when first called: a Jitter whose names
    /// differ fails every physics test that moves a shape.
    /// </summary>
    internal static class TreeAccess
    {
        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "InternalAddRemoveProxy")]
        public static extern void Reinsert(DynamicTree tree, IDynamicTreeProxy proxy);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OverlapCheckAdd")]
        public static extern void AddOverlaps(DynamicTree tree, int index, int node);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PruneInvalidPairs")]
        public static extern void PrunePairs(DynamicTree tree);
    }
}
