namespace Evosaur.Engine;

/// <summary>Size of the drawing surface in pixels; the host keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Whether the window has the keyboard focus; hosts without a window leave it on.</summary>
    public bool HasFocus { get; set; } = true;

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
}
