using System.Runtime.InteropServices;

namespace Evosaur.Desktop.Host;

/// <summary>
/// Tells, before raylib tries, whether a window can be opened: on Linux without an X or Wayland display the
/// native window layer crashes the process instead of failing, so the host must not get that far.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display: a window cannot be opened here. Run under a virtual display (xvfb-run -a dotnet run --project src/desktop) or without a window (--headless).";

    /// <summary>Null when a window can be tried; otherwise the one line to print.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)) return NoDisplayMessage;
        // Raylib's window layer talks X11 (XWayland on Wayland desktops): a display named but not answering fails the same way.
        if (!string.IsNullOrEmpty(x) && !XServerAnswersWithin(x)) return NoDisplayMessage;
        return null;
    }

    /// <summary>Asked a few times: a busy server (many windows opening at once) can turn one connection away.</summary>
    private static bool XServerAnswersWithin(string display)
    {
        for (int attempt = 0; ; attempt++)
        {
            if (XServerAnswers(display) != false) return true;
            if (attempt == 4) return false;
            Thread.Sleep(200);
        }
    }

    /// <summary>True or false when libX11 could ask; null when libX11 is not there to ask.</summary>
    private static bool? XServerAnswers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return null;
            return Probe(open, close, display);
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    private static unsafe bool Probe(IntPtr open, IntPtr close, string display)
    {
        var name = Marshal.StringToHGlobalAnsi(display);
        try
        {
            var handle = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            if (handle == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(handle);
            return true;
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }
}
