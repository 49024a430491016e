using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using Parallel = Jitter2.Parallelization.Parallel;

namespace Evosaur.Engine;

// A terrain is one box in Jitter's broadphase (TerrainProxy), for queries; it pairs with nothing. Its contacts with
// the awake shapes are made at the start of each step (TerrainContacts). Sphere casts sweep the triangles along their
// path here.
public sealed partial class PhysicsWorld
{
    /// <summary>Whether the step being taken has Jitter's workers (they are awake from its start).</summary>
    private bool _stepThreads;

    private readonly List<TerrainProxy> _terrainProxies = new();
    private Action<Parallel.Batch>? _collideTerrainBatch;

    /// <summary>Bodies a task of the terrain pass takes: 32 tasks for 500 walkers, about two for each worker.</summary>
    private const int TerrainBatchBodies = 16;

    private int _terrainBatchesQueued;
    private int _terrainBatchesDone;

    /// <summary>
    /// Every dynamic body's shapes whose boxes meet a terrain's go through that terrain's contact pass, as the narrow
    /// phase would have handed them over had the pair been kept: the awake bodies', and in the step after a terrain
    /// is made (its body is awake for that step) the resting ones' too, which its contacts wake. Jitter calls this
    /// where the narrow phase begins, before anything of the step has moved. With Jitter's workers the tasks are only
    /// queued: the narrow phase queues its own right after and runs them all at once, so the workers are woken once
    /// for both (<see cref="CheckTerrainBatchesRan"/> makes sure of that order).
    /// </summary>
    private void CollideTerrains()
    {
        _terrainProxies.Clear();
        bool terrainAwake = false;
        foreach (var t in _terrains)
        {
            if (t.Proxy is not { NodePtr: >= 0 } proxy) continue;
            _terrainProxies.Add(proxy);
            terrainAwake |= proxy.Body.IsActive;
        }
        var bodies = _world.RigidBodies;
        int count = terrainAwake ? bodies.Count : bodies.ActiveCount;
        if (_terrainProxies.Count == 0 || count == 0) return;
        var batch = _collideTerrainBatch ??= CollideTerrainBatch;
        int tasks = (count + TerrainBatchBodies - 1) / TerrainBatchBodies;
        if (_stepThreads && tasks > 1)
        {
            _terrainBatchesQueued = tasks;
            _terrainBatchesDone = 0;
            Parallel.ForBatch(0, count, tasks, batch, execute: false);
        }
        else batch(new Parallel.Batch(0, count));
    }

    private void CollideTerrainBatch(Parallel.Batch batch)
    {
        var bodies = _world.RigidBodies;
        var terrains = _terrainProxies;
        var pass = _filter.Terrain;
        for (int i = batch.Start; i < batch.End; i++)
        {
            var body = bodies[i];
            if (body.MotionType != MotionType.Dynamic) continue;
            foreach (var shape in body.Shapes)
            {
                var box = shape.WorldBoundingBox;
                for (int k = 0; k < terrains.Count; k++)
                    if (!JBoundingBox.Disjoint(box, terrains[k].WorldBoundingBox)) pass.Collide(terrains[k], shape);
            }
        }
        if (_terrainBatchesQueued > 0) Interlocked.Increment(ref _terrainBatchesDone);
    }

    /// <summary>
    /// Jitter's first substep starts after the narrow phase and its new contacts: by then every queued batch of the
    /// terrain pass has run, unless a Jitter that orders its step otherwise ran them later, mid-solve.
    /// </summary>
    private void CheckTerrainBatchesRan()
    {
        int queued = _terrainBatchesQueued;
        if (queued == 0) return;
        _terrainBatchesQueued = 0;
        if (Volatile.Read(ref _terrainBatchesDone) != queued)
            throw new InvalidOperationException($"Jitter ran {_terrainBatchesDone} of the terrain pass's {queued} tasks with its narrow phase: its step order is not the one this engine relies on.");
    }

    /// <summary>Puts the terrain's box into the broadphase, for queries; its contacts are made with the static body made for it.</summary>
    private void AttachTerrain(TerrainCollider terrain, JBody body)
    {
        if (terrain.Field is not { } field) return;
        var proxy = new TerrainProxy(terrain, field, body);
        // Never moving on its own: left out of the tree's per-step update.
        _world.DynamicTree.AddProxy(proxy, active: false);
        terrain.Proxy = proxy;
    }

    private void DetachTerrain(TerrainCollider terrain)
    {
        if (terrain.Proxy is not { } proxy) return;
        terrain.Proxy = null;
        if (proxy.NodePtr >= 0) _world.DynamicTree.RemoveProxy(proxy);
    }

    /// <summary>The terrain's static body moved with its object: its box follows.</summary>
    private void TerrainMoved(TerrainCollider terrain)
    {
        if (terrain.Proxy is not { } proxy) return;
        proxy.Moved(proxy.Body.Position, proxy.Body.Orientation);
        _world.DynamicTree.Update(proxy);
    }

    /// <summary>
    /// The nearest triangle of an accepted terrain that a sphere moving from <paramref name="origin"/> along the unit
    /// <paramref name="dir"/> touches within <paramref name="distance"/>, as Jitter's sweep against a triangle shape
    /// finds it; triangles the sphere overlaps at the start are passed through.
    /// </summary>
    private bool SweepTerrain(Vector3 origin, Vector3 dir, float distance, float radius, out RaycastHit hit)
    {
        hit = default;
        bool found = false;
        float best = distance;
        var sphere = SupportPrimitives.CreateSphere(radius);
        foreach (var t in _terrains)
        {
            if (t.Proxy is not { } proxy || !Accepts(t)) continue;
            var field = proxy.Field;
            ref var data = ref proxy.Body.Data;
            // In the terrain's space: its grid is axis-aligned there.
            var o = (Vector3)JVector.ConjugatedTransform((JVector)origin - data.Position, data.Orientation);
            var d = (Vector3)JVector.ConjugatedTransform((JVector)dir, data.Orientation);
            float room = radius + HeightField.BoxMargin;
            var min = new Vector3(0f, field.MinY, 0f) - new Vector3(room);
            var max = new Vector3(field.Cells * field.Cell.X, field.MaxY, field.Cells * field.Cell.Y) + new Vector3(room);
            float end = best;
            if (!Clip(o, d, min, max, ref end, out float start)) continue;
            // In pieces along the path, nearest first: once a hit lies within the pieces done, nothing further can beat it.
            float stride = MathF.Max(1f, 4f * radius);
            for (float s = start; s <= end; s += stride)
            {
                float e = MathF.Min(s + stride, end);
                var a = o + d * s;
                var b = o + d * e;
                var box = new JBoundingBox(Vector3.Min(a, b) - new Vector3(room), Vector3.Max(a, b) + new Vector3(room));
                foreach (var triangle in field.Near(box, 0f))
                {
                    JVector jo = origin, jd = dir;
                    if (!NarrowPhase.Sweep(sphere, triangle, JQuaternion.Identity, data.Orientation, jo, data.Position, jd, JVector.Zero,
                            out _, out var pointB, out var normal, out float lambda) || !(lambda > 0f) || lambda > best) continue;
                    best = lambda;
                    found = true;
                    hit.Point = pointB;
                    hit.Normal = SafeNormal(-(Vector3)normal, -dir);
                    hit.Distance = lambda;
                    hit.Collider = t;
                }
                if (found && best <= e) break;
                if (e >= end) break;
            }
        }
        return found;
    }

    /// <summary>The part of the ray [start, distance] inside the box (slab test).</summary>
    private static bool Clip(Vector3 o, Vector3 d, Vector3 min, Vector3 max, ref float distance, out float start)
    {
        start = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            start = MathF.Max(start, t0);
            distance = MathF.Min(distance, t1);
            if (start > distance) return false;
        }
        return true;
    }

    /// <summary>Pairs of a shape and a terrain triangle in contact after the last step.</summary>
    public int TerrainContactPairs()
    {
        int pairs = 0;
        foreach (var t in _terrains)
            if (t.Proxy is { } proxy) pairs += proxy.Body.Contacts.Count;
        return pairs;
    }
}
