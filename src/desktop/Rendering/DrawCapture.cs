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

    /// <summary>
    /// Records the GL state as it stands, in place of a draw; for a raylib mesh draw, which binds its material's
    /// shader and first texture itself, those are given.
    /// </summary>
    public static void Record(int? program = null, int? texture0 = null)
    {
        if (DrawState.Read() is { } s) _states?.Add(s with { Program = program ?? s.Program, Texture0 = texture0 ?? s.Texture0 });
        else Incomplete = true;
    }

    public static void Miss() => Incomplete = true;

    /// <summary>While on, records a quad of raylib's own batch (its default shader, <paramref name="texture"/>) and says to skip drawing it.</summary>
    public static bool TakesQuad(uint texture)
    {
        if (!Active) return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Record((int)Raylib_cs.Rlgl.GetShaderIdDefault(), (int)texture);
        return true;
    }
}
