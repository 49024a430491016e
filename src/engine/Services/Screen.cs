namespace Evosaur.Engine;

/// <summary>Size of the drawing surface in pixels, whether it has the keyboard, and the pointer capture the game asks for.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>The window has the input focus; the host keeps it current (always true headless).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>The game asks for the pointer to be hidden and held in the window (mouse look); the host applies it.</summary>
    public bool CursorLocked { get; set; }
}
