namespace Evosaur.Engine;

/// <summary>How a surface is drawn: a shading model, a main texture and tint, and named extra colours and textures.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, Texture?> _textures = new();
    private readonly Dictionary<string, float> _floats = new();

    public Material(string name = "Material", ShadingModel shading = ShadingModel.Lit)
    {
        Name = name;
        Shading = shading;
    }

    public string Name { get; set; }
    public ShadingModel Shading { get; set; }
    public Texture2D? MainTexture { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Draw with flat (per-face) normals for the low-poly look.</summary>
    public bool FlatShaded { get; set; }

    /// <summary>Metres from the eye within which the surface dissolves (0: never), so a camera never sits inside it.</summary>
    public float NearFade { get; set; }

    public void SetColor(string name, Color c) => _colors[name] = c;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public bool HasColor(string name) => _colors.ContainsKey(name);
    public void SetTexture(string name, Texture? t) => _textures[name] = t;
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public void SetFloat(string name, float v) => _floats[name] = v;
    public float GetFloat(string name, float defaultValue = 0f) => _floats.TryGetValue(name, out var v) ? v : defaultValue;

    public Material Clone() => (Material)MemberwiseCloneDeep();

    private object MemberwiseCloneDeep()
    {
        var m = new Material(Name, Shading) { MainTexture = MainTexture, Color = Color, FlatShaded = FlatShaded };
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _textures) m._textures[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }
}

public enum ShadingModel { Lit, Unlit, Water, Particle }
