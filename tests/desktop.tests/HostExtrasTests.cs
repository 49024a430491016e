/*
 * Runs the host headless as a child process and checks its advert switch and its log file from the
 * outside. Each test makes its own data directory, then judges the run by exit code, output,
 * report or the files left there.
 */
namespace Evosaur.Desktop.Tests;

public class HostExtrasTests
{
    /// <summary>
    /// Works only for a run given --report report.json; without a report the lookup throws.
    /// </summary>
    private static long[] Requests(HostProcess.Result r) =>
        r.Report!["channel"]!["requests"]!.AsArray().Select(n => (long)n!).ToArray();

    [Theory]
    [InlineData("", false)]
    [InlineData("--ads off", false)]
    [InlineData("--ads on", true)]
    public void TheDesktopIsAWhiteBuildUnlessTheGovernedAdvertsAreAskedFor(string args, bool banner)
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--headless --seconds 4 --report report.json --data-dir \"{dir}\" {args}", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        // Reaching the menu is checked first, because a run stuck on an earlier scene would also
        // lack the banner requests and pass the off cases.
        Assert.Equal("Menu", (string)r.Report!["activeScene"]!["name"]!);
        // The menu asks for its banner (103) and native (104) a second after it shows.
        Assert.Equal(banner, Requests(r).Contains(103));
        Assert.Equal(banner, Requests(r).Contains(104));
        Assert.Equal(!banner, r.Output.Contains("屏蔽原因 : 当前为白包", StringComparison.Ordinal));
    }

    [Fact]
    public void BadAdsValueFailsBeforeAnythingRuns()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--headless --seconds 1 --ads maybe --data-dir \"{dir}\"", dir);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--ads wants on or off", r.Output);
    }

    [Fact]
    public void TheLogFileKeepsTheLastRunsLogAsPrev()
    {
        var dir = HostProcess.NewWorkDir();
        var first = HostProcess.Run($"--headless --seconds 0.5 --seed 1 --data-dir \"{dir}\"", dir);
        Assert.Equal(0, first.ExitCode);
        var log = Path.Combine(dir, "evosaur.log");
        var firstText = File.ReadAllText(log);
        Assert.Contains("Loading scene 0", firstText);

        // Reuses the same data directory, so this start finds the first run's log and must move
        // its text, unchanged, to the .prev file.
        var second = HostProcess.Run($"--headless --seconds 0.5 --seed 2 --data-dir \"{dir}\"", dir);
        Assert.Equal(0, second.ExitCode);
        Assert.Equal(firstText, File.ReadAllText(log + ".prev"));
        Assert.Contains("Loading scene 0", File.ReadAllText(log));
        // The new log's first line must open with a millisecond timestamp and its level.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Info\] ", File.ReadAllLines(log)[0]);
    }
}
