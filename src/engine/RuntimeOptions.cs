namespace Evosaur.Engine;

public sealed class RuntimeOptions
{
    /// <summary>Seed of the world's one random source.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>File of the key-value store; null means the user's data folder.</summary>
    public string? StorePath { get; init; }

    /// <summary>The Android-side stand-in; null means no platform side at all.</summary>
    public IPlatformBridge? Platform { get; init; }

    /// <summary>The wall clock game code reads; null means the machine's (<see cref="SystemClock"/>).</summary>
    public IClock? Clock { get; init; }

    /// <summary>Where HTTP requests go; null means the network (<see cref="NetworkHttpService"/>).</summary>
    public IHttpService? Http { get; init; }

    /// <summary>Throw callback exceptions out of <see cref="Runtime.Step"/> after logging them (tests).</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>
    /// Prepare scenes that can be prepared on a worker thread while frames go on (a window's host); otherwise a
    /// load is ready by the end of the frame that asked, so headless runs and tests stay frame-exact.
    /// </summary>
    public bool LoadInBackground { get; init; }

    /// <summary>
    /// Spread the build of a scene registered in steps over frames (see <see cref="SceneManager.ContinueBuild"/>);
    /// otherwise it is built whole at the end of the frame that activates it.
    /// </summary>
    public bool BuildOverFrames { get; init; }

    /// <summary>
    /// Lets isolated per-hierarchy work (animation, isolated LateUpdates) share the cores; the results are the
    /// same as in order. Off runs everything on the calling thread.
    /// </summary>
    public bool ParallelHooks { get; init; } = true;

    /// <summary>Also write log lines to standard error.</summary>
    public bool EchoLogToConsole { get; init; }
}
