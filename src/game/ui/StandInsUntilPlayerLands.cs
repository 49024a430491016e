using Evosaur.Engine;

// The switch between playing and paused, with the calls of the combat work's own: only what the pause screen and
// the pause request use. This file goes when that work lands with the real one.

/// <summary>Stand-in: the switch between playing and paused.</summary>
public class GameStateManager : Component
{
    public static void PauseGame(GameTime time) => time.TimeScale = 0f;

    public static void ResumeGame(GameTime time) => time.TimeScale = 1f;
}
