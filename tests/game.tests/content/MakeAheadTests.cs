/*
 * Checks that MakeAhead.Start runs a Lazy's factory before anyone reads the value, and that the
 * reader then gets its result or its exception. Both tests wait for an event set inside the
 * factory before they read, which proves that Start ran it and not the read.
 */
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

public class MakeAheadTests
{
    [Fact]
    public void MakesOnceOnThePoolAndTheReaderGetsTheValue()
    {
        int made = 0;
        using var done = new ManualResetEventSlim();
        var value = new Lazy<string>(() =>
        {
            Interlocked.Increment(ref made);
            done.Set();
            return "made";
        });
        MakeAhead.Start(value);
        // This may arrive while the first run is still going; the Lazy's default mode locks, so
        // the factory runs once.
        MakeAhead.Start(value);
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal("made", value.Value);
        MakeAhead.Start(value);
        Assert.Equal(1, made);
    }

    [Fact]
    public void AFailureOnThePoolReachesTheReaderNotTheProcess()
    {
        using var tried = new ManualResetEventSlim();
        var value = new Lazy<string>(() =>
        {
            // Set before the throw, or the wait would time out. The Lazy keeps the exception and
            // throws it again to its readers.
            tried.Set();
            throw new InvalidDataException("broken picture");
        });
        MakeAhead.Start(value);
        Assert.True(tried.Wait(TimeSpan.FromSeconds(30)));
        // The pool thread swallowed it; the screen reading the value meets the same failure.
        var e = Assert.Throws<InvalidDataException>(() => value.Value);
        Assert.Equal("broken picture", e.Message);
    }
}
