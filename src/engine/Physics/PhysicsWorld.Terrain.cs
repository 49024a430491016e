using System.Numerics;
using Jitter2.LinearMath;

namespace Evosaur.Engine;

// Terrain triangles are in the broadphase only near bodies; every step, before Jitter runs, the cells
// under each body are registered, and sweeps register the cells along their path.
public sealed partial class PhysicsWorld
{
    /// <summary>Room around the cells registered for a moving body, so it can move a while before its cells are looked at again.</summary>
    private const float TerrainSlack = 1f;

    /// <summary>Bumped whenever a terrain's triangles are attached or moved: the cells bodies registered are no longer known.</summary>
    private int _terrainEpoch;

    private void RegisterTerrainNearBodies(float dt)
    {
        if (_terrains.Count == 0) return;
        int step = StepCount + 1;
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body == null || body.Shapes.Count == 0) continue;
            // A body at rest keeps its boxes: its cells need stamping only now and then to stay registered.
            if (!body.IsActive && !rb.TerrainMoved && step - rb.TerrainStamped < TerrainTriangles.RestampSteps) continue;
            rb.TerrainMoved = false;
            // Twice a step's travel: the boxes may be from before the last step.
            float extra = 2f * ((Vector3)body.Velocity).Length() * dt;
            if (!float.IsFinite(extra)) continue;
            var shapes = body.Shapes;
            var boxes = rb.TerrainBoxes;
            // Every shape still inside the cells registered for it last time (and stamped recently enough to be
            // kept): nothing to do.
            bool inside = boxes != null && boxes.Length == shapes.Count && rb.TerrainEpoch == _terrainEpoch &&
                          step - rb.TerrainStamped < TerrainTriangles.RestampSteps;
            for (int i = 0; inside && i < shapes.Count; i++)
            {
                var box = shapes[i].WorldBoundingBox;
                box.Min -= new JVector(extra);
                box.Max += new JVector(extra);
                inside = JBoundingBox.Contains(boxes![i], box);
            }
            if (inside) continue;
            if (boxes == null || boxes.Length != shapes.Count) rb.TerrainBoxes = boxes = new JBoundingBox[shapes.Count];
            rb.TerrainEpoch = _terrainEpoch;
            rb.TerrainStamped = step;
            // A resting body gets no room: it is not going anywhere, and its cells would only crowd the broadphase.
            float room = extra + (body.IsActive ? TerrainSlack : 0f);
            for (int i = 0; i < shapes.Count; i++)
            {
                var box = shapes[i].WorldBoundingBox;
                box.Min -= new JVector(room);
                box.Max += new JVector(room);
                boxes[i] = box;
                foreach (var t in _terrains) t.LiveTriangles?.Need(box, 0f, step);
            }
        }
        foreach (var t in _terrains) t.LiveTriangles?.Commit(step);
    }

    /// <summary>Registers the terrain cells a sphere may meet on its way.</summary>
    private void RegisterTerrainAlong(Vector3 origin, Vector3 dir, float distance, float radius)
    {
        foreach (var t in _terrains)
        {
            if (t.LiveTriangles is not { } triangles || !Accepts(t)) continue;
            var bounds = t.Bounds;
            var min = bounds.Min - new Vector3(radius);
            var max = bounds.Max + new Vector3(radius);
            if (!Clip(origin, dir, min, max, ref distance, out float start)) continue;
            float stride = MathF.Max(1f, 4f * radius);
            for (float s = start; ; s += stride)
            {
                float e = MathF.Min(s + stride, distance);
                var a = origin + dir * s;
                var b = origin + dir * e;
                var box = new JBoundingBox(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
                triangles.Need(box, 0f, StepCount);
                if (e >= distance) break;
            }
            triangles.Commit(StepCount);
        }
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

    /// <summary>Puts every terrain triangle in the broadphase until bodies have stayed away a while.</summary>
    internal void RegisterAllTerrainTriangles()
    {
        Flush();
        foreach (var t in _terrains)
        {
            if (t.LiveTriangles is not { } triangles) continue;
            triangles.NeedAll(StepCount);
            triangles.Commit(StepCount);
        }
    }

    /// <summary>Terrain triangles in the broadphase now, and in all.</summary>
    public (int Registered, int Total) TerrainTriangleCounts()
    {
        int registered = 0, total = 0;
        foreach (var t in _terrains)
        {
            if (t.LiveTriangles is not { } triangles) continue;
            registered += triangles.RegisteredCount;
            total += triangles.TotalCount;
        }
        return (registered, total);
    }
}
