using System.Runtime.InteropServices;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// A second GLX context sharing the window's objects (programs, textures), on a small pbuffer of the window's own
/// framebuffer config, for a worker thread to draw with. Made on the thread whose context is current (the
/// window's); any failure gives null and a reason, and an X error during the making is caught, not fatal.
/// </summary>
internal sealed unsafe class GlxShareContext : IDisposable
{
    private const int GlxFbConfigId = 0x8013, GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 1, ContextFlags = 0x2094;
    private const int GlxRgbaType = 0x8014;

    private static readonly IntPtr X11 = NativeLibrary.TryLoad("libX11.so.6", out var x) ? x : IntPtr.Zero;
    private static int _xErrors;

    private readonly IntPtr _display, _context, _pbuffer;

    /// <summary>Side of the pbuffer the worker draws its window-kind draws into.</summary>
    public const int Size = 64;

    private GlxShareContext(IntPtr display, IntPtr context, IntPtr pbuffer)
    {
        _display = display;
        _context = context;
        _pbuffer = pbuffer;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnXError(IntPtr display, IntPtr ev)
    {
        Interlocked.Increment(ref _xErrors);
        return 0;
    }

    /// <summary>A context sharing with the current one, or null with <paramref name="why"/> said in a few words.</summary>
    public static GlxShareContext? TryCreate(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not Linux"; return null; }
        if (X11 == IntPtr.Zero || !GlLibrary.TryGet("glXGetCurrentDisplay", out var getDisplay) || !GlLibrary.TryGet("glXGetCurrentContext", out var getContext)
            || !GlLibrary.TryGet("glXQueryContext", out var queryContext) || !GlLibrary.TryGet("glXChooseFBConfig", out var chooseConfig)
            || !GlLibrary.TryGet("glXCreatePbuffer", out var createPbuffer) || !GlLibrary.TryGet("glXCreateNewContext", out var createNew)
            || !GlLibrary.TryGet("glXGetProcAddressARB", out var getProc)
            || !NativeLibrary.TryGetExport(X11, "XSetErrorHandler", out var setHandler) || !NativeLibrary.TryGetExport(X11, "XSync", out var sync)
            || !NativeLibrary.TryGetExport(X11, "XFree", out var free))
        {
            why = "no GLX";
            return null;
        }
        var display = ((delegate* unmanaged<IntPtr>)getDisplay)();
        var main = ((delegate* unmanaged<IntPtr>)getContext)();
        if (display == IntPtr.Zero || main == IntPtr.Zero) { why = "the window's context is not GLX (EGL or Wayland)"; return null; }
        int id = 0;
        if (((delegate* unmanaged<IntPtr, IntPtr, int, int*, int>)queryContext)(display, main, GlxFbConfigId, &id) != 0) { why = "its framebuffer config is unknown"; return null; }
        var old = ((delegate* unmanaged<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr>)setHandler)(display, &OnXError);
        int errorsBefore = Volatile.Read(ref _xErrors);
        IntPtr context = IntPtr.Zero, pbuffer = IntPtr.Zero;
        try
        {
            int* pick = stackalloc int[] { GlxFbConfigId, id, 0 };
            int n = 0;
            var configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)chooseConfig)(display, DefaultScreen(display), pick, &n);
            if (configs == null || n < 1) { why = "its framebuffer config is unknown"; return null; }
            var config = configs[0];
            ((delegate* unmanaged<IntPtr, int>)free)((IntPtr)configs);
            int* size = stackalloc int[] { GlxPbufferWidth, Size, GlxPbufferHeight, Size, 0 };
            pbuffer = ((delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)createPbuffer)(display, config, size);
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
            {
                var withAttribs = ((delegate* unmanaged<byte*, IntPtr>)getProc)(name);
                if (withAttribs != IntPtr.Zero)
                {
                    // The window's version, profile and flags: a robust context, for one, builds other code for
                    // indexed uniform arrays, and the builds must be the very ones the window's draws look for.
                    var (major, minor, profile, flags) = ContextKind();
                    int* attribs = stackalloc int[] { ContextMajor, major, ContextMinor, minor, ContextProfileMask, profile, ContextFlags, flags, 0 };
                    context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)withAttribs)(display, config, main, 1, attribs);
                }
            }
            if (context == IntPtr.Zero)
                context = ((delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)createNew)(display, config, GlxRgbaType, main, 1);
            ((delegate* unmanaged<IntPtr, int, int>)sync)(display, 0);
        }
        finally
        {
            ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setHandler)(display, old);
        }
        if (context == IntPtr.Zero || pbuffer == IntPtr.Zero || Volatile.Read(ref _xErrors) != errorsBefore)
        {
            why = "GLX could not make a shared context";
            var made = new GlxShareContext(display, context, pbuffer);
            made.Dispose();
            return null;
        }
        return new GlxShareContext(display, context, pbuffer);
    }

    /// <summary>The current context's version, profile mask and flags (GL's context-flag bits are GLX's: debug, forward-compatible, robust).</summary>
    private static (int Major, int Minor, int Profile, int Flags) ContextKind()
    {
        if (GlCalls.Instance is not { } gl) return (3, 3, CoreProfileBit, 0);
        int I(int name) { int v = 0; gl.GetIntegerv(name, &v); return v; }
        int major = I(0x821B), minor = I(0x821C), profile = I(0x9126), flags = I(0x821E);
        while (gl.GetError() != 0) { }
        if (major < 3) (major, minor) = (3, 3);
        // GL's forward-compatible bit is 1 and debug 2; GLX has them the other way round.
        int glx = (flags & 1) << 1 | (flags & 2) >> 1 | (flags & 4);
        return (major, minor, profile == 0 ? CoreProfileBit : profile, glx);
    }

    /// <summary>The current context's kind, for the log.</summary>
    public static string DescribeCurrent()
    {
        var (major, minor, profile, flags) = ContextKind();
        return $"GL {major}.{minor}, profile {profile}, GLX flags {flags}";
    }

    private static int DefaultScreen(IntPtr display) =>
        NativeLibrary.TryGetExport(X11, "XDefaultScreen", out var f) ? ((delegate* unmanaged<IntPtr, int>)f)(display) : 0;

    /// <summary>Makes the context current on the calling thread (false on failure).</summary>
    public bool MakeCurrent() =>
        GlLibrary.TryGet("glXMakeContextCurrent", out var f) && ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int>)f)(_display, _pbuffer, _pbuffer, _context) != 0;

    /// <summary>Leaves the calling thread without a context.</summary>
    public void Release()
    {
        if (GlLibrary.TryGet("glXMakeContextCurrent", out var f)) ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int>)f)(_display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
    }

    /// <summary>Destroys the context and its pbuffer (on any thread, once it is current nowhere).</summary>
    public void Dispose()
    {
        if (_context != IntPtr.Zero && GlLibrary.TryGet("glXDestroyContext", out var dc)) ((delegate* unmanaged<IntPtr, IntPtr, void>)dc)(_display, _context);
        if (_pbuffer != IntPtr.Zero && GlLibrary.TryGet("glXDestroyPbuffer", out var dp)) ((delegate* unmanaged<IntPtr, IntPtr, void>)dp)(_display, _pbuffer);
    }
}
