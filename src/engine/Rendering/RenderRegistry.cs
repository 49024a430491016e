namespace Evosaur.Engine;

/// <summary>The enabled cameras, lights and renderers of a runtime, kept for the visibility pass and the host's drawing.</summary>
public sealed class RenderRegistry
{
    private readonly SwapRemoveSet<Renderer> _renderers = new();

    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();
    public IReadOnlyList<Renderer> Renderers => _renderers.Items;

    internal SwapRemoveSet<Renderer> RendererSet => _renderers;

    internal void Add(Renderer r) => _renderers.Add(r);

    internal void Remove(Renderer r) => _renderers.Remove(r);

    private readonly List<Camera> _sorted = new();

    /// <summary>Cameras in drawing order: lower depth first, then in enable order. The list is reused every call.</summary>
    public IReadOnlyList<Camera> SortedCameras()
    {
        _sorted.Clear();
        _sorted.AddRange(Cameras);
        // Insertion sort: stable, so equal depths keep their enable order, and it allocates nothing.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].Depth > c.Depth) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        return _sorted;
    }

    public Light? MainLight => Lights.Count > 0 ? Lights[0] : null;

    /// <summary>See <see cref="Camera.CurrentOf"/>.</summary>
    public Camera? CurrentCamera { get; internal set; }

    /// <summary>Draw with the other triangle winding as the front (set around the render of a mirrored view).</summary>
    public bool InvertCulling { get; set; }

    /// <summary>On-demand camera renders asked for in this frame's visibility pass, for the host to draw first.</summary>
    public List<CameraRenderRequest> Requests { get; } = new();
}
