namespace Evosaur.Engine;

/// <summary>On a camera: lets the host draw the sun's lens flare for it while enabled.</summary>
public sealed class FlareLayer : Component
{
    /// <summary>0..1, how strong the flare's glow and rings are.</summary>
    public float Brightness { get; set; } = 1f;
}
