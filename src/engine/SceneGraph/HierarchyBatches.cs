using System.Runtime.InteropServices;

namespace Evosaur.Engine;

/// <summary>
/// Runs per-object work on several cores where that cannot change the outcome: the items of one batch are
/// grouped by the hierarchy they belong to (wherever they stand in the batch), each group runs in item order on
/// one thread, and different hierarchies run side by side. Callers only batch work that touches its own hierarchy and reads nothing another group
/// writes; exceptions are collected and handed back in item order, so they are reported as in a serial run.
/// </summary>
internal sealed class HierarchyBatches<T> where T : class
{
    /// <summary>Below this many groups the threads cost more than they save.</summary>
    public const int MinGroups = 32;

    private List<T> _items = new();
    private List<Transform> _roots = new();
    // The items and roots the groups below were made for: a frame's batch is most often the last one's again,
    // and comparing the lists costs a tenth of grouping them anew.
    private List<T> _groupedItems = new();
    private List<Transform> _groupedRoots = new();
    private bool _grouped;
    private readonly List<int> _next = new();
    private readonly List<int> _groupHeads = new();
    private readonly List<int> _groupTails = new();
    private readonly Dictionary<Transform, int> _groupOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int Index, Exception Error)> _errors = new();
    private readonly Action<T> _work;
    private readonly Action<int> _runGroup;
    private readonly DeferredInParallel.Sink _deferred = new();
    private readonly Action<int, Exception> _deferredFailed;

    public HierarchyBatches(Action<T> work)
    {
        _work = work;
        _runGroup = RunGroup;
        _deferredFailed = (item, e) => _errors.Add((item, e));
    }

    public int Count => _items.Count;

    /// <summary>Adds an item to the group of its hierarchy's root.</summary>
    public void Add(T item, Transform root)
    {
        _items.Add(item);
        _roots.Add(root);
    }

    /// <summary>Runs every item (in parallel when there are enough groups), then calls <paramref name="report"/> for each failure in item order.</summary>
    public void Run(bool parallel, Action<T, Exception> report)
    {
        if (_items.Count == 0) return;
        bool groupedNow = false;
        try
        {
            // Fewer items than it takes groups to go parallel (a run cut short by a hook that must run in order,
            // such as a culled creature's) are run at once, without grouping them first.
            groupedNow = parallel && _items.Count >= MinGroups;
            if (!(groupedNow && Group() >= MinGroups && WorkerPool.TryRun(_groupHeads.Count, _runGroup)))
                for (int i = 0; i < _items.Count; i++) RunOne(i);
            _deferred.RunInOrder(_deferredFailed);
            if (_errors.Count > 1) _errors.Sort((a, b) => a.Index.CompareTo(b.Index));
            foreach (var (index, error) in _errors) report(_items[index], error);
        }
        finally
        {
            if (groupedNow && _grouped)
            {
                // Keep this run's lists with their groups; the last ones are emptied for the next run to fill.
                (_items, _groupedItems) = (_groupedItems, _items);
                (_roots, _groupedRoots) = (_groupedRoots, _roots);
            }
            _items.Clear();
            _roots.Clear();
            _errors.Clear();
        }
    }

    /// <summary>Links the items of each hierarchy in item order; returns the number of groups.</summary>
    private int Group()
    {
        if (SameAsGrouped()) return _groupHeads.Count;
        _grouped = false;
        _next.Clear();
        _groupHeads.Clear();
        _groupTails.Clear();
        _groupOf.Clear();
        GroupAnew();
        _grouped = true;
        return _groupHeads.Count;
    }

    private bool SameAsGrouped()
    {
        if (!_grouped || _groupedItems.Count != _items.Count) return false;
        var items = CollectionsMarshal.AsSpan(_items);
        var roots = CollectionsMarshal.AsSpan(_roots);
        var lastItems = CollectionsMarshal.AsSpan(_groupedItems);
        var lastRoots = CollectionsMarshal.AsSpan(_groupedRoots);
        for (int i = 0; i < items.Length; i++)
            if (!ReferenceEquals(items[i], lastItems[i]) || !ReferenceEquals(roots[i], lastRoots[i])) return false;
        return true;
    }

    private void GroupAnew()
    {
        Transform? lastRoot = null;
        int lastGroup = -1;
        for (int index = 0; index < _items.Count; index++)
        {
            var root = _roots[index];
            _next.Add(-1);
            int g;
            if (ReferenceEquals(root, lastRoot)) g = lastGroup;
            else if (!_groupOf.TryGetValue(root, out g))
            {
                g = _groupHeads.Count;
                _groupOf.Add(root, g);
                _groupHeads.Add(index);
                _groupTails.Add(index);
                lastRoot = root;
                lastGroup = g;
                continue;
            }
            _next[_groupTails[g]] = index;
            _groupTails[g] = index;
            lastRoot = root;
            lastGroup = g;
        }
    }

    private void RunGroup(int g)
    {
        try
        {
            for (int i = _groupHeads[g]; i >= 0; i = _next[i])
            {
                DeferredInParallel.Enter(_deferred, i);
                RunOne(i);
            }
        }
        finally
        {
            DeferredInParallel.Enter(null, 0);
        }
    }

    private void RunOne(int i)
    {
        try
        {
            _work(_items[i]);
        }
        catch (Exception e)
        {
            lock (_errors) _errors.Add((i, e));
        }
    }
}
