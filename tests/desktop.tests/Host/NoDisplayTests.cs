namespace Evosaur.Desktop.Tests;

public class NoDisplayTests
{
    [Fact]
    public void WithoutADisplayTheHostSaysWhatToDoAndExitsWithFour()
    {
        if (!OperatingSystem.IsLinux()) return; // other desktops always have a display to ask
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--seconds 1 --data-dir \"{dir}\"", dir, 60, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 4, $"exit {r.ExitCode}: {r.Output}");
        var lines = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.Contains("xvfb-run -a", line);
        Assert.Contains("--headless", line);
        // Nothing of the native window layer gets to speak first.
        Assert.DoesNotContain("GLFW", r.Output);
    }

    [Fact]
    public void ADisplayThatDoesNotAnswerCountsAsNone()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = HostProcess.NewWorkDir();
        // No X server listens on display 97 here; WAYLAND_DISPLAY is removed so only the X route is tried.
        var r = HostProcess.Run($"--seconds 1 --data-dir \"{dir}\"", dir, 60, new Dictionary<string, string?> { ["DISPLAY"] = ":97", ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 4, $"exit {r.ExitCode}: {r.Output}");
        Assert.Contains("--headless", r.Output);
    }
}
