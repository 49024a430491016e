namespace Evosaur.Engine;

/// <summary>
/// Jitter's worker threads are one pool for the whole process, and it is not made for two users at once: two
/// worlds stepping on it together (a test beside another, the start-up warm-up beside the game) mix their tasks,
/// and one's pause stops the other's workers. A world that finds the pool taken steps on its own thread; the
/// results are the same either way.
/// </summary>
internal static class JitterThreads
{
    private static int _taken;

    public static bool TryTake() => Interlocked.CompareExchange(ref _taken, 1, 0) == 0;

    /// <summary>Pauses the workers, so they leave the cores to the rest of the frame, and frees the pool.</summary>
    public static void Release()
    {
        Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
        Volatile.Write(ref _taken, 0);
    }
}
