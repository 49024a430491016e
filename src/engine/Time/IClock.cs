namespace Evosaur.Engine;

/// <summary>
/// The wall clock of a runtime: the one place game code reads the date and the time of day (daily refills,
/// opening hours, advert dates), so tests can set it. Frame timing never reads it; that is <see cref="GameTime"/>.
/// </summary>
public interface IClock
{
    /// <summary>The local date and time of day.</summary>
    DateTime LocalNow { get; }

    /// <summary>The same instant in UTC.</summary>
    DateTime UtcNow { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    private SystemClock() { }

    public DateTime LocalNow => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still until it is set or moved (tests, replays).</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime localNow) => LocalNow = localNow;

    /// <summary>The local time it shows; set it to jump.</summary>
    public DateTime LocalNow { get; set; }

    public DateTime UtcNow => DateTime.SpecifyKind(LocalNow, DateTimeKind.Local).ToUniversalTime();

    public void Advance(TimeSpan by) => LocalNow += by;
}
