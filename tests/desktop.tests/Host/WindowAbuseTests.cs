using System.Text.Json;

namespace Evosaur.Desktop.Tests;

/// <summary>
/// The real host in a window, treated roughly: tiny sizes, minimise and restore, focus, closed in the middle of a
/// scene load or an advert, a missing font. Nothing crashes and the saved progress survives.
/// </summary>
public class WindowAbuseTests
{
    // The switch fetch goes to a closed port here; the region lookup keeps its unconfigured host: nothing leaves the machine.
    private const string Offline = "--switch-host http://127.0.0.1:9";
    private const string Abuse = "size 1x1@0.5;size 2x2@1;size 17x9@1.5;minimise@2;restore@2.5;focus@3;size 320x200@3.5;size 1280x720@4";

    private static int SavedPowers(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "store.json")));
        return doc.RootElement.GetProperty("Powers").GetInt32();
    }

    private static long Count(HostProcess.Result r, string section, string key) =>
        r.Report![section]![key]!.GetValue<long>();

    [DisplayTheory]
    [InlineData("2")]
    [InlineData("uidemo")]
    [InlineData("0")]
    public void TinySizesMinimiseRestoreAndFocusNeitherCrashNorLoseFrames(string scene)
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--scene {scene} --seconds 5 --window-events \"{Abuse}\" --report report.json --data-dir \"{dir}\" {Offline}", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("Window set to 1x1.", r.Output);
        Assert.Contains("Window set to 1280x720.", r.Output);
        Assert.Equal(300, r.Report!["frames"]!.GetValue<long>()); // 5 s of 1/60 s frames, every one drawn
        Assert.Equal(0, Count(r, "log", "error"));
    }

    [DisplayFact]
    public void ClosingDuringAnAdvertOrASceneLoadKeepsTheSavedProgress()
    {
        var dir = HostProcess.NewWorkDir();
        // The demo's "+1" power: 6 on disk.
        var earn = HostProcess.Run($"--scene uidemo --seconds 1.5 --click 740,458@1.2 --data-dir \"{dir}\"", dir);
        Assert.True(earn.ExitCode == 0, earn.Output);
        Assert.Equal(6, SavedPowers(dir));

        // Closed while the start-up splash advert is up.
        var advert = HostProcess.Run($"--scene 0 --seconds 1.5 --report report.json --data-dir \"{dir}\" {Offline}", dir);
        Assert.True(advert.ExitCode == 0, advert.Output);
        Assert.Contains("SendVeloMessageToPlatform in velo:106", advert.Output);
        Assert.Equal(0, Count(advert, "log", "error"));
        Assert.Equal(6, SavedPowers(dir));

        // Closed a few frames after "开始游戏" (one power spent), on the loading screen that brings the play world in.
        var load = HostProcess.Run($"--scene 1 --seconds 1.1 --click 640,425@1.0 --report report.json --data-dir \"{dir}\" {Offline}", dir);
        Assert.True(load.ExitCode == 0, load.Output);
        Assert.Contains("Scripted click at (640, 425)", load.Output);
        Assert.Equal(0, Count(load, "log", "error"));
        Assert.Equal(5, SavedPowers(dir));

        // The next launch reads it back whole (the same day: no refill).
        var again = HostProcess.Run($"--headless --scene 1 --seconds 0.5 --report report.json --data-dir \"{dir}\" {Offline}", dir);
        Assert.True(again.ExitCode == 0, again.Output);
        Assert.DoesNotContain("could not be read", again.Output);
        Assert.Equal(5, SavedPowers(dir));
    }

    [DisplayFact]
    public void AMissingFontFallsBackToASystemFontWithAWarning()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--scene uidemo --seconds 1 --font \"{Path.Combine(dir, "gone.ttf")}\" --report report.json --data-dir \"{dir}\"", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("gone.ttf is missing", r.Output);
        string font = r.Report!["text"]!["font"]!.GetValue<string>();
        if (font.Length > 0) Assert.Contains("using the system font " + font, r.Output);
        else Assert.Contains("no system font was found", r.Output);
        Assert.Equal(0, Count(r, "log", "error"));
    }
}
