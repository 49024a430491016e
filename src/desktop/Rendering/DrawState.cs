namespace Evosaur.Desktop.Rendering;

/// <summary>
/// What a software GL keys a draw's pixel code by, read from the GL just before a draw: the program, the textures
/// of the units the lit shader samples, blend, depth, culling, the write masks and the target (a framebuffer object's
/// colour texture and depth image: <see cref="ColorFormat"/> and <see cref="DepthFormat"/> name them, a depth
/// texture as a negative name, a renderbuffer as a positive one), and the vertex arrays read, which key its vertex
/// code (<see cref="Layout"/>; null: none bound). Another context sharing the objects draws with the same state to
/// have that code built (and kept in the shader cache).
/// </summary>
internal readonly record struct DrawState(
    int Program, int Texture0, int Texture1, bool Blend, int BlendSrcRgb, int BlendDstRgb, int BlendSrcAlpha, int BlendDstAlpha,
    int BlendEqRgb, int BlendEqAlpha, bool DepthTest, int DepthFunc, bool DepthWrite, int ColorMask, bool Cull, int CullFace, int FrontFace,
    int ColorFormat, int DepthFormat, int Caps, VertexLayout? Layout)
{
    /// <summary>Switches that change a draw's code besides the named ones (raylib turns on seamless cube maps, for one); a bit each in <see cref="Caps"/>.</summary>
    private static readonly int[] CapNames =
    {
        0x0BD0, 0x884F, 0x8642, 0x809D, 0x809E, 0x809F, 0x8037, 0x864F, 0x8DB9, 0x0B20, 0x0B41, 0x8C36, 0x0BF2, 0x0B90, 0x0C11, 0x8C89, 0x8F9D,
    };

    /// <summary>The draw goes into the window (no framebuffer object bound).</summary>
    public bool IntoWindow => ColorFormat == 0;

    /// <summary>The state of the main thread's GL as it stands; null where a query is missing or the target is of an unknown kind.</summary>
    public static unsafe DrawState? Read()
    {
        var gl = GlCalls.Instance;
        if (gl == null) return null;
        int I(int name) { int v = 0; gl.GetIntegerv(name, &v); return v; }
        bool E(int name) => gl.IsEnabled(name) != 0;
        int active = I(0x84E0);
        gl.ActiveTexture(0x84C0);
        int t0 = I(0x8069);
        gl.ActiveTexture(0x84C1);
        int t1 = I(0x8069);
        gl.ActiveTexture(active);
        byte* mask = stackalloc byte[4];
        gl.GetBooleanv(0x0C23, mask);
        byte depthWrite = 0;
        gl.GetBooleanv(0x0B72, &depthWrite);
        int colorFormat = 0, depthFormat = 0;
        if (I(0x8CA6) != 0)
        {
            // A framebuffer object: the other context attaches the very same images (nothing is drawn into them).
            int A(int attachment, int pname) { int v = 0; gl.GetFramebufferAttachmentParameteriv(0x8CA9, attachment, pname, &v); return v; }
            if (A(0x8CE0, 0x8CD0) != 0x1702 || A(0x8CE0, 0x8CD3) != 0) return null;
            colorFormat = A(0x8CE0, 0x8CD1);
            int depthType = A(0x8D00, 0x8CD0);
            if (depthType == 0x8D41) depthFormat = A(0x8D00, 0x8CD1);
            else if (depthType == 0x1702) depthFormat = -A(0x8D00, 0x8CD1);
            else if (depthType != 0) return null;
        }
        return new DrawState(I(0x8B8D), t0, t1, E(0x0BE2), I(0x80C9), I(0x80C8), I(0x80CB), I(0x80CA), I(0x8009), I(0x883D),
            E(0x0B71), I(0x0B74), depthWrite != 0, mask[0] | mask[1] << 1 | mask[2] << 2 | mask[3] << 3, E(0x0B44), I(0x0B45), I(0x0B46),
            colorFormat, depthFormat, CapsNow(gl), VertexLayout.Read(gl));
    }

    private static unsafe int CapsNow(GlCalls gl)
    {
        int caps = 0;
        for (int i = 0; i < CapNames.Length; i++)
            if (gl.IsEnabled(CapNames[i]) != 0) caps |= 1 << i;
        return caps;
    }

    /// <summary>
    /// Sets this state on the calling thread's (sharing) context, with <paramref name="program"/> (this state's or a
    /// copy of it) and a vertex array of its layout whose vertices are all the same, and draws one empty triangle.
    /// </summary>
    public unsafe void Replay(GlCalls gl, int program, uint vertexArray)
    {
        gl.UseProgram(program);
        gl.ActiveTexture(0x84C1);
        gl.BindTexture(0x0DE1, Texture1);
        gl.ActiveTexture(0x84C0);
        gl.BindTexture(0x0DE1, Texture0);
        for (int i = 0; i < CapNames.Length; i++) Set(gl, CapNames[i], (Caps & 1 << i) != 0);
        Set(gl, 0x0BE2, Blend);
        gl.BlendFuncSeparate(BlendSrcRgb, BlendDstRgb, BlendSrcAlpha, BlendDstAlpha);
        gl.BlendEquationSeparate(BlendEqRgb, BlendEqAlpha);
        Set(gl, 0x0B71, DepthTest);
        gl.DepthFunc(DepthFunc);
        gl.DepthMask((byte)(DepthWrite ? 1 : 0));
        gl.ColorMask((byte)(ColorMask & 1), (byte)(ColorMask >> 1 & 1), (byte)(ColorMask >> 2 & 1), (byte)(ColorMask >> 3 & 1));
        Set(gl, 0x0B44, Cull);
        gl.CullFace(CullFace);
        gl.FrontFace(FrontFace);
        gl.BindVertexArray(vertexArray);
        // Every vertex the same: nothing is drawn, but the draw's code is built.
        gl.DrawArrays(0x0004, 0, 3);
    }

    private static unsafe void Set(GlCalls gl, int cap, bool on)
    {
        if (on) gl.Enable(cap);
        else gl.Disable(cap);
    }
}
