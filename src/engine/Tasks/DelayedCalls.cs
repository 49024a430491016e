/*
 * Keeps a list of calls and destructions that fall due at a moment of game time. Schedule and
 * ScheduleDestroy append entries, and Run carries out the due ones. Cancelling only sets a flag;
 * Run removes flagged entries after its loop, so the methods it invokes may schedule or cancel
 * without disturbing its indices.
 */
using System.Reflection;

namespace Evosaur.Engine;

/// <summary>Operations of components called by name after a delay of game time, once or repeatedly.</summary>
public sealed class DelayedCalls
{
    /// <summary>
    /// Holds either a DestroyTarget or an Owner with its Method; Run tells them apart by
    /// DestroyTarget.
    /// </summary>
    private sealed class Entry
    {
        public Component? Owner;
        public SceneObject? DestroyTarget;
        public string Name = "";
        public MethodInfo? Method;
        public double Due;
        public float Repeat;
        public bool Cancelled;
        public long Order;
    }

    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new();
    private long _order;

    internal DelayedCalls(Runtime runtime) => _runtime = runtime;

    internal void Schedule(Component owner, string name, float seconds, float repeat)
    {
        var m = MethodCache.FindParameterless(owner.GetType(), name);
        if (m == null)
        {
            _runtime.Log.Error($"Delayed call \"{name}\" not found on {owner.GetType().Name}.");
            return;
        }
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Method = m,
            Due = _runtime.Time.GameSeconds + Math.Max(0f, seconds),
            Repeat = repeat,
            Order = _order++,
        });
    }

    internal void ScheduleDestroy(SceneObject target, float seconds) =>
        _entries.Add(new Entry { DestroyTarget = target, Due = _runtime.Time.GameSeconds + seconds, Order = _order++ });

    internal void Cancel(Component owner, string? name)
    {
        // A null name cancels all calls of the owner.
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
    }

    internal bool IsScheduled(Component owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal void Run()
    {
        double now = _runtime.Time.GameSeconds;
        // Calls added while running wait for the next frame.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            // The small tolerance keeps rounding in the summed times from delaying a call by a
            // frame.
            if (e.Cancelled || e.Due > now + 1e-9) continue;
            if (e.DestroyTarget != null)
            {
                e.Cancelled = true;
                _runtime.Destroy(e.DestroyTarget);
                continue;
            }
            var owner = e.Owner!;
            if (owner.IsDestroyed) { e.Cancelled = true; continue; }
            // Advancing from Due, not from now, prevents drift: due at 2.0 with repeat 0.5 and run
            // at 2.1, it is next due at 2.5. A late call runs once per Run until it has caught up.
            // Updating before the call lets the method cancel its own repeat or schedule itself
            // anew.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            // With an inactive owner a single call is dropped, while a repeating one only skips
            // this turn.
            if (!owner.SceneObject.ActiveInHierarchy) continue;
            _runtime.Guard(owner, () => e.Method!.Invoke(owner, null));
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
