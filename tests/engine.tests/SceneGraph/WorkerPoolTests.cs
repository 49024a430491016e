using Evosaur.Engine;
using Xunit;

namespace Evosaur.Engine.Tests;

// The pool is one per process: a test that steps a world at the same time would take it and these runs would
// find it busy, so they run alone.
[CollectionDefinition(nameof(WorkerPoolTests), DisableParallelization = true)]
public class WorkerPoolCollection { }

[Collection(nameof(WorkerPoolTests))]
public class WorkerPoolTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(500)]
    public void EveryItemOfManyBackToBackRunsRunsOnce(int count)
    {
        if (WorkerPool.Helpers == 0) return;
        var hits = new int[count];
        for (int run = 1; run <= 300; run++)
        {
            Assert.True(WorkerPool.TryRun(count, i => Interlocked.Increment(ref hits[i])));
            Assert.All(hits, h => Assert.Equal(run, h));
        }
    }

    // Back to back some helpers are still leaving the last run; 3 ms apart all sleep and must be woken; 0.1 ms
    // apart some are going to sleep as the run starts.
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(3000)]
    public void EveryHelperJoinsARunWithAnItemForEach(int microsecondsBetweenRuns)
    {
        if (WorkerPool.Helpers == 0) return;
        for (int run = 0; run < 40; run++)
        {
            Pause(microsecondsBetweenRuns);
            AssertEveryHelperJoins();
        }
    }

    [Fact]
    public void RunsOfFewItemsBetweenRunsOfManyLeaveNoHelperBehind()
    {
        if (WorkerPool.Helpers < 2) return;
        // A run that wants two helpers passes the others over; the next run that wants them all must still get them.
        for (int run = 0; run < 40; run++)
        {
            int small = 0;
            Assert.True(WorkerPool.TryRun(2, _ => Interlocked.Increment(ref small)));
            Assert.Equal(2, small);
            Pause(run % 2 == 0 ? 0 : 300);
            AssertEveryHelperJoins();
        }
    }

    // Each item waits until all have started: that happens only if every helper was woken.
    private static void AssertEveryHelperJoins()
    {
        int count = WorkerPool.Helpers + 1;
        using var started = new CountdownEvent(count);
        int late = 0;
        Assert.True(WorkerPool.TryRun(count, _ =>
        {
            started.Signal();
            if (!started.Wait(TimeSpan.FromSeconds(20))) Interlocked.Increment(ref late);
        }));
        Assert.Equal(0, late);
    }

    private static void Pause(int microseconds)
    {
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + microseconds * System.Diagnostics.Stopwatch.Frequency / 1_000_000;
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    [Fact]
    public void AnItemThatAsksForThePoolRunsItsOwnItemsInOrder()
    {
        if (WorkerPool.Helpers == 0) return;
        var inner = new List<int>[4];
        bool[] nested = new bool[4];
        Assert.True(WorkerPool.TryRun(4, i =>
        {
            inner[i] = new List<int>();
            nested[i] = WorkerPool.TryRun(3, j => inner[i].Add(j));
            if (!nested[i]) for (int j = 0; j < 3; j++) inner[i].Add(j);
        }));
        Assert.All(nested, Assert.False);
        Assert.All(inner, l => Assert.Equal(new[] { 0, 1, 2 }, l));
    }
}
