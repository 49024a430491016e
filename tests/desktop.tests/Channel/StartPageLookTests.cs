/*
 * Starts the host on scene 0, lets it save screenshots, and judges the page's layout from single
 * pixels. Colour tests tell the green splash and channel tile from the cream agreement card. Scans
 * along columns and rows then measure whether they stay apart.
 */
namespace Evosaur.Desktop.Tests;

public class StartPageLookTests
{
    /// <summary>
    /// Sends the switch-file request to this machine, so the page's look does not hang on a remote
    /// reply.
    /// </summary>
    private const string Offline = "--switch-host http://127.0.0.1:9";

    /// <summary>
    /// Brightness from 0 to 765; the seam tolerance of 3 is measured on this sum.
    /// </summary>
    private static int Sum(PngImage p, int x, int y)
    {
        var (r, g, b) = p.Pixel(x, y);
        return r + g + b;
    }

    private static bool Green((byte r, byte g, byte b) c) => c.g > c.r + 40 && c.g > c.b + 15;

    private static bool Cream((byte r, byte g, byte b) c) => c.r > 235 && c.g > 225 && c.b > 205;

    [DisplayFact]
    public void TheBackdropHasNoSeamLines()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--scene 0 --seconds 0.3 --frame-shots 1 --data-dir \"{dir}\" {Offline}", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        var png = PngImage.Load(Path.Combine(dir, "frame-1.png"));
        // Columns beside the card, through the ridges: no single row darker or lighter than both neighbours.
        foreach (int x in new[] { 150, 1250 })
            for (int y = 301; y < 700; y++)
            {
                int above = Sum(png, x, y - 1), here = Sum(png, x, y), below = Sum(png, x, y + 1);
                // A steady gradient such as 600, 590, 580 passes because the middle lies between
                // its neighbours; 600, 596, 601 fails because 596 is below 600 - 3.
                Assert.False(here < Math.Min(above, below) - 3 || here > Math.Max(above, below) + 3,
                    $"a seam at ({x}, {y}): {above} {here} {below}");
            }
    }

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void TheSplashPlaceholderLeavesTheAgreementCardAndTheChannelTileClear(int w, int h)
    {
        var dir = HostProcess.NewWorkDir();
        // The agreement link at the lower right; the splash shows from about 0.5 s for 3 s.
        float u = h / 1080f;
        // Offsets are in units of a 1080-row page, scaled by u. At 1280x720 the click lands on
        // (1106, 664), at 800x600 on (655, 553).
        int lx = (int)(w - 260 * u), ly = (int)(h - 84 * u);
        var r = HostProcess.Run($"--scene 0 --size {w}x{h} --seconds 1.6 --click {lx},{ly}@1 --screenshot agree.png --data-dir \"{dir}\" {Offline}", dir);
        Assert.True(r.ExitCode == 0, r.Output);

        // Down the middle: the splash (green), then a strip of dimmed page, then the card (cream).
        var agree = PngImage.Load(Path.Combine(dir, "agree.png"));
        // Keeps the last green row and the first cream row of the upper half. A value left at -1
        // means the colour was not found, and fails an assertion below.
        int splashBottom = -1, cardTop = -1;
        for (int y = 0; y < h / 2; y++)
        {
            var c = agree.Pixel(w / 2, y);
            if (Green(c)) splashBottom = y;
            if (cardTop < 0 && Cream(c)) cardTop = y;
        }
        Assert.True(splashBottom > 0, "no splash placeholder at the top");
        Assert.True(cardTop > splashBottom + 4, $"the splash reaches row {splashBottom}, the card starts at {cardTop}");

        // Along the channel tile's middle row, with no agreement open: splash and tile are apart.
        var plain = HostProcess.NewWorkDir();
        var r2 = HostProcess.Run($"--scene 0 --size {w}x{h} --seconds 1.2 --screenshot splash.png --data-dir \"{plain}\" {Offline}", plain);
        Assert.True(r2.ExitCode == 0, r2.Output);
        var splash = PngImage.Load(Path.Combine(plain, "splash.png"));
        int row = (int)(110 * u);
        // Counts green stretches from the middle to the right edge. A gap is recorded only when
        // green returns, so the margin after the last stretch is ignored: green, 12 other pixels,
        // green gives two runs and a widest gap of 12.
        int runs = 0, gap = 0, widestGap = 0;
        bool inGreen = false;
        for (int x = w / 2; x < w; x++)
        {
            bool g = Green(splash.Pixel(x, row));
            if (g && !inGreen) runs++;
            if (!g && runs > 0) gap++;
            if (g) { widestGap = Math.Max(widestGap, gap); gap = 0; }
            inGreen = g;
        }
        Assert.True(runs >= 2, $"splash and tile run together on row {row}");
        Assert.True(widestGap >= 8, $"only {widestGap} px between the splash and the tile");
    }
}
