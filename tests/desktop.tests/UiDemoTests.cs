using System.Text.Json;

namespace Evosaur.Desktop.Tests;

public class UiDemoTests
{
    private static int SavedPowers(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "store.json")));
        return doc.RootElement.GetProperty("Powers").GetInt32();
    }

    [DisplayFact]
    public void ClickingConfirmOnThePowerQuestionRunsItsAction()
    {
        // The demo opens "确定要观看广告获取体力吗？" at start; its confirm button sits at (740, 458) in a 1280x720 window.
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--scene uidemo --seconds 2.5 --click 740,458@1.2 --screenshot shot.png --report report.json --data-dir \"{dir}\"", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("Scripted click at (740, 458)", r.Output);
        Assert.Equal(6, SavedPowers(dir));

        var untouched = HostProcess.NewWorkDir();
        var r2 = HostProcess.Run($"--scene uidemo --seconds 1.5 --click 640,700@1.0 --report report.json --data-dir \"{untouched}\"", untouched);
        Assert.True(r2.ExitCode == 0, r2.Output);
        Assert.Equal(5, SavedPowers(untouched)); // a click beside the window changes nothing
    }

    [DisplayFact]
    public void ThePromptShowsItsChineseTexts()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--scene uidemo --seconds 1 --screenshot shot.png --data-dir \"{dir}\"", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        var png = PngImage.Load(Path.Combine(dir, "shot.png"));
        // The window's cream panel fills the middle, and its title and question put dark glyph pixels on it.
        int dark = 0, cream = 0;
        for (int y = 215; y < 380; y++)
            for (int x = 400; x < 880; x++)
            {
                var (pr, pg, pb) = png.Pixel(x, y);
                if (pr > 225 && pg > 215 && pb > 190) cream++;
                else if (pr < 110 && pg < 110 && pb < 110) dark++;
            }
        Assert.True(cream > 40_000, $"cream pixels {cream}");
        Assert.True(dark > 1_500, $"text pixels {dark}");
    }
}
