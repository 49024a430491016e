using Evosaur.Engine;

// Minimal forms of the progression manager and the game stage, only what the pause screen calls.
// They go when the player's and the combat work land with the real ones.

/// <summary>Stand-in: the play scene's manager, here only for the pause request.</summary>
public class ParameterManager : Component
{
    public static ParameterManager? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        GameStateManager.Use(Runtime);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void PauseGame()
    {
        UIManager.Instance?.ShowUI<Pause_UI>("Pause_UI");
        GameStateManager.PauseGame();
    }
}

/// <summary>Stand-in: the switch between playing and paused.</summary>
public static class GameStateManager
{
    private static Runtime? _runtime;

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
