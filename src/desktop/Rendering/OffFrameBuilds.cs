using System.Collections.Concurrent;
using System.Diagnostics;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Builds draws' code on worker threads, each on a GL context of its own sharing the window's objects: a software GL
/// (llvmpipe) keeps what it builds in its shader cache, so the window's own first draw with the same state then
/// loads the code (a few milliseconds) instead of building it in the frame (40–100 ms on an empty cache). Only
/// where GLX can make such a context; elsewhere the warm-up builds in its frames as before.
/// </summary>
internal sealed class OffFrameBuilds : IDisposable
{
    /// <summary>
    /// Workers, each building one draw at a time: the window's steps wait for theirs, and one worker alone (each of
    /// the lakes' builds 100–170 ms) fell behind the steps it was meant to be ahead of. Two kept up as well as three
    /// here (every step of the play load served either way) and held about 10 MB less at the peak.
    /// </summary>
    private static int WorkerCount => Environment.ProcessorCount >= 8 ? 2 : 1;

    private readonly BlockingCollection<(int Ticket, DrawState[] States)> _jobs = new();
    private readonly ConcurrentDictionary<DrawState, byte> _built = new();
    private const byte Building = 0, Finished = 1;
    private readonly ConcurrentDictionary<int, long> _doneAt = new();
    private readonly ConcurrentDictionary<int, ProgramCopies.Source?> _programs = new();
    private readonly GlCalls _gl;
    private readonly List<Thread> _threads = new();
    private int _posted, _failed, _builtCount;
    private long _buildTicks;
    private volatile bool _stopping;

    private OffFrameBuilds(List<GlxShareContext> contexts, GlCalls gl)
    {
        _gl = gl;
        foreach (var context in contexts)
        {
            var builder = new OffFrameBuilder(context, gl);
            var thread = new Thread(() => Work(builder)) { IsBackground = true, Name = "GL builds" };
            _threads.Add(thread);
            thread.Start();
        }
    }

    /// <summary>No worker could draw (their contexts would not become current): nothing more is built.</summary>
    public bool Failed => Volatile.Read(ref _failed) == _threads.Count;

    /// <summary>Draws the workers have replayed (repeats of a state count once).</summary>
    public int Built => Volatile.Read(ref _builtCount);

    /// <summary>Worker time spent building, in milliseconds (all workers together).</summary>
    public double BuildMs => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _buildTicks)).TotalMilliseconds;

    /// <summary>Starts the workers on contexts sharing the current one; null (and one line to <paramref name="log"/>) where none can be made.</summary>
    public static unsafe OffFrameBuilds? TryStart(Action<string>? log)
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
        // The workers build on copies of the window's programs made from their binaries: a GL that gives none
        // (Mesa with its shader cache off) would leave them nothing to build on, and nothing would be served.
        int formats = 0;
        gl.GetIntegerv(0x87FE, &formats);
        if (formats <= 0)
        {
            log?.Invoke("Draw code is built in the loading screen's frames: the GL gives no program binaries (is its shader cache off?).");
            return null;
        }
        var contexts = new List<GlxShareContext>();
        string why = "";
        while (contexts.Count < WorkerCount && GlxShareContext.TryCreate(out why) is { } context) contexts.Add(context);
        if (contexts.Count == 0)
        {
            log?.Invoke($"Draw code is built in the loading screen's frames: no second GL context ({why}).");
            return null;
        }
        log?.Invoke($"Draw code is built on a worker's shared GL context ({GlxShareContext.DescribeCurrent()}; {contexts.Count} workers).");
        return new OffFrameBuilds(contexts, gl);
    }

    /// <summary>Queues draws to build (on the window's thread); the ticket says when they are (<see cref="IsDone"/>).</summary>
    public int Post(DrawState[] states)
    {
        foreach (var s in states)
            if (!_programs.ContainsKey(s.Program)) _programs[s.Program] = ProgramCopies.Read(_gl, s.Program);
        int ticket = ++_posted;
        _jobs.Add((ticket, states));
        return ticket;
    }

    /// <summary>The ticket's draws are built and their code has had time to reach the shader cache (written behind the build).</summary>
    public bool IsDone(int ticket) => _doneAt.TryGetValue(ticket, out var at) && Stopwatch.GetElapsedTime(at).TotalMilliseconds > CacheWriteMs;

    /// <summary>Time the shader cache is given to write a build to disk before the window's draw looks for it.</summary>
    private const double CacheWriteMs = 150;

    private void Work(OffFrameBuilder builder)
    {
        if (!builder.Begin())
        {
            Interlocked.Increment(ref _failed);
            return;
        }
        try
        {
            var mine = new List<DrawState>();
            var others = new List<DrawState>();
            foreach (var (ticket, states) in _jobs.GetConsumingEnumerable())
            {
                long start = Stopwatch.GetTimestamp();
                mine.Clear();
                others.Clear();
                foreach (var s in states)
                {
                    if (_stopping) break;
                    if (!_built.TryAdd(s, Building))
                    {
                        others.Add(s);
                        continue;
                    }
                    mine.Add(s);
                    if (builder.Build(s, _programs.GetValueOrDefault(s.Program))) Interlocked.Increment(ref _builtCount);
                }
                builder.Finish();
                foreach (var s in mine) _built[s] = Finished;
                // A state the other worker took is not built until it says so: the ticket waits for it, briefly
                // (each worker marks its own states before it waits for the other's, so neither waits for ever).
                long waitUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
                foreach (var s in others)
                    while (!_stopping && _built.TryGetValue(s, out var state) && state != Finished && Stopwatch.GetTimestamp() < waitUntil)
                        Thread.Sleep(1);
                Interlocked.Add(ref _buildTicks, Stopwatch.GetTimestamp() - start);
                _doneAt[ticket] = Stopwatch.GetTimestamp();
            }
        }
        finally
        {
            builder.End();
        }
    }

    /// <summary>Ends the workers without waiting for them: what is queued is dropped, the builds under way finish, then the contexts go.</summary>
    public void Stop()
    {
        _stopping = true;
        if (!_jobs.IsAddingCompleted) _jobs.CompleteAdding();
    }

    public void Dispose()
    {
        Stop();
        foreach (var t in _threads)
            if (t.IsAlive) t.Join(TimeSpan.FromSeconds(2));
    }
}
