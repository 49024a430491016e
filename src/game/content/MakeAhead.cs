namespace Evosaur.Game.Content;

/// <summary>Starts making shared content that never changes on the thread pool, so the screen that needs it rarely waits.</summary>
public static class MakeAhead
{
    public static void Start<T>(Lazy<T> value)
    {
        if (value.IsValueCreated) return;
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
