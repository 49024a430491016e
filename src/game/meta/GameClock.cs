using Evosaur.Engine;

/// <summary>The local time the game reads (the daily refill): the runtime's clock.</summary>
public sealed class GameClock : IEngineSystem
{
    private readonly Runtime _runtime;

    public GameClock(Runtime runtime) => _runtime = runtime;

    public DateTime Now => _runtime.Clock.LocalNow;

    /// <summary>Stops the runtime's clock at <paramref name="time"/>.</summary>
    public void Set(DateTime time)
    {
        if (_runtime.Clock is ManualClock manual) manual.LocalNow = time;
        else _runtime.Clock = new ManualClock(time);
    }
}
