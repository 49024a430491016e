namespace Evosaur.Desktop.Tests;

public class WalkersTests
{
    [Fact]
    public void ScriptedWalkersCrossSlopesAndWaterForTwoMinutes()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--headless --scene walkers --seconds 120 --report report.json --data-dir \"{dir}\"", dir, timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal(0, (int)r.Report!["log"]!["error"]!);
        var walkers = r.Report["creatures"]!.AsArray();
        Assert.Equal(4, walkers.Count);
        bool anyInWater = false;
        foreach (var w in walkers)
        {
            string name = (string)w!["name"]!;
            Assert.False((bool)w["nan"]!, $"{name} ended with a NaN");
            // Feet follow the lower foot on slopes, so the root may dip a little below the ground under its centre,
            // never through it.
            Assert.True((float)w["minAboveGround"]! > -5f, $"{name} went {w["minAboveGround"]} m below the terrain");
            Assert.True((float)w["travelled"]! > 100f, $"{name} only travelled {w["travelled"]} m");
            Assert.True((float)w["maxClimb"]! > 2f, $"{name} never climbed");
            Assert.True((bool)w["sawOnWater"]!, $"{name} never waded");
            anyInWater |= (bool)w["sawInWater"]!;
        }
        Assert.True(anyInWater, "nobody floated in a lake");

        // The same run in another process ends with every dinosaur at the very same spot.
        var again = HostProcess.NewWorkDir();
        var r2 = HostProcess.Run($"--headless --scene walkers --seconds 120 --report report.json --data-dir \"{again}\"", again, timeoutSeconds: 300);
        Assert.True(r2.ExitCode == 0, r2.Output);
        Assert.Equal(walkers.ToJsonString(), r2.Report!["creatures"]!.AsArray().ToJsonString());
    }
}
