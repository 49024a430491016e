namespace Evosaur.Desktop.Rendering;

/// <summary>The GL entry points the off-frame builds use (raylib exposes neither state queries nor a second context); null where any is missing.</summary>
internal sealed unsafe class GlCalls
{
    public static readonly GlCalls? Instance = Load();

    public delegate* unmanaged<int, int*, void> GetIntegerv;
    public delegate* unmanaged<int, byte*, void> GetBooleanv;
    public delegate* unmanaged<int, byte> IsEnabled;
    public delegate* unmanaged<int, int, int, int*, void> GetFramebufferAttachmentParameteriv;
    public delegate* unmanaged<int, void> ActiveTexture;
    public delegate* unmanaged<int, int, void> BindTexture;
    public delegate* unmanaged<int, void> UseProgram;
    public delegate* unmanaged<int, void> Enable;
    public delegate* unmanaged<int, void> Disable;
    public delegate* unmanaged<int, int, int, int, void> BlendFuncSeparate;
    public delegate* unmanaged<int, int, void> BlendEquationSeparate;
    public delegate* unmanaged<int, void> DepthFunc;
    public delegate* unmanaged<byte, void> DepthMask;
    public delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
    public delegate* unmanaged<int, void> CullFace;
    public delegate* unmanaged<int, void> FrontFace;
    public delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public delegate* unmanaged<uint, void> BindVertexArray;
    public delegate* unmanaged<int, int, int, void> DrawArrays;
    public delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public delegate* unmanaged<int, uint, void> BindFramebuffer;
    public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public delegate* unmanaged<int, uint, void> BindRenderbuffer;
    public delegate* unmanaged<int, int, int, int, void> RenderbufferStorage;
    public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
    public delegate* unmanaged<int, int, int, int, int, void> FramebufferTexture2D;
    public delegate* unmanaged<int, int> CheckFramebufferStatus;
    public delegate* unmanaged<int, int, int, int, void> Viewport;
    public delegate* unmanaged<void> Finish;
    public delegate* unmanaged<int> GetError;

    private static GlCalls? Load()
    {
        var gl = new GlCalls();
        bool ok = true;
        IntPtr F(string name)
        {
            if (GlLibrary.TryGet(name, out var f) && f != IntPtr.Zero) return f;
            ok = false;
            return IntPtr.Zero;
        }
        gl.GetIntegerv = (delegate* unmanaged<int, int*, void>)F("glGetIntegerv");
        gl.GetBooleanv = (delegate* unmanaged<int, byte*, void>)F("glGetBooleanv");
        gl.IsEnabled = (delegate* unmanaged<int, byte>)F("glIsEnabled");
        gl.GetFramebufferAttachmentParameteriv = (delegate* unmanaged<int, int, int, int*, void>)F("glGetFramebufferAttachmentParameteriv");
        gl.ActiveTexture = (delegate* unmanaged<int, void>)F("glActiveTexture");
        gl.BindTexture = (delegate* unmanaged<int, int, void>)F("glBindTexture");
        gl.UseProgram = (delegate* unmanaged<int, void>)F("glUseProgram");
        gl.Enable = (delegate* unmanaged<int, void>)F("glEnable");
        gl.Disable = (delegate* unmanaged<int, void>)F("glDisable");
        gl.BlendFuncSeparate = (delegate* unmanaged<int, int, int, int, void>)F("glBlendFuncSeparate");
        gl.BlendEquationSeparate = (delegate* unmanaged<int, int, void>)F("glBlendEquationSeparate");
        gl.DepthFunc = (delegate* unmanaged<int, void>)F("glDepthFunc");
        gl.DepthMask = (delegate* unmanaged<byte, void>)F("glDepthMask");
        gl.ColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)F("glColorMask");
        gl.CullFace = (delegate* unmanaged<int, void>)F("glCullFace");
        gl.FrontFace = (delegate* unmanaged<int, void>)F("glFrontFace");
        gl.GenVertexArrays = (delegate* unmanaged<int, uint*, void>)F("glGenVertexArrays");
        gl.BindVertexArray = (delegate* unmanaged<uint, void>)F("glBindVertexArray");
        gl.DrawArrays = (delegate* unmanaged<int, int, int, void>)F("glDrawArrays");
        gl.GenFramebuffers = (delegate* unmanaged<int, uint*, void>)F("glGenFramebuffers");
        gl.BindFramebuffer = (delegate* unmanaged<int, uint, void>)F("glBindFramebuffer");
        gl.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("glGenRenderbuffers");
        gl.BindRenderbuffer = (delegate* unmanaged<int, uint, void>)F("glBindRenderbuffer");
        gl.RenderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)F("glRenderbufferStorage");
        gl.FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)F("glFramebufferRenderbuffer");
        gl.FramebufferTexture2D = (delegate* unmanaged<int, int, int, int, int, void>)F("glFramebufferTexture2D");
        gl.CheckFramebufferStatus = (delegate* unmanaged<int, int>)F("glCheckFramebufferStatus");
        gl.Viewport = (delegate* unmanaged<int, int, int, int, void>)F("glViewport");
        gl.Finish = (delegate* unmanaged<void>)F("glFinish");
        gl.GetError = (delegate* unmanaged<int>)F("glGetError");
        return ok ? gl : null;
    }
}
