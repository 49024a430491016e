namespace Evosaur.Desktop.Rendering;

/// <summary>
/// While on (main thread only), the lit meshes' draws are not made: each records its GL state instead, for the
/// off-frame builds to draw the same. A draw that cannot be recorded (raylib's own mesh draw) marks the capture as
/// incomplete; it is skipped too, and made for real when the step runs.
/// </summary>
internal static class DrawCapture
{
    private static List<DrawState>? _states;

    public static bool Active => _states != null;

    /// <summary>Some draw of the capture could not be recorded.</summary>
    public static bool Incomplete { get; private set; }

    public static void Begin()
    {
        _states = new List<DrawState>();
        Incomplete = false;
    }

    public static DrawState[] End()
    {
        var states = _states?.ToArray() ?? Array.Empty<DrawState>();
        _states = null;
        return states;
    }

    /// <summary>Records the GL state as it stands, in place of a draw.</summary>
    public static void Record()
    {
        if (DrawState.Read() is { } s) _states?.Add(s);
        else Incomplete = true;
    }

    public static void Miss() => Incomplete = true;
}
