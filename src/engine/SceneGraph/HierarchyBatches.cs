namespace Evosaur.Engine;

/// <summary>
/// Runs per-object work on several cores where that cannot change the outcome: the items of one batch are
/// grouped by the hierarchy they belong to, each group runs in order on one thread, and different hierarchies
/// run side by side. Callers only batch work that touches its own hierarchy and reads nothing another group
/// writes; exceptions are collected and handed back in item order, so they are reported as in a serial run.
/// </summary>
internal sealed class HierarchyBatches<T> where T : class
{
    /// <summary>Below this many groups the threads cost more than they save.</summary>
    public const int MinGroups = 16;

    private readonly List<T> _items = new();
    private readonly List<int> _groupStarts = new();
    private readonly List<(int Index, Exception Error)> _errors = new();
    private readonly Action<T> _work;
    private readonly Action<int> _runGroup;
    private Transform? _lastRoot;

    public HierarchyBatches(Action<T> work)
    {
        _work = work;
        _runGroup = RunGroup;
    }

    public int Count => _items.Count;

    /// <summary>Adds an item; consecutive items under the same root share a group.</summary>
    public void Add(T item, Transform root)
    {
        if (!ReferenceEquals(root, _lastRoot) || _groupStarts.Count == 0) _groupStarts.Add(_items.Count);
        _lastRoot = root;
        _items.Add(item);
    }

    /// <summary>Runs every item (in parallel when there are enough groups), then calls <paramref name="report"/> for each failure in item order.</summary>
    public void Run(bool parallel, Action<T, Exception> report)
    {
        if (_items.Count == 0) return;
        try
        {
            if (parallel && _groupStarts.Count >= MinGroups) Parallel.For(0, _groupStarts.Count, _runGroup);
            else
                for (int g = 0; g < _groupStarts.Count; g++) RunGroup(g);
            if (_errors.Count > 1) _errors.Sort((a, b) => a.Index.CompareTo(b.Index));
            foreach (var (index, error) in _errors) report(_items[index], error);
        }
        finally
        {
            _items.Clear();
            _groupStarts.Clear();
            _errors.Clear();
            _lastRoot = null;
        }
    }

    private void RunGroup(int g)
    {
        int start = _groupStarts[g];
        int end = g + 1 < _groupStarts.Count ? _groupStarts[g + 1] : _items.Count;
        for (int i = start; i < end; i++)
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
}
