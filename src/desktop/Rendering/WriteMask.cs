using Raylib_cs;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Draws that write neither colour nor depth (glColorMask, which raylib does not expose). A software GL builds a
/// draw's vertex code once per shader and vertex layout, but its pixel code per texture kind, blend and target as
/// well; with nothing written its pixel code is next to nothing, so a masked first draw builds the vertex code
/// alone and the full build of the pixels comes in another frame. Where the GL library cannot be found the draws
/// write as usual.
/// </summary>
internal static unsafe class WriteMask
{
    private static readonly delegate* unmanaged<byte, byte, byte, byte, void> ColorMask =
        GlLibrary.TryGet("glColorMask", out var f) ? (delegate* unmanaged<byte, byte, byte, byte, void>)f : null;

    /// <summary>Stops colour and depth writes (after the draws queued so far); false when they cannot be stopped.</summary>
    public static bool Off()
    {
        if (ColorMask == null) return false;
        Rlgl.DrawRenderBatchActive();
        ColorMask(0, 0, 0, 0);
        Rlgl.DisableDepthMask();
        return true;
    }

    /// <summary>Writes colour and depth again (after the masked draws queued so far).</summary>
    public static void On()
    {
        if (ColorMask == null) return;
        Rlgl.DrawRenderBatchActive();
        ColorMask(1, 1, 1, 1);
        Rlgl.EnableDepthMask();
    }
}
