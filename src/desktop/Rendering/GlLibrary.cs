using System.Runtime.InteropServices;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// The system's OpenGL library, for the few GL entry points raylib does not expose. Loaded once; where it cannot
/// be found every lookup fails and callers fall back quietly.
/// </summary>
internal static class GlLibrary
{
    private static readonly IntPtr Handle = Load();

    private static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libOpenGL.so.0" };
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return IntPtr.Zero;
    }

    /// <summary>The address of a GL function, or false where the library or the function is missing.</summary>
    public static bool TryGet(string name, out IntPtr function)
    {
        function = IntPtr.Zero;
        return Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out function);
    }
}
