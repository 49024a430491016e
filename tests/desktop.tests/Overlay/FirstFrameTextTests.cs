namespace Evosaur.Desktop.Tests;

/// <summary>A screen's very first frame shows its texts as whole glyphs, the same as a moment later.</summary>
public class FirstFrameTextTests
{
    private const string Offline = "--switch-host http://127.0.0.1:9";

    /// <summary>Pixels inside the box that differ clearly between the two pictures.</summary>
    private static int Differing(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (ar, ag, ab) = a.Pixel(x, y);
                var (br, bg, bb) = b.Pixel(x, y);
                if (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb) > 60) n++;
            }
        return n;
    }

    /// <summary>Pixels much brighter than the dark page behind: glyph strokes.</summary>
    private static int Bright(PngImage p, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = p.Pixel(x, y);
                if (r + g + b > 400) n++;
            }
        return n;
    }

    [DisplayFact]
    public void TheStartPagesFirstFrameShowsTheSameTextAsALaterOne()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--scene 0 --seconds 3 --frame-shots 1,6 --report report.json --data-dir \"{dir}\" {Offline}", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        var first = PngImage.Load(Path.Combine(dir, "frame-1.png"));
        var later = PngImage.Load(Path.Combine(dir, "frame-6.png"));
        // Below the band where the splash advert may arrive: the title, the advisory card, the copyright lines.
        Assert.True(Bright(first, 0, 130, 1280, 720) > 5_000, "the first frame shows no text at all");
        int differing = Differing(first, later, 0, 130, 1280, 720);
        Assert.True(differing < 150, $"{differing} pixels differ between the first frame and the sixth");
        Assert.Equal(0, (int)r.Report!["text"]!["missingGlyphsDrawn"]!);
    }

    [DisplayFact]
    public void TheLoadingScreensFirstFrameShowsTheSameTextAsALaterOne()
    {
        var dir = HostProcess.NewWorkDir();
        // "进入世界" on the menu at (640, 475); the loading screen takes over within a frame or two of the tap.
        var r = HostProcess.Run($"--scene 1 --seconds 4 --click 640,475@0.3 --frame-shots c0,c1,c2,c3,c9 --report report.json --data-dir \"{dir}\" {Offline}", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        PngImage? first = null;
        foreach (var n in new[] { "c0", "c1", "c2", "c3" })
        {
            var shot = PngImage.Load(Path.Combine(dir, $"frame-{n}.png"));
            var (bg, bgG, _) = shot.Pixel(520, 475);
            if (bgG < 120 || bg > 120) { first = shot; break; } // the green button is gone: the loading screen is up
        }
        Assert.NotNull(first);
        var later = PngImage.Load(Path.Combine(dir, "frame-c9.png"));
        // The title "正在加载" and the tip line; the bar and its percentage move on their own.
        Assert.True(Bright(first, 540, 250, 740, 320) > 300, "the title is not drawn on the first frame");
        Assert.True(Differing(first, later, 540, 250, 740, 320) < 40, "the title changed after the first frame");
        Assert.True(Differing(first, later, 300, 595, 980, 645) < 60, "the tip changed after the first frame");
        Assert.Equal(0, (int)r.Report!["text"]!["missingGlyphsDrawn"]!);
    }

    [DisplayFact]
    public void TheAtlasIsOneChannelAndDrawsGlyphsNotBoxes()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--scene 1 --seconds 1 --screenshot shot.png --report report.json --data-dir \"{dir}\" {Offline}", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        var text = r.Report!["text"]!;
        // A GL 3.3 context reads one channel as alpha: the start-up set fits in a few tens of megabytes.
        Assert.Equal(1, (int)text["atlasChannels"]!);
        Assert.True((double)text["atlasMB"]! < 40, $"the atlas takes {text["atlasMB"]} MB");
        Assert.True((bool)text["commonSetReady"]!);
        // The title "EVOSAUR": strokes light part of its box; a texture read without its coverage would fill it.
        var shot = PngImage.Load(Path.Combine(dir, "shot.png"));
        int lit = 0, area = 0;
        for (int y = 165; y < 232; y++)
            for (int x = 458; x < 822; x++, area++)
            {
                var (red, green, blue) = shot.Pixel(x, y);
                if (red > 180 && green > 110 && blue < 120) lit++;
            }
        Assert.InRange(lit / (double)area, 0.08, 0.6);
    }
}
