using Evosaur.Engine;

// The switch between playing and paused, only what the pause screen and the pause request call; it goes when
// the combat work lands with the real one.

/// <summary>Stand-in: the switch between playing and paused.</summary>
public static class GameStateManager
{
    private static Runtime? _runtime;

    static GameStateManager() => ProcessWide.Register(() => _runtime = null);

    /// <summary>The world whose time scale the switch sets.</summary>
    public static void Use(Runtime runtime) => _runtime = runtime;

    public static void PauseGame()
    {
        if (_runtime != null) _runtime.Time.TimeScale = 0f;
    }

    public static void ResumeGame()
    {
        if (_runtime != null) _runtime.Time.TimeScale = 1f;
    }
}
