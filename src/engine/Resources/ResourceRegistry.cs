namespace Evosaur.Engine;

/// <summary>Assets and templates registered under paths such as "UI/Main_UI" or "Audio/BGM".</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);

    /// <summary>Number of times unreferenced resources were released.</summary>
    public int TrimCount { get; private set; }

    /// <summary>Raised after a trim; renderers drop cached GPU copies of assets that are no longer used.</summary>
    public event Action? Trimmed;

    public void Register(string path, object asset) => _byPath[path] = asset;

    /// <summary>Registers an asset made on first load (and again after a trim).</summary>
    public void RegisterLazy(string path, Func<object> factory)
    {
        _factories[path] = factory;
        _byPath.Remove(path);
    }

    /// <summary>Forgets the asset at <paramref name="path"/> (content that was never shipped, in tests).</summary>
    public bool Remove(string path) => _byPath.Remove(path) | _factories.Remove(path);

    public bool Contains(string path) => _byPath.ContainsKey(path) || _factories.ContainsKey(path);

    public T? Load<T>(string path) where T : class
    {
        if (!_byPath.TryGetValue(path, out var asset))
        {
            if (!_factories.TryGetValue(path, out var f)) return null;
            asset = f();
            _byPath[path] = asset;
        }
        return asset as T;
    }

    public IEnumerable<string> Paths => _byPath.Keys.Concat(_factories.Keys).Distinct();

    /// <summary>Drops lazily made assets so they are rebuilt when next needed.</summary>
    public void UnloadUnused()
    {
        foreach (var path in _factories.Keys) _byPath.Remove(path);
        TrimCount++;
        Trimmed?.Invoke();
    }
}
