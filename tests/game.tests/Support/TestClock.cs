namespace Evosaur.Game.Tests;

/// <summary>A local "now" that tests move by hand.</summary>
internal sealed class TestClock
{
    public DateTime Now { get; set; }

    public TestClock(DateTime now) => Now = now;

    public DateTime Read() => Now;
}
