using System.Diagnostics;

namespace Evosaur.Engine;

/// <summary>
/// Wall-clock times of one scene load: the preparation (from the request until the data was ready), the wait for
/// activation (the loading screen's own pause), and the build of the scene's objects.
/// </summary>
public sealed class SceneLoadTiming(string scene)
{
    private readonly long _requested = Stopwatch.GetTimestamp();
    private long _prepared, _activated, _built;

    public string Scene { get; } = scene;

    /// <summary>Milliseconds from the request until the scene's data was ready (held at 0.9).</summary>
    public double PrepareMs => Span(_requested, _prepared);

    /// <summary>Milliseconds the ready load waited to be allowed to activate.</summary>
    public double HeldMs => Span(_prepared, _activated);

    /// <summary>Milliseconds the switch took: removing the old scene and building the new one's objects.</summary>
    public double BuildMs => Span(_activated, _built);

    public bool IsBuilt => _built != 0;

    /// <summary>Stopwatch timestamp at the end of the build.</summary>
    public long BuiltAt => _built;

    internal void Prepared() => _prepared = Stopwatch.GetTimestamp();
    internal void Activated() => _activated = Stopwatch.GetTimestamp();
    internal void Built() => _built = Stopwatch.GetTimestamp();

    private static double Span(long from, long to) => from == 0 || to == 0 ? 0 : Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
