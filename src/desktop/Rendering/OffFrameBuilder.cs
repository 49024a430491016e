namespace Evosaur.Desktop.Rendering;

/// <summary>
/// One off-frame builds worker's context and what it draws with there: a framebuffer per target the window's draws
/// use, a vertex array per layout, and fresh copies of the window's programs (see <see cref="ProgramCopies"/>).
/// Used on the worker's thread only.
/// </summary>
internal sealed unsafe class OffFrameBuilder
{
    private readonly GlxShareContext _context;
    private readonly GlCalls _gl;
    private readonly ProgramCopies _copies;
    private readonly Dictionary<(int, int), uint> _targets = new();
    private readonly Dictionary<VertexLayout, uint> _vertexArrays = new();
    private readonly List<uint> _standInBuffers = new();
    private uint _empty;

    public OffFrameBuilder(GlxShareContext context, GlCalls gl)
    {
        _context = context;
        _gl = gl;
        _copies = new ProgramCopies(gl);
    }

    /// <summary>Makes the context current on this thread; false where it cannot be.</summary>
    public bool Begin()
    {
        if (!_context.MakeCurrent())
        {
            _context.Dispose();
            return false;
        }
        uint empty;
        _gl.GenVertexArrays(1, &empty);
        _empty = empty;
        _gl.Viewport(0, 0, GlxShareContext.Size, GlxShareContext.Size);
        return true;
    }

    /// <summary>
    /// Draws the state once with a fresh copy of its program made from <paramref name="program"/> (nothing is drawn,
    /// its code is built); false, drawing nothing, where the program cannot be copied.
    /// </summary>
    public bool Build(DrawState s, ProgramCopies.Source? program)
    {
        int copy = _copies.FreshCopyOf(s.Program, program);
        if (copy == 0) return false;
        _gl.BindFramebuffer(0x8D40, Target(s));
        s.Replay(_gl, copy, VertexArrayFor(s.Layout));
        return true;
    }

    /// <summary>Waits for the draws so far to be built, then lets their program copies go.</summary>
    public void Finish()
    {
        _gl.Finish();
        _copies.DeleteCopies();
        while (_gl.GetError() != 0) { }
    }

    /// <summary>The context and what was made on it go.</summary>
    public void End()
    {
        // Buffers are shared with the window's context and would outlive this one.
        foreach (var b in _standInBuffers)
        {
            uint name = b;
            _gl.DeleteBuffers(1, &name);
        }
        _context.Release();
        // Its own builds go with it: the window's draws have theirs by now. The memory they held goes back to
        // the system (the allocator is told to keep freed memory for the frames' sake).
        _context.Dispose();
        Host.NativeAllocator.ReturnFreed();
    }

    /// <summary>The pbuffer (the window's formats) or a framebuffer holding the state's own target images, made once per target.</summary>
    private uint Target(DrawState s)
    {
        if (s.IntoWindow) return 0;
        if (_targets.TryGetValue((s.ColorFormat, s.DepthFormat), out var fbo)) return fbo;
        _gl.GenFramebuffers(1, &fbo);
        _gl.BindFramebuffer(0x8D40, fbo);
        _gl.FramebufferTexture2D(0x8D40, 0x8CE0, 0x0DE1, s.ColorFormat, 0);
        if (s.DepthFormat > 0) _gl.FramebufferRenderbuffer(0x8D40, 0x8D00, 0x8D41, (uint)s.DepthFormat);
        else if (s.DepthFormat < 0) _gl.FramebufferTexture2D(0x8D40, 0x8D00, 0x0DE1, -s.DepthFormat, 0);
        _targets[(s.ColorFormat, s.DepthFormat)] = fbo;
        return fbo;
    }

    /// <summary>A vertex array of the layout over zeros, made once per layout; the empty one where there is none.</summary>
    private uint VertexArrayFor(VertexLayout? layout)
    {
        if (layout == null) return _empty;
        if (!_vertexArrays.TryGetValue(layout, out var vao))
        {
            vao = layout.MakeStandIn(_gl, _standInBuffers);
            if (vao == 0) vao = _empty;
            _vertexArrays[layout] = vao;
        }
        return vao;
    }
}
