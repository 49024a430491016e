/*
 * Counts log lines by level and keeps the latest of them in memory. The three shorthands go
 * through Write, which updates the counters and the list under one lock, then echoes the line and
 * raises the event after releasing it. Entries and Contains take the same lock.
 */
namespace Evosaur.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, double RealTime);

/// <summary>The debug log: three levels, kept in memory so tests and reports can read it.</summary>
public sealed class Log
{
    private const int MaxKept = 5000;
    private readonly List<LogEntry> _entries = new();
    private readonly bool _echo;
    private readonly object _lock = new();

    public Log(bool echoToConsole = false) => _echo = echoToConsole;

    public int InfoCount { get; private set; }
    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        // Milliseconds of system uptime as seconds: 12345 becomes 12.345. Read before the lock, so
        // entries from competing threads may be stored slightly out of time order.
        var e = new LogEntry(level, text, Environment.TickCount64 / 1000.0);
        lock (_lock)
        {
            switch (level)
            {
                case LogLevel.Info: InfoCount++; break;
                case LogLevel.Warning: WarningCount++; break;
                default: ErrorCount++; break;
            }
            // At 5000 entries the oldest 1000 go in one move, so the list is shifted once per 1000
            // writes. The counters keep counting dropped lines.
            if (_entries.Count >= MaxKept) _entries.RemoveRange(0, MaxKept / 5);
            _entries.Add(e);
        }
        if (_echo) Console.Error.WriteLine($"[{level}] {text}");
        Written?.Invoke(e);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        // Returns a copy, so the caller can iterate while other threads write.
        get { lock (_lock) return _entries.ToArray(); }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_lock)
            return _entries.Exists(e => (level == null || e.Level == level) && e.Text.Contains(text, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (_lock) _entries.Clear();
        InfoCount = WarningCount = ErrorCount = 0;
    }
}
