namespace Evosaur.Engine;

/// <summary>A registered scene: its build index (or -1 for extra scenes reachable by name), name and builder.</summary>
public sealed record SceneEntry(int BuildIndex, string Name, Action<Runtime> Build)
{
    /// <summary>
    /// Optional work done before the build, off the main thread when the runtime loads in the background: plain
    /// data only (no scene objects, no runtime). It reports its progress from 0 to 1; its result goes to
    /// <see cref="BuildPrepared"/>.
    /// </summary>
    public Func<Action<float>, object>? Prepare { get; init; }

    /// <summary>Builds the scene from what <see cref="Prepare"/> made.</summary>
    public Action<Runtime, object>? BuildPrepared { get; init; }

    /// <summary>
    /// The same build as <see cref="BuildPrepared"/>, a piece per step of the sequence, so a window can spread it
    /// over frames (nothing else of the runtime runs between the pieces).
    /// </summary>
    public Func<Runtime, object, System.Collections.IEnumerable>? BuildPreparedInSteps { get; init; }
}
