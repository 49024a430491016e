using System.Collections.Concurrent;
using System.Diagnostics;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Builds draws' pixel code on a worker thread, on a second GL context sharing the window's objects: a software GL
/// (llvmpipe) keeps what it builds in its shader cache, so the window's own first draw with the same state then
/// loads the code (a few milliseconds) instead of building it in the frame (40–100 ms on an empty cache). Only
/// where GLX can make such a context; elsewhere the warm-up builds in its frames as before.
/// </summary>
internal sealed unsafe class OffFrameBuilds : IDisposable
{
    private readonly GlxShareContext _context;
    private readonly GlCalls _gl;
    private readonly BlockingCollection<(int Ticket, DrawState[] States)> _jobs = new();
    private readonly Thread _thread;
    private readonly Dictionary<(int, int), uint> _targets = new();
    private readonly Dictionary<VertexLayout, uint> _vertexArrays = new();
    private readonly List<uint> _standInBuffers = new();
    private readonly HashSet<DrawState> _built = new();
    private int _posted;
    private volatile bool _failed, _stopping;

    private OffFrameBuilds(GlxShareContext context, GlCalls gl)
    {
        _context = context;
        _gl = gl;
        _thread = new Thread(Work) { IsBackground = true, Name = "GL builds" };
        _thread.Start();
    }

    /// <summary>The worker could not draw (its context would not become current): nothing more is built on it.</summary>
    public bool Failed => _failed;

    /// <summary>Draws the worker has replayed (repeats of a state count once).</summary>
    public int Built { get; private set; }

    /// <summary>Worker time spent building, in milliseconds.</summary>
    public double BuildMs { get; private set; }

    /// <summary>Starts the worker on a context sharing the current one; null (and one line to <paramref name="log"/>) where it cannot be made.</summary>
    public static OffFrameBuilds? TryStart(Action<string>? log)
    {
        if (Environment.GetEnvironmentVariable("EVOSAUR_GL_BUILDS") == "off")
        {
            log?.Invoke("Draw code is built in the loading screen's frames (EVOSAUR_GL_BUILDS=off).");
            return null;
        }
        // Only where it was measured to pay: a software GL builds a draw's code on the draw, a GPU's driver mostly
        // when the program is linked, and a second context is one more thing a driver can get wrong.
        var renderer = GlInfo.Renderer();
        if (!GlInfo.IsSoftware(renderer))
        {
            log?.Invoke($"Draw code is built in the loading screen's frames: the GL is not a software one ({renderer}).");
            return null;
        }
        if (GlCalls.Instance is not { } gl)
        {
            log?.Invoke("Draw code is built in the loading screen's frames: the GL library lacks an entry point.");
            return null;
        }
        var context = GlxShareContext.TryCreate(out var why);
        if (context == null)
        {
            log?.Invoke($"Draw code is built in the loading screen's frames: no second GL context ({why}).");
            return null;
        }
        log?.Invoke($"Draw code is built on a worker's shared GL context ({GlxShareContext.DescribeCurrent()}).");
        return new OffFrameBuilds(context, gl);
    }

    /// <summary>Queues draws to build; the ticket says when they are (<see cref="IsDone"/>).</summary>
    public int Post(DrawState[] states)
    {
        int ticket = ++_posted;
        _jobs.Add((ticket, states));
        return ticket;
    }

    /// <summary>The ticket's draws are built and their code has had time to reach the shader cache (written behind the build).</summary>
    public bool IsDone(int ticket) => _doneAt.TryGetValue(ticket, out var at) && Stopwatch.GetElapsedTime(at).TotalMilliseconds > CacheWriteMs;

    /// <summary>Time the shader cache is given to write a build to disk before the window's draw looks for it.</summary>
    private const double CacheWriteMs = 150;

    private readonly ConcurrentDictionary<int, long> _doneAt = new();

    private void Work()
    {
        if (!_context.MakeCurrent())
        {
            _failed = true;
            return;
        }
        uint empty;
        _gl.GenVertexArrays(1, &empty);
        _gl.Viewport(0, 0, GlxShareContext.Size, GlxShareContext.Size);
        var copies = new ProgramCopies(_gl);
        var clock = new Stopwatch();
        try
        {
            foreach (var (ticket, states) in _jobs.GetConsumingEnumerable())
            {
                clock.Restart();
                foreach (var s in states)
                {
                    if (_stopping) break;
                    if (!_built.Add(s)) continue;
                    _gl.BindFramebuffer(0x8D40, Target(s));
                    s.Replay(_gl, copies.FreshCopyOf(s.Program), VertexArrayFor(s.Layout, empty));
                    Built++;
                }
                _gl.Finish();
                copies.DeleteCopies();
                while (_gl.GetError() != 0) { }
                BuildMs += clock.Elapsed.TotalMilliseconds;
                _doneAt[ticket] = Stopwatch.GetTimestamp();
            }
        }
        finally
        {
            // Buffers are shared with the window's context and would outlive this one.
            foreach (var b in _standInBuffers) { uint name = b; _gl.DeleteBuffers(1, &name); }
            _context.Release();
            // Its own builds go with it: the window's draws have theirs by now. The memory they held goes back to
            // the system (the allocator is told to keep freed memory for the frames' sake).
            _context.Dispose();
            Host.NativeAllocator.ReturnFreed();
        }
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
    private uint VertexArrayFor(VertexLayout? layout, uint empty)
    {
        if (layout == null) return empty;
        if (!_vertexArrays.TryGetValue(layout, out var vao))
        {
            vao = layout.MakeStandIn(_gl, _standInBuffers);
            if (vao == 0) vao = empty;
            _vertexArrays[layout] = vao;
        }
        return vao;
    }

    /// <summary>Ends the worker without waiting for it: what is queued is dropped, the build under way finishes, then the context goes.</summary>
    public void Stop()
    {
        _stopping = true;
        if (!_jobs.IsAddingCompleted) _jobs.CompleteAdding();
    }

    public void Dispose()
    {
        Stop();
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(2));
    }
}
