/// <summary>The game's stage, as a plain holder.</summary>
public class SystemStage
{
    public enum GameStageType
    {
        Playing = 0,
        Pause = 1,
        GameOver = 2,
    }

    public GameStageType stage;
}
