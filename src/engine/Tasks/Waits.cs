namespace Evosaur.Engine;

/// <summary>Yield one of these from a timed task; yielding null waits one frame.</summary>
public abstract class Wait
{
    public static Wait GameSeconds(float seconds) => new WaitGameSeconds(seconds);
    public static Wait RealSeconds(float seconds) => new WaitRealSeconds(seconds);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());
}

/// <summary>Resumes in the first frame whose game time has reached the end; never while the time scale is 0.</summary>
public sealed class WaitGameSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after real seconds, also while the game is paused.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Checks its condition once per rendered frame, also while the game is paused.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
