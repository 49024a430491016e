/*
 * Runs the desktop host as a separate process through HostProcess and judges it from outside, by
 * exit code, console output, JSON report and screenshot. Each run gets its own work directory,
 * passed both as an argument and through --data-dir, and relative names such as shot.png are
 * looked up there afterwards. The exit code is asserted before the report or picture is read, so a
 * failed start shows the host's output instead of a null or missing-file error.
 */
namespace Evosaur.Desktop.Tests;

public class HostTests
{
    [Fact]
    public void HeadlessRunWritesTheReportWithExactFixedSteps()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--headless --scene demo --seconds 10 --report report.json --data-dir \"{dir}\"", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        var rep = r.Report!;
        // Ten seconds give 500 fixed steps, 50 per second, and 600 frames, 60 per second. Exact
        // equality holds only while headless time is independent of the machine's speed.
        Assert.Equal(500, (long)rep["fixedSteps"]!);
        Assert.Equal(600, (long)rep["frames"]!);
        foreach (var key in new[] { "wallSeconds", "meanFrameMs", "worstFrameMs", "objectsAlive" }) Assert.NotNull(rep[key]);
        Assert.Equal("demo", (string)rep["activeScene"]!["name"]!);
        Assert.Equal(0, (int)rep["log"]!["error"]!);
    }

    [Theory]
    [InlineData("--seconds abc", 1)]
    [InlineData("--scene nowhere --headless --seconds 1", 1)]
    [InlineData("--headless --screenshot x.png", 1)]
    public void BadCommandLinesFailClearly(string args, int exit)
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run(args + $" --data-dir \"{dir}\"", dir);
        Assert.Equal(exit, r.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(r.Output));
    }

    [DisplayFact]
    public void ScreenshotOfTheDemoShowsALitScene()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--scene demo --seconds 1 --screenshot shot.png --report report.json --data-dir \"{dir}\"", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        var png = PngImage.Load(Path.Combine(dir, "shot.png"));
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        // Not one flat colour: sky, ground and lit and shaded box faces give many distinct colours.
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 8)
            for (int x = 0; x < png.Width; x += 8)
            {
                var (pr, pg, pb) = png.Pixel(x, y);
                // Keeps the top five bits of each channel, so shades within a step of eight count
                // as one colour and slight noise cannot inflate the total.
                colours.Add((pr >> 3) << 10 | (pg >> 3) << 5 | (pb >> 3));
            }
        Assert.True(colours.Count > 40, $"only {colours.Count} colours");
        var sky = png.Pixel(640, 10);
        Assert.True(sky.b > sky.r, "the top of the picture should be sky blue");
        var ground = png.Pixel(640, 700);
        Assert.True(ground.g > ground.b && ground.g > ground.r, "the bottom of the picture should be grass");
    }
}
