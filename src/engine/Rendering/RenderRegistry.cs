namespace Evosaur.Engine;

/// <summary>The enabled cameras, lights and renderers of a runtime, kept for the visibility pass and the host's drawing.</summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> _renderers = new();
    private readonly Dictionary<Renderer, int> _index = new();

    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();
    public IReadOnlyList<Renderer> Renderers => _renderers;

    internal void Add(Renderer r)
    {
        if (_index.ContainsKey(r)) return;
        _index[r] = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (!_index.Remove(r, out int i)) return;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            var moved = _renderers[last];
            _renderers[i] = moved;
            _index[moved] = i;
        }
        _renderers.RemoveAt(last);
    }

    /// <summary>Cameras in drawing order: lower depth first, then in enable order.</summary>
    public List<Camera> SortedCameras()
    {
        var list = new List<Camera>(Cameras);
        list.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        return list;
    }

    public Light? MainLight => Lights.Count > 0 ? Lights[0] : null;
}
