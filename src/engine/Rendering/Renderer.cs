namespace Evosaur.Engine;

/// <summary>Anything drawn: its materials, world bounds and whether a camera saw it in the last rendered frame.</summary>
public abstract class Renderer : Component
{
    private Material[] _materials = Array.Empty<Material>();

    public Material[] Materials
    {
        get => _materials;
        set => _materials = value ?? Array.Empty<Material>();
    }

    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>Set by the visibility pass: inside the view of at least one camera that rendered the last frame.</summary>
    public bool IsVisible { get; internal set; }

    public abstract Bounds WorldBounds { get; }

    public bool CastShadows { get; set; } = true;

    protected internal override void OnEnable() => Runtime.RenderRegistry.Add(this);
    protected internal override void OnDisable()
    {
        Runtime.RenderRegistry.Remove(this);
        IsVisible = false;
    }
}
