/*
 * Renders the lookdev scene in the host and checks the screenshot by counting pixels that fall
 * into rough colour classes, not by comparing with a stored picture. The thresholds are shares of
 * the sampled pixels, so small changes of light or camera pass while a missing lake, meadow or
 * dinosaur fails.
 */
namespace Evosaur.Desktop.Tests;

public class LookDevTests
{
    [DisplayFact]
    public void TheWorldViewShowsSkyWaterGrassAndDinosaurs()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--scene lookdev --seconds 1 --screenshot shot.png --report report.json --data-dir \"{dir}\"", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal(0, (int)r.Report!["log"]!["error"]!);
        var png = PngImage.Load(Path.Combine(dir, "shot.png"));
        int water = 0, grass = 0, warm = 0;
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                var (pr, pg, pb) = png.Pixel(x, y);
                colours.Add((pr >> 3) << 10 | (pg >> 3) << 5 | (pb >> 3));
                // Lake water: blue-green and darker than the sky; grass: green above both; the orange Rex.
                if (y > png.Height / 3 && pb > pr + 30 && pg > pr + 20 && pb < 200) water++;
                if (pg > pr + 20 && pg > pb + 30) grass++;
                if (pr > pg + 40 && pg > pb + 30) warm++;
            }
        // Matches the step of four in both loops: 1280x720 gives 320 * 180 = 57600 samples, so
        // water needs over 1152, grass over 11520 and orange over 288.
        int samples = png.Width / 4 * (png.Height / 4);
        Assert.True(colours.Count > 150, $"only {colours.Count} colours");
        Assert.True(water > samples / 50, $"hardly any water ({water} of {samples})");
        Assert.True(grass > samples / 5, $"hardly any grass ({grass} of {samples})");
        Assert.True(warm > samples / 200, $"no orange dinosaur in view ({warm} of {samples})");
        var sky = png.Pixel(640, 10);
        Assert.True(sky.b > sky.r && sky.b > 150, "the top of the picture should be sky");
    }
}
