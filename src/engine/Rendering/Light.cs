using System.Numerics;

namespace Evosaur.Engine;

public enum LightType { Directional }

/// <summary>A light; a directional light shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>Optional pattern projected by the light (caustics under water).</summary>
    public Texture2D? Cookie { get; set; }
    public float CookieSize { get; set; } = 10f;

    /// <summary>Where the light shines; setting it turns the light's object.</summary>
    public Vector3 Direction
    {
        get => Transform.Forward;
        set => Transform.Forward = value;
    }

    protected internal override void OnEnable() => Runtime.RenderRegistry.Lights.Add(this);
    protected internal override void OnDisable() => Runtime.RenderRegistry.Lights.Remove(this);
}
