namespace Evosaur.Engine;

/// <summary>
/// The one reset point for state that outlives a runtime (the game's static singletons and registries). Each
/// owner registers its reset from its static constructor, so only types that were used are reset, and the
/// defaults live in the reset alone. Tests make many runtimes in one process and call <see cref="ResetAll"/>
/// when they build a world.
/// </summary>
public static class ProcessWide
{
    private static readonly object Gate = new();
    private static Action[] _resets = Array.Empty<Action>();

    /// <summary>Adds a reset that puts a type's statics back to their defaults; call it from the static constructor.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) _resets = _resets.Append(reset).ToArray();
    }

    /// <summary>Puts every registered static back to its default, as in a fresh process.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = _resets;
        foreach (var reset in resets) reset();
    }

    /// <summary>
    /// <paramref name="instance"/> when it is alive and belongs to <paramref name="runtime"/>; null for a
    /// destroyed one or one left behind by another runtime. The one rule for reading a static Instance.
    /// </summary>
    public static T? LiveIn<T>(T? instance, Runtime runtime) where T : Component =>
        instance is { IsDestroyed: false } && ReferenceEquals(instance.Runtime, runtime) ? instance : null;
}
