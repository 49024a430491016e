using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Evosaur.Engine;

// Ray, line and sphere casts. Masks are bit sets of layers (bit n = layer n). Casts starting inside a
// collider do not hit that collider. Terrain casts are answered from the height field and merged with
// Jitter's answer for everything else: the nearest hit wins. Casts are for one thread at a time (the world's
// stepping thread): the filters' mask and the cast boxes' counters are the world's own, so a hook that casts
// keeps its components out of the parallel batches.
public sealed partial class PhysicsWorld
{
    /// <summary>Longest cast we hand to Jitter; "unlimited" casts are cut to this.</summary>
    public const float MaxCastDistance = 100000f;

    private int _queryMask;
    private bool _queryTriggers;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        Raycast(origin, direction, maxDistance, layerMask, out _, includeTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit);

    /// <summary>The nearest collider on the masked layers along the ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        if (!PrepareCast(origin, direction, ref maxDistance, out var dir)) return false;
        Flush();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _rayPre ??= RayPre;
        _rayPost ??= RayPost;

        bool found = false;
        // Terrain is answered from its height field: with nothing else on the masked layers the tree (mostly
        // terrain triangles) is not walked.
        bool tree = (layerMask & CastLayers()) != 0;
        if (tree && CastShortcuts)
        {
            // A vertical ray meets a height field in one cell, wherever it is cut off: with nothing on the way
            // down to the terrain's hit, that hit is the answer.
            bool vertical = dir.X == 0f && dir.Z == 0f;
            if (vertical)
            {
                RaycastTerrains(origin, dir, maxDistance, ref found, ref hit);
                if (CastTree(origin, dir, found ? hit.Distance : maxDistance, true, out _, out _, out _) == TreeAnswer.None) return found;
                found = false;
                hit = default;
            }
            var answer = CastTree(origin, dir, maxDistance, false, out var met, out float at, out var n);
            if (answer != TreeAnswer.Walk)
            {
                tree = false;
                if (answer == TreeAnswer.Hit && ColliderOf(met!) is { } c) found = TreeHit(origin, dir, at, n, c, out hit);
            }
        }
        if (tree) TreeRayWalks++;
        if (tree &&
            _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda) &&
            proxy is RigidBodyShape shape && ColliderOf(shape) is { } collider)
            found = TreeHit(origin, dir, lambda, normal, collider, out hit);

        RaycastTerrains(origin, dir, maxDistance, ref found, ref hit);
        return found;
    }

    /// <summary>A hit of a collider in the tree, <paramref name="distance"/> along the ray; true.</summary>
    private static bool TreeHit(Vector3 origin, Vector3 dir, float distance, Vector3 normal, Collider collider, out RaycastHit hit)
    {
        hit = new RaycastHit { Point = origin + dir * distance, Normal = SafeNormal(normal, -dir), Distance = distance, Collider = collider };
        return true;
    }

    /// <summary>The terrains' part of a ray cast: the nearest terrain hit closer than <paramref name="hit"/>, when one was found.</summary>
    private void RaycastTerrains(Vector3 origin, Vector3 dir, float maxDistance, ref bool found, ref RaycastHit hit)
    {
        foreach (var t in _terrains)
        {
            if (!Accepts(t) || t.StaticBody == null || t.Terrain is not { } terrain) continue;
            float limit = found ? hit.Distance : maxDistance;
            if (terrain.Raycast(origin, dir, limit, out float d, out var n) && (!found || d < hit.Distance))
            {
                found = true;
                hit.Point = origin + dir * d;
                hit.Normal = n;
                hit.Distance = d;
                hit.Collider = t;
            }
        }
    }

    /// <summary>Whether anything on the masked layers lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) =>
        Linecast(start, end, out _, layerMask);

    /// <summary>The first collider on the segment, with the point where it was met.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        var d = end - start;
        return Raycast(start, d, d.Length(), layerMask, out hit, includeTriggers);
    }

    /// <summary>A line cast over every layer that passes through trigger colliders.</summary>
    public bool LinecastSolid(Vector3 start, Vector3 end) => Linecast(start, end, out _, AllLayers, includeTriggers: false);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        SphereCast(origin, radius, direction, maxDistance, layerMask, out _, includeTriggers);

    /// <summary>
    /// Sweeps a sphere along the direction; the hit is the first collider it touches, with the distance the
    /// centre travelled. Colliders the sphere overlaps at the start are passed through.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius <= 0f) return Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);
        if (!PrepareCast(origin, direction, ref maxDistance, out var dir)) return false;
        Flush();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _sweepPre ??= SweepPre;
        _sweepPost ??= SweepPost;
        // Terrain first: a hit there shortens the walk through the tree.
        bool found = SweepTerrain(origin, dir, maxDistance, radius, out hit);
        JVector o = origin;
        JVector jd = dir;
        float limit = found ? hit.Distance : maxDistance;
        if (_world.DynamicTree.SweepCastSphere(radius, o, jd, limit, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda) &&
            proxy is RigidBodyShape shape && ColliderOf(shape) is { } collider && (!found || lambda < hit.Distance))
        {
            found = true;
            hit.Point = pointB;
            hit.Normal = SafeNormal(-normal, -dir);
            hit.Distance = lambda;
            hit.Collider = collider;
        }
        return found;
    }

    private int _castLayers;
    private int _castLayersFlushes = -1;
    private int _castLayersChanges = -1;
    private int _castLayersColliders = -1;

    /// <summary>The layers that hold a registered collider other than terrain.</summary>
    private int CastLayers()
    {
        if (_castLayersFlushes == Flushes && _castLayersChanges == SceneObject.LayerChanges && _castLayersColliders == _colliders.Count) return _castLayers;
        int layers = 0;
        foreach (var c in _colliders)
            if (c.Registered && c is not TerrainCollider) layers |= 1 << c.SceneObject.Layer;
        _castLayers = layers;
        _castLayersFlushes = Flushes;
        _castLayersChanges = SceneObject.LayerChanges;
        _castLayersColliders = _colliders.Count;
        return layers;
    }

    private static bool PrepareCast(Vector3 origin, Vector3 direction, ref float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        dir = direction / len;
        maxDistance = MathF.Min(maxDistance, MaxCastDistance);
        return true;
    }

    private static Vector3 SafeNormal(Vector3 n, Vector3 fallback)
    {
        float l = n.Length();
        return l > 1e-12f ? n / l : fallback;
    }

    private bool Accepts(Collider c) =>
        ((1 << c.SceneObject.Layer) & _queryMask) != 0 && (_queryTriggers || !c.IsTrigger) && c.Registered;

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && ColliderOf(s) is { } c && c is not TerrainCollider && Accepts(c);

    // A ray starting inside a shape reports distance 0: such shapes are not hits.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private bool SweepPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && ColliderOf(s) is { } c && Accepts(c);

    private static bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f;
}
