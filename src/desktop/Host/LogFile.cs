using System.Globalization;
using System.Text;
using Evosaur.Engine;

namespace Evosaur.Desktop.Host;

/// <summary>
/// Writes the game's log to "evosaur.log" in the data folder, one line per entry with the time; the previous run's
/// log is kept as "evosaur.log.prev" for bug reports. A folder that cannot be written only costs the file.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "evosaur.log";

    private readonly object _lock = new();
    private readonly Log _log;
    private StreamWriter? _writer;

    private LogFile(Log log, string path, StreamWriter writer)
    {
        _log = log;
        Path = path;
        _writer = writer;
        log.Written += Write;
    }

    public string Path { get; }

    /// <summary>Starts the file in <paramref name="folder"/>; null (and a warning) when it cannot be written.</summary>
    public static LogFile? Open(string folder, Log log)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path)) File.Move(path, path + ".prev", overwrite: true);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            var file = new LogFile(log, path, writer);
            log.Info($"Log file: {path}");
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No log file in {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The folder of the saved store and the log: the one given on the command line, else the user's data folder.</summary>
    public static string DataFolder(string? dataDir) =>
        dataDir ?? System.IO.Path.GetDirectoryName(KeyValueStore.DefaultPath())!;

    private void Write(LogEntry e)
    {
        lock (_lock)
        {
            if (_writer == null) return;
            try
            {
                _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{e.Level}] {e.Text}"));
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                _writer = null; // a full disk stops the file, not the game
            }
        }
    }

    public void Dispose()
    {
        _log.Written -= Write;
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
