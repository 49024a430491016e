/*
 * Runs the physics scene in two separate host processes and compares the hash of their final
 * states, so anything that varies between processes, not just between runs in one, breaks the
 * test.
 */
namespace Evosaur.Desktop.Tests;

public class PhysicsDemoTests
{
    [Fact]
    public void ThePhysicsDemoEndsBitIdenticalInTwoProcesses()
    {
        // Each call checks its own run first, so two equally broken simulations cannot pass by
        // having equal hashes.
        string Run()
        {
            var dir = HostProcess.NewWorkDir();
            var r = HostProcess.Run($"--headless --scene physics --seconds 12 --report report.json --data-dir \"{dir}\"", dir);
            Assert.True(r.ExitCode == 0, r.Output);
            var physics = r.Report!["physics"]!;
            Assert.Equal(24, (int)physics["dynamicBodies"]!);
            // Everything dropped lands on the terrain and most of it has settled (capsules may still roll).
            Assert.Equal(0, (int)physics["belowGround"]!);
            Assert.True((int)physics["resting"]! >= 12, $"only {physics["resting"]} of 24 bodies at rest");
            return (string)physics["stateHash"]!;
        }
        Assert.Equal(Run(), Run());
    }
}
