namespace Evosaur.Engine;

/// <summary>World-wide look: exponential-squared fog, ambient light and the sky colour behind everything.</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.7f, 0.8f, 0.9f);
    public float FogDensity { get; set; } = 0.002f;
    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.45f);

    /// <summary>
    /// Set while an opaque screen (the loading screen) hides the whole 3D view: the renderer then skips the
    /// scene and spends the frame getting the scene's meshes onto the GPU instead.
    /// </summary>
    public bool ViewCovered { get; set; }

    /// <summary>The sky overhead, drawn behind cameras that clear to the sky; null: the camera's background.</summary>
    public Color? SkyColor { get; set; }
}
