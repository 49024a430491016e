using Evosaur.Engine;
using Xunit;

namespace Evosaur.Engine.Tests;

[Collection(nameof(WorkerPoolTests))]
public class HierarchyBatchesTests
{
    private sealed record Item(int Index);

    // The same items batched again under other roots (the next frame's batch after a reparenting) must be grouped
    // by their new roots: two items of one hierarchy never run on two threads, and run in item order.
    [Fact]
    public void ItemsRunInOrderPerHierarchyAsTheirRootsChangeFromRunToRun()
    {
        if (WorkerPool.Helpers == 0) return;
        using var runtime = new Runtime();
        var roots = Enumerable.Range(0, 80).Select(i => runtime.CreateObject($"root {i}").Transform).ToArray();
        var items = Enumerable.Range(0, 160).Select(i => new Item(i)).ToArray();
        var thread = new int[items.Length];
        var order = new List<int>[roots.Length];
        int rootCount = roots.Length;
        var batch = new HierarchyBatches<Item>(item =>
        {
            thread[item.Index] = Environment.CurrentManagedThreadId;
            Thread.SpinWait(2000);
            var list = order[RootOf(item.Index, rootCount)];
            lock (list) list.Add(item.Index);
        });
        foreach (var layout in new[] { 2, 2, 1, 1, 2, 3, 3 })
        {
            rootCount = roots.Length / layout;
            for (int r = 0; r < order.Length; r++) order[r] = new List<int>();
            foreach (var item in items) batch.Add(item, roots[RootOf(item.Index, rootCount)]);
            batch.Run(parallel: true, (_, e) => throw e);
            for (int r = 0; r < rootCount; r++)
            {
                var seen = order[r];
                Assert.Equal(seen.OrderBy(i => i), seen);
                Assert.Single(seen.Select(i => thread[i]).Distinct());
            }
            Assert.Equal(items.Length, order.Sum(o => o.Count));
        }
    }

    private static int RootOf(int item, int roots) => item % roots;
}
