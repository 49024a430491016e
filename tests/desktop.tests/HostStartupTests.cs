namespace Evosaur.Desktop.Tests;

/// <summary>The host at the game's start scene with the channel stand-in, as a player would start it.</summary>
public class HostStartupTests
{
    // The remote switch file is asked of this machine, where nothing listens: the fetch fails at once.
    private const string Offline = "--switch-host http://127.0.0.1:9";

    private static long[] Requests(HostProcess.Result r) =>
        r.Report!["channel"]!["requests"]!.AsArray().Select(n => (long)n!).ToArray();

    [Theory]
    [InlineData("", new long[] { 101, 106, 102 }, "Menu")]
    [InlineData("--channel huawei --login-fails", new long[] { 301, 302, 307 }, "Start")]
    [InlineData("--channel ohayoo --server public", new long[] { 401, 402 }, "Menu")]
    [InlineData("--channel vivo --server dev", new long[0], "Menu")]
    [InlineData("--channel none", new long[0], "Start")]
    public void HeadlessStartRunsTheChannelChainOnTheStandIn(string args, long[] requests, string endScene)
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--headless --seconds 5 --report report.json --data-dir \"{dir}\" {Offline} {args}", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        // A finished chain has loaded the menu; a failed login or no channel side stays on the start screen.
        Assert.Equal(endScene, (string)r.Report!["activeScene"]!["name"]!);
        Assert.Equal(requests, Requests(r));
        Assert.Equal(0, (int)r.Report["log"]!["error"]!);
        // Consent is recorded in the store at once.
        Assert.Contains("\"IsAgree\"", File.ReadAllText(Path.Combine(dir, "store.json")));
    }

    [Theory]
    [InlineData("--channel apple")]
    [InlineData("--ad-seconds -3")]
    [InlineData("--switch-host http://config.example.test")]
    [InlineData("--click 10,10")]
    public void BadChannelOptionsFailBeforeAnythingRuns(string args)
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--headless --seconds 1 {args} --data-dir \"{dir}\"", dir);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("Usage:", r.Output);
    }

    [Fact]
    public void TheDemoStaysReachableByName()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--headless --scene demo --seconds 1 --report report.json --data-dir \"{dir}\"", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal("demo", (string)r.Report!["activeScene"]!["name"]!);
    }

    // The splash placeholder's close button and the advisory page's agreement link, in 1280×720 window pixels.
    private const string CloseSplash = "815,44@0.8";
    private const string OpenAgreement = "1106,664@1";

    private static PngImage Shot(string clicks, out HostProcess.Result run)
    {
        var dir = HostProcess.NewWorkDir();
        run = HostProcess.Run($"--scene 0 --seconds 1.6 --click \"{clicks}\" --screenshot shot.png --report report.json --data-dir \"{dir}\" {Offline}", dir);
        Assert.True(run.ExitCode == 0, run.Output);
        return PngImage.Load(Path.Combine(dir, "shot.png"));
    }

    private static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(png.Pixel(x, y))) n++;
        return n;
    }

    private static int Colours(PngImage png)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png.Pixel(x, y);
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        return colours.Count;
    }

    [DisplayFact]
    public void TheAdvisoryPageShowsTheAdviceTheTwelveBadgeAndTheVendorTile()
    {
        var png = Shot(CloseSplash, out var run);
        Assert.Equal(new long[] { 101, 106, 102 }, Requests(run));
        Assert.True(Colours(png) > 60, $"only {Colours(png)} colours");
        // The 12+ badge: blue face inside a white rim at the upper left.
        var face = png.Pixel(50, 46);
        Assert.True(face.b > 150 && face.b > face.r + 60 && face.b > face.g + 20, $"badge face {face}");
        var rim = png.Pixel(42, 84);
        Assert.True(rim.r > 230 && rim.g > 230 && rim.b > 230, $"badge rim {rim}");
        // The OPPO tile, green, at the upper right.
        var tile = png.Pixel(1050, 50);
        Assert.True(tile.g > tile.r + 60 && tile.g > tile.b + 20, $"vendor tile {tile}");
        // The advice lines: light strokes on the dark card.
        Assert.True(Count(png, 369, 465, 905, 525, c => c.r > 170 && c.g > 170 && c.b > 170) > 1500, "no advice text");
        // The splash placeholder was closed: the top centre is sky again.
        var top = png.Pixel(640, 40);
        Assert.True(top.r < 60 && top.g < 90, $"top centre {top}");
    }

    [DisplayFact]
    public void TheAgreementPageShowsTheVendorProtocolOnACard()
    {
        var png = Shot(CloseSplash + ";" + OpenAgreement, out _);
        Assert.True(Colours(png) > 30, $"only {Colours(png)} colours");
        var card = png.Pixel(640, 560);
        Assert.True(card.r > 240 && card.g > 235 && card.b > 220, $"card {card}");
        // Dark text lines fill the text area; the title sits above them.
        Assert.True(Count(png, 247, 230, 1030, 480, c => c.r < 100 && c.g < 100 && c.b < 100) > 4000, "no agreement text");
        Assert.True(Count(png, 500, 115, 780, 160, c => c.r < 100 && c.g < 100 && c.b < 100) > 800, "no title");
        // The vendor heading is drawn in the accent brown.
        Assert.True(Count(png, 247, 195, 600, 225, c => c.r > 150 && c.g > 90 && c.g < 150 && c.b < 80) > 150, "no coloured heading");
        // Behind the card the advisory page is dimmed.
        var dimmed = png.Pixel(640, 700);
        Assert.True(dimmed.r < 40 && dimmed.g < 50, $"backdrop {dimmed}");
    }
}
