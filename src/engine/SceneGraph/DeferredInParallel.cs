namespace Evosaur.Engine;

/// <summary>
/// Runtime-wide bookkeeping that the work of a parallel pass sets off, held back until the pass is over. A hook
/// that only touches its own hierarchy may still switch one of its components on or off (a name tag hiding its
/// canvas): that changes the runtime's hook lists and runs OnEnable/OnDisable, which register with shared systems,
/// and that must not happen on several threads at once. In a parallel run such calls are queued and then run on
/// the calling thread in item order, as the same pass run in order would have made them.
/// </summary>
internal static class DeferredInParallel
{
    /// <summary>The calls of one parallel run, with the item that made each and the order within it.</summary>
    internal sealed class Sink
    {
        private readonly List<(int Item, int Order, Action Call)> _calls = new();

        public int Count => _calls.Count;

        public void Add(int item, Action call)
        {
            lock (_calls) _calls.Add((item, _calls.Count, call));
        }

        /// <summary>Runs the calls in item order (and in their order within an item), handing failures to <paramref name="failed"/>.</summary>
        public void RunInOrder(Action<int, Exception> failed)
        {
            if (_calls.Count == 0) return;
            // One item's calls come from one thread, so their order within it is the order they were made in.
            _calls.Sort((a, b) => a.Item != b.Item ? a.Item.CompareTo(b.Item) : a.Order.CompareTo(b.Order));
            var calls = _calls.ToArray();
            _calls.Clear();
            foreach (var (item, _, call) in calls)
            {
                try { call(); }
                catch (Exception e) { failed(item, e); }
            }
        }
    }

    [ThreadStatic] private static Sink? t_sink;
    [ThreadStatic] private static int t_item;

    /// <summary>Marks this thread as running <paramref name="item"/> of a parallel run (null sink: not in one).</summary>
    public static void Enter(Sink? sink, int item)
    {
        t_sink = sink;
        t_item = item;
    }

    /// <summary>Queues <paramref name="call"/> when this thread is inside a parallel run; false (nothing queued) otherwise.</summary>
    public static bool TryDefer(Action call)
    {
        var sink = t_sink;
        if (sink == null) return false;
        sink.Add(t_item, call);
        return true;
    }
}
