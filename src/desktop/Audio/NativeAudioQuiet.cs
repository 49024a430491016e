using System.Runtime.InteropServices;
using Raylib_cs;

namespace Evosaur.Desktop.Audio;

/// <summary>
/// Keeps the sound libraries' own complaints off the console: ALSA prints dozens of lines when a machine has no
/// sound card, and raylib adds its own warning; the game says it once in its own words instead.
/// </summary>
internal static class NativeAudioQuiet
{
    private static IntPtr _asound;

    /// <summary>Opens the default device with the native error output silenced; true when a device is ready.</summary>
    public static bool InitDevice()
    {
        SilenceAlsa();
        // Raylib reports the failed device at warning level; the caller reports it instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>Routes ALSA's error lines to a handler that drops them. Only where libasound is present.</summary>
    private static unsafe void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || _asound != IntPtr.Zero) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
        {
            NativeLibrary.Free(lib);
            return;
        }
        // Kept loaded: the sound layer opens the same library later and must find the handler in place.
        _asound = lib;
        delegate* unmanaged<IntPtr, int> setHandler = (delegate* unmanaged<IntPtr, int>)set;
        setHandler((IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>)&Drop);
    }

    // ALSA's handler is variadic; the extra arguments are never read here, which every ABI we ship on allows.
    [UnmanagedCallersOnly]
    private static void Drop(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }
}
