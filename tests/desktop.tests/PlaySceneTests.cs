/*
 * Starts the play scene, number 2, once without a window to check its report and once with one to
 * check its picture. Both runs allow 240 seconds of real time, far more than the simulated time.
 */
namespace Evosaur.Desktop.Tests;

public class PlaySceneTests
{
    [Fact]
    public void ThePlaySceneRunsHeadlessWithoutErrors()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--headless --scene 2 --seconds 20 --report report.json --data-dir \"{dir}\"", dir, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal("Play", (string)r.Report!["activeScene"]!["name"]!);
        Assert.Equal(0, (int)r.Report["log"]!["error"]!);
        // 20 seconds at 50 fixed steps per second.
        Assert.Equal(1000, (long)r.Report["fixedSteps"]!);
    }

    [DisplayFact]
    public void ALowViewOfTheNearestHerdShowsSkyHillsWaterAndDinosaurs()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--scene 2 --seconds 2 --screenshot shot.png --data-dir \"{dir}\"", dir, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.Output);
        var png = PngImage.Load(Path.Combine(dir, "shot.png"));
        var colours = new HashSet<int>();
        int water = 0;
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                var (pr, pg, pb) = png.Pixel(x, y);
                colours.Add((pr >> 3) << 10 | (pg >> 3) << 5 | (pb >> 3));
                // Bluish pixels count only below the top third, to keep most of the sky out. For
                // example (60, 110, 150) counts, since 150 exceeds both 110 and 60 + 40.
                if (pb > pg && pb > pr + 40 && y > png.Height / 3) water++;
            }
        Assert.True(colours.Count > 150, $"only {colours.Count} colours");
        // A small share is enough: at 1280x720 the step of four gives 57600 samples.
        Assert.True(water > 100, $"no lake in view ({water} samples)");
        var sky = png.Pixel(640, 20);
        Assert.True(sky.b > sky.r + 40, $"sky {sky}");
        var grass = png.Pixel(640, 690);
        Assert.True(grass.g > grass.r && grass.g > grass.b, $"ground {grass}");
    }
}
