/*
 * Holds OpenGL function addresses as typed unmanaged pointers, so a call through a field goes
 * straight to the GL library with no null check. Load resolves them by name through GlLibrary,
 * once, when Instance is first needed, and gives up the whole table if one lookup fails. Callers
 * therefore test Instance for null and can then use any field. The object keeps no GL state: a
 * call acts on the context current on the calling thread, so the same instance can serve
 * DrawState.Read on the main thread and DrawState.Replay on a sharing context.
 */
namespace Evosaur.Desktop.Rendering;

/// <summary>The GL entry points the off-frame builds use (raylib exposes neither state queries nor a second context); null where any is missing.</summary>
internal sealed unsafe class GlCalls
{
    /// <summary>
    /// Null here sends callers to their fallbacks: DrawState.Read returns null, which makes
    /// DrawCapture.Record mark the capture incomplete, and GlxShareContext assumes a 3.3 core
    /// context.
    /// </summary>
    public static readonly GlCalls? Instance = Load();

    /// <summary>
    /// Writes as many values as the queried name has, with no bounds check, so a caller passing the
    /// address of one int may only ask for single-valued names.
    /// </summary>
    public delegate* unmanaged<int, int*, void> GetIntegerv;
    /// <summary>
    /// Fills bytes, not C# bools: DrawState.Read gives it four for the colour mask and one for the
    /// depth mask.
    /// </summary>
    public delegate* unmanaged<int, byte*, void> GetBooleanv;
    public delegate* unmanaged<int, byte> IsEnabled;
    public delegate* unmanaged<int, int, int, int*, void> GetFramebufferAttachmentParameteriv;
    /// <summary>
    /// Selects the unit that BindTexture and the texture binding query then refer to;
    /// DrawState.Read puts the former unit back after looking at two.
    /// </summary>
    public delegate* unmanaged<int, void> ActiveTexture;
    public delegate* unmanaged<int, int, void> BindTexture;
    public delegate* unmanaged<int, void> UseProgram;
    public delegate* unmanaged<int, void> Enable;
    public delegate* unmanaged<int, void> Disable;
    public delegate* unmanaged<int, int, int, int, void> BlendFuncSeparate;
    public delegate* unmanaged<int, int, void> BlendEquationSeparate;
    public delegate* unmanaged<int, void> DepthFunc;
    public delegate* unmanaged<byte, void> DepthMask;
    /// <summary>
    /// One byte per channel; DrawState packs them into bits, so all four on, 1 | 2 | 4 | 8, is kept
    /// as 15 and unpacked again for this call.
    /// </summary>
    public delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
    public delegate* unmanaged<int, void> CullFace;
    public delegate* unmanaged<int, void> FrontFace;
    /// <summary>
    /// The Gen calls take a count and write that many names, so the pointer must have room for
    /// them.
    /// </summary>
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
    /// <summary>
    /// Returns one recorded error and clears it, so emptying the record takes a loop until 0, as in
    /// GlxShareContext.ContextKind.
    /// </summary>
    public delegate* unmanaged<int> GetError;
    public delegate* unmanaged<int, int, int*, void> GetVertexAttribiv;
    /// <summary>
    /// Where the attribute reads from a buffer, the pointer written is a byte offset into that
    /// buffer, not an address to read.
    /// </summary>
    public delegate* unmanaged<int, int, void**, void> GetVertexAttribPointerv;
    public delegate* unmanaged<int, uint*, void> GenBuffers;
    public delegate* unmanaged<int, uint, void> BindBuffer;
    /// <summary>
    /// The size is nint because GL declares it pointer-sized; an int would not match on 64-bit
    /// systems.
    /// </summary>
    public delegate* unmanaged<int, nint, void*, int, void> BufferData;
    public delegate* unmanaged<int, int, int, byte, int, void*, void> VertexAttribPointer;
    public delegate* unmanaged<int, int, int, int, void*, void> VertexAttribIPointer;
    public delegate* unmanaged<int, int, void> VertexAttribDivisor;
    public delegate* unmanaged<int, void> EnableVertexAttribArray;
    public delegate* unmanaged<int> CreateProgram;
    public delegate* unmanaged<int, void> DeleteProgram;
    public delegate* unmanaged<int, int, int*, void> GetProgramiv;
    /// <summary>
    /// Writes the byte length, the driver's format number and the data; ProgramBinary needs that
    /// same format back, and the buffer must hold the length GetProgramiv reports.
    /// </summary>
    public delegate* unmanaged<int, int, int*, int*, void*, void> GetProgramBinary;
    public delegate* unmanaged<int, int, void*, int, void> ProgramBinary;
    public delegate* unmanaged<int, int, int, int*, int*, int*, byte*, void> GetActiveUniform;
    public delegate* unmanaged<int, int, int*, void> GetUniformiv;
    /// <summary>
    /// Expects a zero-terminated name and returns -1 where the program has no such active uniform.
    /// </summary>
    public delegate* unmanaged<int, byte*, int> GetUniformLocation;
    public delegate* unmanaged<int, int, void> Uniform1i;
    public delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public delegate* unmanaged<int, uint*, void> DeleteVertexArrays;

    private static GlCalls? Load()
    {
        var gl = new GlCalls();
        bool ok = true;
        // Looks up one name and notes a miss in the captured ok, which is never set back to true;
        // the remaining lookups still run.
        IntPtr F(string name)
        {
            // An address of zero counts as a miss too, since calling it would crash the process.
            if (GlLibrary.TryGet(name, out var f) && f != IntPtr.Zero) return f;
            ok = false;
            return IntPtr.Zero;
        }
        // The casts are unchecked: the signature must match the C function named in the string, or
        // arguments and results are garbled at the call.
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
        gl.GetVertexAttribiv = (delegate* unmanaged<int, int, int*, void>)F("glGetVertexAttribiv");
        gl.GetVertexAttribPointerv = (delegate* unmanaged<int, int, void**, void>)F("glGetVertexAttribPointerv");
        gl.GenBuffers = (delegate* unmanaged<int, uint*, void>)F("glGenBuffers");
        gl.BindBuffer = (delegate* unmanaged<int, uint, void>)F("glBindBuffer");
        gl.BufferData = (delegate* unmanaged<int, nint, void*, int, void>)F("glBufferData");
        gl.VertexAttribPointer = (delegate* unmanaged<int, int, int, byte, int, void*, void>)F("glVertexAttribPointer");
        gl.VertexAttribIPointer = (delegate* unmanaged<int, int, int, int, void*, void>)F("glVertexAttribIPointer");
        gl.VertexAttribDivisor = (delegate* unmanaged<int, int, void>)F("glVertexAttribDivisor");
        gl.EnableVertexAttribArray = (delegate* unmanaged<int, void>)F("glEnableVertexAttribArray");
        gl.CreateProgram = (delegate* unmanaged<int>)F("glCreateProgram");
        gl.DeleteProgram = (delegate* unmanaged<int, void>)F("glDeleteProgram");
        gl.GetProgramiv = (delegate* unmanaged<int, int, int*, void>)F("glGetProgramiv");
        gl.GetProgramBinary = (delegate* unmanaged<int, int, int*, int*, void*, void>)F("glGetProgramBinary");
        gl.ProgramBinary = (delegate* unmanaged<int, int, void*, int, void>)F("glProgramBinary");
        gl.GetActiveUniform = (delegate* unmanaged<int, int, int, int*, int*, int*, byte*, void>)F("glGetActiveUniform");
        gl.GetUniformiv = (delegate* unmanaged<int, int, int*, void>)F("glGetUniformiv");
        gl.GetUniformLocation = (delegate* unmanaged<int, byte*, int>)F("glGetUniformLocation");
        gl.Uniform1i = (delegate* unmanaged<int, int, void>)F("glUniform1i");
        gl.DeleteBuffers = (delegate* unmanaged<int, uint*, void>)F("glDeleteBuffers");
        gl.DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)F("glDeleteVertexArrays");
        // One miss discards the table even with the rest found, so adding a name that some system
        // lacks makes Instance null there.
        return ok ? gl : null;
    }
}
