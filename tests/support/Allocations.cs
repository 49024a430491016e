namespace Evosaur.Tests.Support;

/// <summary>Measures what steady-state work allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes <paramref name="work"/> allocates on this thread, the least of <paramref name="windows"/> runs. Work that
    /// allocates on every call shows in every run; the runtime's own one-off allocations (a method recompiled at a
    /// higher tier while the machine is busy) land in one run at most, so they do not fail a zero-allocation test.
    /// </summary>
    public static long SteadyStateBytes(Action work, int windows = 3)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows && least > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
