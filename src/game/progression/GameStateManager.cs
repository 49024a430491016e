using Evosaur.Engine;

/// <summary>The switch between playing and paused: records the stage and sets the world's time scale.</summary>
public class GameStateManager : Component
{
    public static SystemStage.GameStageType GameStage = SystemStage.GameStageType.Pause;
    public static GameStateManager? Instance;
    public float GameSpeed = 1f;

    public static void PauseGame(GameTime time)
    {
        GameStage = SystemStage.GameStageType.Pause;
        time.TimeScale = 0f;
    }

    public static void ResumeGame(GameTime time)
    {
        GameStage = SystemStage.GameStageType.Playing;
        time.TimeScale = 1f;
    }

    public static void GameStart(GameTime time)
    {
        GameStage = SystemStage.GameStageType.Playing;
        time.TimeScale = 1f;
    }

    public static void GameOver() => GameStage = SystemStage.GameStageType.GameOver;

    /// <summary>Back to the paused stage at normal speed.</summary>
    public void ResetGame()
    {
        GameStage = SystemStage.GameStageType.Pause;
        Time.TimeScale = 1f;
    }
}
