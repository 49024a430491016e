using System.Text.Json;

namespace Evosaur.Engine;

/// <summary>
/// The persistent key-value store (integers and texts). Changes live in memory until <see cref="Save"/>,
/// which writes a temporary file, flushes it to disk and renames it over the store, so a crash in the middle
/// never leaves a half-written store behind.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    public KeyValueStore(string path, Log log)
    {
        Path = path;
        _log = log;
        Load();
    }

    public string Path { get; }

    public static string DefaultPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(root, "Evosaur", "store.json");
    }

    public static string PathInFolder(string folder) => System.IO.Path.Combine(folder, "store.json");

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? defaultValue : defaultValue;

    /// <summary>A text a store file may hold that no text reads back from (an escaped lone surrogate).</summary>
    private static bool IsReadableText(JsonElement v)
    {
        try
        {
            v.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public void SetInt(string key, int value) => _values[key] = JsonSerializer.SerializeToElement(value);
    public void SetString(string key, string value) => _values[key] = JsonSerializer.SerializeToElement(value ?? "");
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>True after a save failed (a read-only or full folder), until a save succeeds again.</summary>
    public bool SavesFailing { get; private set; }

    /// <summary>Raised when saving stops working (true) and when it works again (false); once per change.</summary>
    public event Action<bool>? SavesFailingChanged;

    /// <summary>Writes every value to disk; false when the folder cannot take it (said once, not at every try).</summary>
    public bool Save()
    {
        var temp = Path + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(_values, new JsonSerializerOptions { WriteIndented = true });
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failing folder keeps failing for a while; one line says so, the values stay in memory.
            if (!SavesFailing)
            {
                SavesFailing = true;
                _log.Error($"Progress cannot be saved to {Path}: {e.Message.TrimEnd('.')}. Keeping it in memory and trying again.");
                SavesFailingChanged?.Invoke(true);
            }
            return false;
        }
        if (SavesFailing)
        {
            SavesFailing = false;
            _log.Info($"Progress saved again to {Path}.");
            SavesFailingChanged?.Invoke(false);
        }
        return true;
    }

    private void Load()
    {
        // A temp file left by a crash is an unfinished save: the store file itself is still the last good one.
        var temp = Path + ".tmp";
        if (File.Exists(temp))
        {
            _log.Warning($"Ignoring unfinished save {temp}.");
            TryDelete(temp);
        }
        if (!File.Exists(Path)) return;
        try
        {
            var bytes = File.ReadAllBytes(Path);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(bytes)
                ?? throw new JsonException("store is null");
            int ignored = 0;
            foreach (var (k, v) in parsed)
            {
                if (v.ValueKind == JsonValueKind.Number || (v.ValueKind == JsonValueKind.String && IsReadableText(v))) _values[k] = v.Clone();
                else ignored++;
            }
            if (ignored > 0) _log.Warning($"Store {Path}: {ignored} value(s) neither a number nor a readable text; ignored.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            _values.Clear();
            var aside = $"{Path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(Path, aside, overwrite: true);
                _log.Error($"Store {Path} could not be read ({e.Message}); kept it as {aside} and started empty.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Store {Path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); started empty.");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
