using System.Runtime.InteropServices;

namespace Evosaur.Engine;

/// <summary>
/// A few long-lived threads that help the calling thread through a list of items, for the per-frame passes that
/// run hierarchies side by side. Unlike <see cref="Parallel.For(int, int, Action{int})"/> it allocates nothing per
/// run (a step's passes made about 13 KB of garbage a frame), and the caller claims items like any helper, so a
/// run never waits for a thread that a busy machine has not scheduled yet. One run at a time in the process:
/// a runtime that finds the pool taken (another world stepping on another thread, or an item asking
/// for it) runs its items itself.
/// </summary>
internal static class WorkerPool
{
    /// <summary>Helpers besides the calling thread.</summary>
    public static readonly int Helpers = Math.Clamp(Environment.ProcessorCount - 1, 0, 15);

    private static int _busy;
    // One per helper: waking them all through one semaphore cost the caller ≈250 µs a run (each pulse a kernel
    // wake while holding the semaphore's lock). The caller wakes two; each helper wakes two more while items are left.
    private static readonly SemaphoreSlim[] Wakes = Enumerable.Range(0, Helpers).Select(_ => new SemaphoreSlim(0)).ToArray();
    // Helpers the current run can use.
    private static int _wanted;
    private static Thread[]? _threads;
    private static Action<int>? _work;
    // The run's number in the high half, its item count in the low half.
    private static long _job;
    private static long _runs;
    private static readonly Counters Shared = new();

    /// <summary>
    /// The two counters every thread writes during a run, each on a cache line of its own: next to each other
    /// or to the job that every claim reads, each write made the other threads fetch the line again.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private sealed class Counters
    {
        // Claims: the run's number in the high half, the item in the low half. A helper that wakes late, or
        // claims after its run ended, sees another run's number or an item past the count, and claims nothing.
        [FieldOffset(64)] public long Next = Parked;
        // Items finished, added by each thread once it finds nothing left to claim.
        [FieldOffset(128)] public long Done;
    }

    /// <summary>Far past any item count, and far from the next run's number however many late claims follow.</summary>
    private const long Parked = 1L << 30;

    /// <summary>Runs <paramref name="work"/> for 0 … <paramref name="count"/> − 1 on this thread and the helpers; false if the pool is busy (nothing ran).</summary>
    public static bool TryRun(int count, Action<int> work)
    {
        // Not a lock: an item that itself asks for the pool (on this thread or a helper) runs its items in order.
        if (Helpers == 0 || count < 2 || Interlocked.CompareExchange(ref _busy, 1, 0) != 0) return false;
        try
        {
            Start();
            long run = ++_runs;
            _work = work;
            Volatile.Write(ref Shared.Done, 0);
            Volatile.Write(ref _job, (run << 32) | (uint)count);
            Interlocked.Exchange(ref Shared.Next, run << 32);
            Volatile.Write(ref _wanted, Math.Min(Helpers, count - 1));
            WakeChildren(-1);
            Help();
            var spin = new SpinWait();
            while (Volatile.Read(ref Shared.Done) < count) spin.SpinOnce(sleep1Threshold: -1);
            return true;
        }
        finally
        {
            Interlocked.Exchange(ref Shared.Next, (_runs << 32) | Parked);
            _work = null;
            Volatile.Write(ref _busy, 0);
        }
    }

    private static void Start()
    {
        if (_threads != null) return;
        var threads = new Thread[Helpers];
        for (int i = 0; i < threads.Length; i++)
        {
            int index = i;
            threads[i] = new Thread(() => Loop(index)) { IsBackground = true, Name = $"Evosaur worker {i + 1}" };
            threads[i].Start();
        }
        _threads = threads;
    }

    private static void Loop(int index)
    {
        while (true)
        {
            Wakes[index].Wait();
            WakeChildren(index);
            Help();
        }
    }

    /// <summary>Wakes the two helpers below <paramref name="index"/> in the wake tree (−1 is the caller) if the run still has items to claim.</summary>
    private static void WakeChildren(int index)
    {
        long job = Volatile.Read(ref _job);
        long next = Volatile.Read(ref Shared.Next);
        if (next >> 32 != job >> 32 || (uint)next >= (uint)job) return;
        int wanted = Volatile.Read(ref _wanted);
        for (int child = 2 * index + 2; child <= 2 * index + 3 && child < wanted; child++)
        {
            // A helper still holding a permit from a run it woke late for needs no second one.
            if (Wakes[child].CurrentCount == 0) Wakes[child].Release();
        }
    }

    /// <summary>Claims and runs items until none are left; the work itself catches its exceptions.</summary>
    private static void Help()
    {
        long finished = 0;
        while (true)
        {
            long claim = Interlocked.Increment(ref Shared.Next) - 1;
            long job = Volatile.Read(ref _job);
            uint item = (uint)claim;
            if (claim >> 32 != job >> 32 || item >= (uint)job) break;
            // The run cannot end before this item is counted done, so its work is still the one set.
            Volatile.Read(ref _work)!((int)item);
            finished++;
        }
        if (finished > 0) Interlocked.Add(ref Shared.Done, finished);
    }
}
