using System.Collections.Concurrent;
using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Evosaur.Engine;

/// <summary>
/// Tracks touching collider pairs and trigger overlaps from step to step and reports them to the
/// components on both sides: a stay report every step a pair touches, an ended report once it stops,
/// trigger enter, stay and exit. Pairs are reported in a fixed order (by collider creation).
/// </summary>
internal sealed class ContactReporter
{
    private sealed class Pair
    {
        public long Key;
        public Collider A = null!;
        public Collider B = null!;
        public int Seen;
        public bool Asleep;
        public bool Entered;
        public ulong Key1, Key2;
        public Vector3 Point;
        public Vector3 Normal; // from A toward B
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }

    private readonly Runtime _runtime;
    private readonly Dictionary<long, Pair> _contacts = new();
    // Read by the narrow phase on every worker at once: a lookup of a known pair takes no lock.
    private readonly ConcurrentDictionary<long, Pair> _triggers = new();
    private readonly List<Pair> _current = new();
    private readonly List<Pair> _ended = new();
    private long[] _keys = new long[64];
    private readonly Stack<Pair> _pool = new(); // pairs come and go as feet touch down and lift
    private readonly object _triggerLock = new();
    private int _step;

    public ContactReporter(Runtime runtime) => _runtime = runtime;

    public int TouchingPairs => _contacts.Count;
    public int TriggerPairs => _triggers.Count;

    public void BeginStep(int step) => _step = step;

    /// <summary>Called by the narrow phase (possibly from worker threads) for an overlapping pair with a trigger.</summary>
    public void TriggerTouched(Collider a, Collider b)
    {
        if (_triggers.TryGetValue(KeyOf(a, b), out var known))
        {
            known.Seen = _step;
            return;
        }
        lock (_triggerLock)
        {
            if (!_triggers.TryGetValue(KeyOf(a, b), out var p))
            {
                p = NewPair(a, b);
                _triggers[p.Key] = p;
            }
            p.Seen = _step;
        }
    }

    /// <summary>Whether the pair was already seen overlapping in this step (safe from worker threads).</summary>
    public bool TriggerSeen(Collider a, Collider b) => _triggers.TryGetValue(KeyOf(a, b), out var p) && p.Seen == _step;

    /// <summary>Reads the touching pairs out of the contacts of every registered body.</summary>
    public void Collect(List<RigidBody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            // A body's arbiters mostly join the same few colliders (a foot on many terrain triangles): the last
            // collider found for a shape and the last pair are asked first.
            ulong lastShape = 0;
            Collider? lastOwn = null;
            Pair? lastPair = null;
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                int live = (int)((cd.UsageMask | (cd.UsageMask >> 4)) & 0xF);
                if (live == 0) continue;
                bool first = ReferenceEquals(arbiter.Body1, body);
                var other = first ? arbiter.Body2 : arbiter.Body1;
                // Between two registered bodies the arbiter is in both lists: it is read from its first body's.
                if (!first && other.Tag is RigidBody { Registered: true } otherRb && ReferenceEquals(otherRb.Body, other)) continue;
                ulong ownShape = first ? cd.Key.Key1 : cd.Key.Key2;
                Collider? own;
                if (lastOwn != null && ownShape == lastShape) own = lastOwn;
                else
                {
                    own = Lookup(rb, ownShape);
                    lastShape = ownShape;
                    lastOwn = own;
                }
                var otherCollider = Lookup(other, first ? cd.Key.Key2 : cd.Key.Key1);
                var (c1, c2) = first ? (own, otherCollider) : (otherCollider, own);
                if (c1 == null || c2 == null || c1.IsTrigger || c2.IsTrigger) continue;
                var p = lastPair != null && ((ReferenceEquals(lastPair.A, c1) && ReferenceEquals(lastPair.B, c2)) || (ReferenceEquals(lastPair.A, c2) && ReferenceEquals(lastPair.B, c1)))
                    ? lastPair
                    : Get(_contacts, c1, c2);
                lastPair = p;
                // Several shape pairs can join the same colliders (terrain triangles): keep the lowest.
                if (p.Seen == _step && (cd.Key.Key1 > p.Key1 || (cd.Key.Key1 == p.Key1 && cd.Key.Key2 >= p.Key2))) continue;
                p.Seen = _step;
                p.Key1 = cd.Key.Key1;
                p.Key2 = cd.Key.Key2;
                ref var contact = ref (live & 1) != 0 ? ref cd.Contact0 : ref (live & 2) != 0 ? ref cd.Contact1 : ref (live & 4) != 0 ? ref cd.Contact2 : ref cd.Contact3;
                p.Point = (Vector3)arbiter.Body1.Position + (Vector3)contact.RelativePosition1;
                Vector3 n = contact.Normal;
                p.Normal = ReferenceEquals(c1, p.A) ? n : -n;
                p.Asleep = !arbiter.Body1.IsActive && !arbiter.Body2.IsActive;
            }
        }
    }

    public void Dispatch()
    {
        // Touching pairs.
        _current.Clear();
        _ended.Clear();
        foreach (var p in _contacts.Values)
        {
            if (p.Seen == _step) { if (!p.Asleep) _current.Add(p); }
            else _ended.Add(p);
        }
        SortByKey(_current);
        SortByKey(_ended);
        foreach (var p in _ended)
        {
            _contacts.Remove(p.Key);
            if (Alive(p.A) && Alive(p.B)) Report(p, ContactHook.Exit);
            Recycle(p);
        }
        foreach (var p in _current)
            if (Alive(p.A) && Alive(p.B)) Report(p, ContactHook.Stay);

        // Trigger overlaps. The narrow phase skips pairs whose bodies all sleep: those stay as they were.
        _current.Clear();
        _ended.Clear();
        foreach (var (_, p) in _triggers)
        {
            if (p.Seen == _step) _current.Add(p);
            else if (!Alive(p.A) || !Alive(p.B)) _ended.Add(p);
            else if (!(Resting(p.A) && Resting(p.B))) _ended.Add(p);
        }
        SortByKey(_current);
        SortByKey(_ended);
        foreach (var p in _ended)
        {
            _triggers.TryRemove(p.Key, out _);
            if (p.Entered && Alive(p.A) && Alive(p.B)) Report(p, ContactHook.TriggerExit);
            Recycle(p);
        }
        foreach (var p in _current)
        {
            if (!Alive(p.A) || !Alive(p.B)) continue;
            if (p.Entered) Report(p, ContactHook.TriggerStay);
            else
            {
                p.Entered = true;
                Report(p, ContactHook.TriggerEnter);
            }
        }
    }

    // Keys are unique, so sorting the pairs by a copy of their keys gives the one order there is.
    private void SortByKey(List<Pair> pairs)
    {
        int n = pairs.Count;
        if (n < 2) return;
        if (_keys.Length < n) _keys = new long[Math.Max(n, _keys.Length * 2)];
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pairs);
        var keys = _keys.AsSpan(0, n);
        for (int i = 0; i < n; i++) keys[i] = items[i].Key;
        keys.Sort(items);
    }

    /// <summary>Forgets every pair with this collider, without reports (it was removed or rebuilt).</summary>
    public void Forget(Collider c)
    {
        Drop(_contacts, c);
        Drop(_triggers, c);
    }

    private void Drop(IDictionary<long, Pair> pairs, Collider c)
    {
        _ended.Clear();
        foreach (var (_, p) in pairs)
            if (ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c)) _ended.Add(p);
        foreach (var p in _ended)
        {
            pairs.Remove(p.Key);
            Recycle(p);
        }
        _ended.Clear();
    }

    private Pair Get(Dictionary<long, Pair> pairs, Collider x, Collider y)
    {
        if (!pairs.TryGetValue(KeyOf(x, y), out var p))
        {
            p = NewPair(x, y);
            pairs.Add(p.Key, p);
        }
        return p;
    }

    private static long KeyOf(Collider x, Collider y)
    {
        var (a, b) = x.Serial <= y.Serial ? (x, y) : (y, x);
        return ((long)b.Serial << 32) | (uint)a.Serial;
    }

    private Pair NewPair(Collider x, Collider y)
    {
        var (a, b) = x.Serial <= y.Serial ? (x, y) : (y, x);
        var p = _pool.Count > 0 ? _pool.Pop() : new Pair();
        p.Key = KeyOf(a, b);
        p.A = a;
        p.B = b;
        p.Seen = -1;
        p.Asleep = p.Entered = false;
        return p;
    }

    private void Recycle(Pair p)
    {
        p.A = p.B = null!;
        _pool.Push(p);
    }

    private static Collider? Lookup(JBody body, ulong shapeId) => body.Tag switch
    {
        Collider c => c,
        RigidBody rb => Lookup(rb, shapeId),
        _ => null,
    };

    private static Collider? Lookup(RigidBody rb, ulong shapeId)
    {
        var list = rb.Colliders;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Shape is { } s && s.ShapeId == shapeId) return list[i];
        return null;
    }

    private static bool Alive(Collider c) => c.Registered && !c.IsDestroyed;

    // Pairs whose bodies all sleep are not tested again; kinematic bodies are looked up every step.
    private static bool Resting(Collider c) => c.Owner is not { } rb || (!rb.IsKinematic && rb.Body is not { IsActive: true });

    private void Report(Pair p, ContactHook kind)
    {
        if (kind is ContactHook.Stay or ContactHook.Exit)
        {
            Fill(p.ForA, p.B, p.A, p.Point, -p.Normal);
            Fill(p.ForB, p.A, p.B, p.Point, p.Normal);
        }
        Deliver(p.A, kind, p.ForA, p.B);
        Deliver(p.B, kind, p.ForB, p.A);
    }

    private static void Fill(Collision c, Collider other, Collider self, Vector3 point, Vector3 normal)
    {
        c.Collider = other;
        c.ThisCollider = self;
        c.RigidBody = other.Owner;
        c.Point = point;
        c.Normal = normal;
    }

    /// <summary>To the components of the collider's body object (or its own object when static), and of its own object when that differs.</summary>
    private void Deliver(Collider self, ContactHook kind, Collision collision, Collider other)
    {
        var owner = self.Owner?.SceneObject ?? self.SceneObject;
        Send(owner, kind, collision, other);
        if (!ReferenceEquals(owner, self.SceneObject)) Send(self.SceneObject, kind, collision, other);
    }

    private void Send(SceneObject target, ContactHook kind, Collision collision, Collider other)
    {
        int hook = 1 << (int)kind;
        if ((target.ContactHooks & hook) == 0) return;
        var comps = target.ComponentItems;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Most components on a body (renderers, sources, the collider itself) take no reports at all.
            if ((c.TypeInfo.ContactHooks & hook) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactHook.Stay: c.OnCollisionStay(collision); break;
                    case ContactHook.Exit: c.OnCollisionExit(collision); break;
                    case ContactHook.TriggerEnter: c.OnTriggerEnter(other); break;
                    case ContactHook.TriggerStay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                _runtime.ReportException(c, e);
            }
        }
    }
}
