using System.Runtime.InteropServices;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// glFlush and glFinish, which raylib does not expose. A software GL rasterises queued draws only when they are
/// flushed, so a flush in the middle of a frame lets its threads fill the first part while the main thread
/// submits the rest. Both are skipped quietly where the GL library cannot be found.
/// </summary>
internal static partial class GlSync
{
    private static bool _missing;

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushLinux();

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void FinishLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFlush")]
    private static partial void FlushWindows();

    [LibraryImport("opengl32.dll", EntryPoint = "glFinish")]
    private static partial void FinishWindows();

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFlush")]
    private static partial void FlushMac();

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFinish")]
    private static partial void FinishMac();

    /// <summary>Hands what is queued to the GL to draw, without waiting for it.</summary>
    public static void Flush() => Call(FlushWindows, FlushMac, FlushLinux);

    /// <summary>Waits until everything queued is drawn; false when it could not be called.</summary>
    public static bool Finish() => Call(FinishWindows, FinishMac, FinishLinux);

    private static bool Call(Action windows, Action mac, Action linux)
    {
        if (_missing) return false;
        try
        {
            if (OperatingSystem.IsWindows()) windows();
            else if (OperatingSystem.IsMacOS()) mac();
            else linux();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }
}
