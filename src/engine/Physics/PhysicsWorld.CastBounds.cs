using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Evosaur.Engine;

// What a ray can meet besides terrain, as boxes on a grid: where every collider a mask sees is static (props and
// water; creatures sit on the layer default casts skip), a segment that meets none of their boxes meets none of
// their shapes, and the few shapes of the boxes it meets answer it as the walk through the tree would (a tree that
// holds every creature's bones): the nearest hit by the shapes' own ray tests. Two shapes hit at the same distance
// are left to the walk, whose order picks one, and so are colliders of many shapes (a rock's triangles).
public sealed partial class PhysicsWorld
{
    /// <summary>Room around each box for the rounding of the shapes' own ray tests; far more than they need.</summary>
    private const float CastBoundsRoom = 0.05f;

    /// <summary>Colliders with more shapes than this are left to the tree, which sorts them.</summary>
    private const int CastBoundsMaxShapes = 8;

    /// <summary>Side of a grid cell of the cast boxes, in metres.</summary>
    private const float CastCell = 32f;

    /// <summary>
    /// Ray casts leave out the walk through the collision tree where the cast boxes answer them (on unless
    /// switched off; the answers are the same either way, which the tests check by comparing both).
    /// </summary>
    public bool CastShortcuts { get; set; } = true;

    /// <summary>Ray casts that walked the collision tree, since the world was made.</summary>
    public long TreeRayWalks { get; private set; }

    /// <summary>The boxes of the colliders one mask sees, made again when anything they come from may have changed.</summary>
    private sealed class CastBoundsSet
    {
        public int Mask;
        public bool Triggers;
        public int Flushes = -1, LayerChanges = -1, Colliders = -1, StaticBodies = -1, StaticMoves = -1;

        /// <summary>A collider the mask sees moves with a body: its shapes are not described here, so every cast walks the tree.</summary>
        public bool Moving;

        public Vector3[] Min = new Vector3[8], Max = new Vector3[8];
        public JBody[] Bodies = new JBody[8];
        public int[] Seen = new int[8];
        public int Count;
        public int Query;

        // The grid over the boxes' ground plan: the boxes of cell (x, z) are Items[Start[c] .. Start[c + 1]).
        public float X0, Z0, Cell = CastCell;
        public int Nx, Nz;
        public int[] Start = Array.Empty<int>();
        public int[] Items = Array.Empty<int>();
    }

    // The game casts with four masks (the AI's, the ground, the camera's blockers, the flares'): room for twice that.
    private readonly CastBoundsSet?[] _castBounds = new CastBoundsSet?[8];
    private int _castBoundsNext;

    /// <summary>Static bodies moved by their transforms (SyncStatics): their shapes' boxes moved with them.</summary>
    private int _staticMoves;

    /// <summary>The answer of the cast boxes to a ray.</summary>
    private enum TreeAnswer { None, Hit, Walk }

    /// <summary>
    /// What the tree walk would answer for the ray from <paramref name="origin"/> along unit <paramref name="dir"/>
    /// up to (not at) <paramref name="length"/>: nothing, the hit, or ask the walk itself (at once when
    /// <paramref name="anyOnly"/> and a box is met).
    /// </summary>
    private TreeAnswer CastTree(Vector3 origin, Vector3 dir, float length, bool anyOnly, out RigidBodyShape? shape, out float lambda, out Vector3 normal)
    {
        shape = null;
        lambda = length;
        normal = default;
        var set = CastBoundsFor(_queryMask, _queryTriggers);
        if (set.Moving) return TreeAnswer.Walk;
        if (set.Count == 0) return TreeAnswer.None;
        var end = origin + dir * length;
        var lo = Vector3.Min(origin, end);
        var hi = Vector3.Max(origin, end);
        int x0 = Math.Max(0, CellOf(lo.X, set.X0, set.Cell)), x1 = Math.Min(set.Nx - 1, CellOf(hi.X, set.X0, set.Cell));
        int z0 = Math.Max(0, CellOf(lo.Z, set.Z0, set.Cell)), z1 = Math.Min(set.Nz - 1, CellOf(hi.Z, set.Z0, set.Cell));
        if (x0 > x1 || z0 > z1) return TreeAnswer.None;

        var st = new CastState { Origin = origin, Dir = dir, Length = length, Lo = lo, Hi = hi, O = origin, D = dir, Lambda = length, AnyOnly = anyOnly };
        var tree = _world.DynamicTree;
        st.Nodes = tree.Nodes;
        st.Root = tree.Root;
        int query = ++set.Query;
        // A ray across the whole grid looks at the boxes one by one rather than cell by cell.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > set.Count)
        {
            for (int i = 0; i < set.Count; i++)
                if (!Consider(set, i, ref st)) return TreeAnswer.Walk;
        }
        else
        {
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = z * set.Nx + x;
                    for (int k = set.Start[cell]; k < set.Start[cell + 1]; k++)
                    {
                        int i = set.Items[k];
                        if (set.Seen[i] == query) continue;
                        set.Seen[i] = query;
                        if (!Consider(set, i, ref st)) return TreeAnswer.Walk;
                    }
                }
        }
        // Two at one distance go by the walk's order; a hit short of its own box's entry may be passed over by it.
        if (st.Tied || (st.Found && st.Entered > st.Lambda)) return TreeAnswer.Walk;
        if (!st.Found) return TreeAnswer.None;
        shape = st.Shape;
        lambda = st.Lambda;
        normal = st.Normal;
        return TreeAnswer.Hit;
    }

    /// <summary>One ray's look at the cast boxes: the best hit so far and what the walk would need to settle.</summary>
    private ref struct CastState
    {
        public Vector3 Origin, Dir, Lo, Hi;
        public float Length;
        public JVector O, D;
        public ReadOnlySpan<DynamicTree.Node> Nodes;
        public int Root;
        public bool AnyOnly, Found, Tied;
        public float Lambda, Entered;
        public RigidBodyShape? Shape;
        public JVector Normal;
    }

    /// <summary>Box <paramref name="i"/> of <paramref name="set"/> for the ray; false when the walk must answer it.</summary>
    private static bool Consider(CastBoundsSet set, int i, ref CastState st)
    {
        var a = set.Min[i];
        var b = set.Max[i];
        if (st.Hi.X < a.X || st.Lo.X > b.X || st.Hi.Y < a.Y || st.Lo.Y > b.Y || st.Hi.Z < a.Z || st.Lo.Z > b.Z) return true;
        if (!SegmentMeetsBox(st.Origin, st.Dir, st.Length, a, b)) return true;
        if (st.AnyOnly) return false;
        var shapes = set.Bodies[i].Shapes;
        if (shapes.Count > CastBoundsMaxShapes) return false;
        foreach (var s in shapes)
        {
            // The walk tests a shape only when the ray meets its leaf's box (then it meets the boxes above it
            // too), and takes a hit not from inside (distance 0) and nearer than the best so far.
            int ptr = ((IDynamicTreeProxy)s).NodePtr;
            if (ptr < 0) continue;
            float e = 0f;
            if (ptr != st.Root && !st.Nodes[ptr].ExpandedBox.RayIntersect(st.O, st.D, out e)) continue;
            if (!s.RayCast(st.O, st.D, out var n, out float l) || !(l > 0f)) continue;
            if (st.Found && l == st.Lambda)
            {
                st.Tied = true;
                continue;
            }
            if (!(l < st.Lambda)) continue;
            st.Found = true;
            st.Tied = false;
            st.Shape = s;
            st.Lambda = l;
            st.Normal = n;
            st.Entered = e;
        }
        return true;
    }

    private static int CellOf(float v, float origin, float size)
    {
        float c = MathF.Floor((v - origin) / size);
        // Far casts reach past any grid: clamp before the cast to int.
        return c < -1f ? -1 : c > 1e6f ? 1_000_000 : (int)c;
    }

    /// <summary>Slab test in double precision, so a long cast's rounding cannot miss a box its shape lies in.</summary>
    private static bool SegmentMeetsBox(Vector3 o, Vector3 d, float length, Vector3 min, Vector3 max)
    {
        double t0 = 0, t1 = length;
        return Slab(o.X, d.X, min.X, max.X, ref t0, ref t1) &&
               Slab(o.Y, d.Y, min.Y, max.Y, ref t0, ref t1) &&
               Slab(o.Z, d.Z, min.Z, max.Z, ref t0, ref t1);

        static bool Slab(double o, double d, double lo, double hi, ref double t0, ref double t1)
        {
            if (d == 0) return o >= lo && o <= hi;
            double a = (lo - o) / d, b = (hi - o) / d;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            return t0 <= t1;
        }
    }

    private CastBoundsSet CastBoundsFor(int mask, bool triggers)
    {
        CastBoundsSet? set = null;
        foreach (var s in _castBounds)
            if (s != null && s.Mask == mask && s.Triggers == triggers)
            {
                set = s;
                break;
            }
        if (set == null)
        {
            // A few masks are in use at a time; the oldest set gives way to a new one.
            set = new CastBoundsSet { Mask = mask, Triggers = triggers };
            _castBounds[_castBoundsNext] = set;
            _castBoundsNext = (_castBoundsNext + 1) % _castBounds.Length;
        }
        int staticBodies = Volatile.Read(ref Collider.StaticBodyChanges);
        if (set.Flushes == Flushes && set.LayerChanges == SceneObject.LayerChanges && set.Colliders == _colliders.Count &&
            set.StaticBodies == staticBodies && set.StaticMoves == _staticMoves)
            return set;
        set.Flushes = Flushes;
        set.LayerChanges = SceneObject.LayerChanges;
        set.Colliders = _colliders.Count;
        set.StaticBodies = staticBodies;
        set.StaticMoves = _staticMoves;
        CollectCastBounds(set);
        return set;
    }

    private void CollectCastBounds(CastBoundsSet set)
    {
        set.Moving = false;
        set.Count = 0;
        foreach (var c in _colliders)
        {
            // As the tree's filter takes them.
            if (c is TerrainCollider || !c.Registered || ((1 << c.SceneObject.Layer) & set.Mask) == 0 || (!set.Triggers && c.IsTrigger)) continue;
            if (c.Owner != null)
            {
                set.Moving = true;
                return;
            }
            var body = c.StaticBody;
            if (body == null || body.Shapes.Count == 0) continue;
            var lo = new Vector3(float.PositiveInfinity);
            var hi = new Vector3(float.NegativeInfinity);
            var orientation = body.Orientation;
            var position = body.Position;
            foreach (var shape in body.Shapes)
            {
                shape.CalculateBoundingBox(orientation, position, out JBoundingBox box);
                lo = Vector3.Min(lo, box.Min);
                hi = Vector3.Max(hi, box.Max);
            }
            if (!JitterMath.IsFinite(lo) || !JitterMath.IsFinite(hi))
            {
                set.Moving = true; // not a box a grid can hold: leave such a world to the tree
                return;
            }
            if (set.Count == set.Min.Length)
            {
                int size = set.Count * 2;
                Array.Resize(ref set.Min, size);
                Array.Resize(ref set.Max, size);
                Array.Resize(ref set.Bodies, size);
                Array.Resize(ref set.Seen, size);
            }
            set.Min[set.Count] = lo - new Vector3(CastBoundsRoom);
            set.Max[set.Count] = hi + new Vector3(CastBoundsRoom);
            set.Bodies[set.Count] = body;
            set.Seen[set.Count] = 0;
            set.Count++;
        }
        set.Query = 0;
        MakeCastGrid(set);
    }

    private static void MakeCastGrid(CastBoundsSet set)
    {
        if (set.Count == 0)
        {
            set.Nx = set.Nz = 0;
            return;
        }
        float x0 = float.PositiveInfinity, z0 = float.PositiveInfinity, x1 = float.NegativeInfinity, z1 = float.NegativeInfinity;
        for (int i = 0; i < set.Count; i++)
        {
            x0 = MathF.Min(x0, set.Min[i].X);
            z0 = MathF.Min(z0, set.Min[i].Z);
            x1 = MathF.Max(x1, set.Max[i].X);
            z1 = MathF.Max(z1, set.Max[i].Z);
        }
        set.X0 = x0;
        set.Z0 = z0;
        // A world far wider than a terrain gets coarser cells rather than a huge grid.
        float size = MathF.Max(CastCell, MathF.Max(x1 - x0, z1 - z0) / 255f);
        set.Cell = size;
        set.Nx = (int)MathF.Floor((x1 - x0) / size) + 1;
        set.Nz = (int)MathF.Floor((z1 - z0) / size) + 1;
        int cells = set.Nx * set.Nz;
        var start = new int[cells + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var items = pass == 0 ? null : new int[start[cells]];
            var fill = pass == 0 ? null : (int[])start.Clone();
            for (int i = 0; i < set.Count; i++)
            {
                int ax = Math.Clamp(CellOf(set.Min[i].X, x0, size), 0, set.Nx - 1), bx = Math.Clamp(CellOf(set.Max[i].X, x0, size), 0, set.Nx - 1);
                int az = Math.Clamp(CellOf(set.Min[i].Z, z0, size), 0, set.Nz - 1), bz = Math.Clamp(CellOf(set.Max[i].Z, z0, size), 0, set.Nz - 1);
                for (int z = az; z <= bz; z++)
                    for (int x = ax; x <= bx; x++)
                    {
                        int cell = z * set.Nx + x;
                        if (items == null) start[cell + 1]++;
                        else items[fill![cell]++] = i;
                    }
            }
            if (items == null)
                for (int c = 0; c < cells; c++) start[c + 1] += start[c];
            else
                set.Items = items;
        }
        set.Start = start;
    }
}
