using Evosaur.Engine;

/// <summary>The local wall-clock time the game reads (the daily refill); tests set it.</summary>
public sealed class GameClock : IEngineSystem
{
    public GameClock(Runtime runtime) => _ = runtime;

    /// <summary>Where "now" comes from; the machine's local time by default.</summary>
    public Func<DateTime> Source { get; set; } = static () => DateTime.Now;

    public DateTime Now => Source();

    /// <summary>Stops the clock at <paramref name="time"/>.</summary>
    public void Set(DateTime time) => Source = () => time;
}
