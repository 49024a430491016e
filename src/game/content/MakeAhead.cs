namespace Evosaur.Game.Content;

/// <summary>Starts making shared content that never changes on the thread pool, so the screen that needs it rarely waits.</summary>
public static class MakeAhead
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> Started = new();

    /// <summary>Queues the making of <paramref name="value"/> once; later calls for the same one do nothing.</summary>
    public static void Start<T>(Lazy<T> value)
    {
        if (value.IsValueCreated || !Started.TryAdd(value, value)) return;
        ThreadPool.QueueUserWorkItem(static s =>
        {
            try
            {
                _ = s.Value;
            }
            catch (Exception)
            {
                // The screen that reads it meets the same failure and reports it there.
            }
        }, value, preferLocal: false);
    }
}
