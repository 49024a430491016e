/*
 * Runs the demo scene for half a second in a real host process and searches its captured output
 * for audio messages.
 */
namespace Evosaur.Desktop.Tests;

public class QuietStartTests
{
    [DisplayFact]
    public void TheSoundLayerSaysNothingOfItsOwnAndTheGameSaysSilenceOnce()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--scene demo --seconds 0.5 --data-dir \"{dir}\"", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        // ALSA's library and raylib write these prefixes themselves, so they would reach the
        // output without any game code logging them.
        Assert.DoesNotContain("ALSA lib", r.Output);
        Assert.DoesNotContain("WARNING: AUDIO", r.Output);
        // Where this machine has a sound device the line is absent; never twice.
        int said = r.Output.Split('\n').Count(l => l.Contains("no sound device: running silent", StringComparison.Ordinal));
        Assert.InRange(said, 0, 1);
        Assert.DoesNotContain("playing silently", r.Output);
    }
}
