using System.Globalization;
using System.Text.Json.Nodes;

namespace Evosaur.Desktop.Tests;

/// <summary>The whole game a newcomer meets, driven through the window's own input: menu, run, pause, menu, run.</summary>
[Collection(AloneCollection.Name)]
public class GamePathTests
{
    // Window pixels at 1280×720, from the top left.
    private const string Start = "640,427";
    private const string HudPause = "1203,57";
    private const string ReturnToMenu = "640,521";

    /// <summary>A screenshot and what the game must show then; a null scene is not checked (a load in flight).</summary>
    private sealed record Step(string Name, double At, int? Scene, int Powers, string[] Screens);

    // Wide margins: under software rendering a long frame slows game time, and the screens' delays run on it.
    private static readonly Step[] Steps =
    {
        new("menu", 5.5, 1, 5, new[] { "Main_UI" }),
        new("loading", 7, null, 4, new[] { "Main_UI", "LoadingUI" }), // the world may still be in preparation
        new("play", 13, 2, 4, Array.Empty<string>()),
        new("walked", 17, 2, 4, Array.Empty<string>()),
        new("pause", 18.5, 2, 4, new[] { "Pause_UI" }),
        new("back", 20, null, 4, new[] { "LoadingUI", "Pause_UI" }),
        new("menu-again", 24, 1, 4, new[] { "Main_UI" }),
        new("play-again", 31, 2, 3, Array.Empty<string>()),
    };

    [DisplayFact]
    public void StartScreenMenuRunWalkPauseMenuAndASecondRun()
    {
        var dir = HostProcess.NewWorkDir();
        var input = $"click {Start}@6;key W@13.5-16.5;click {HudPause}@17.5;click {ReturnToMenu}@19.5;click {Start}@24.5";
        var shots = string.Join(';', Steps.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.At}={s.Name}.png")));
        var r = HostProcess.Run($"--seconds 31.5 --report report.json --data-dir \"{dir}\" --input \"{input}\" --shots \"{shots}\"", dir,
            timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal(0, (int)r.Report!["log"]!["error"]!);

        var taken = r.Report["shots"]!.AsArray();
        Assert.Equal(Steps.Length, taken.Count);
        var at = new Dictionary<string, JsonNode>();
        for (int i = 0; i < Steps.Length; i++)
        {
            var want = Steps[i];
            var got = taken[i]!;
            at[want.Name] = got;
            string where = $"at {want.Name}: {got.ToJsonString()}";
            Assert.True((bool)got["Saved"]!, where);
            if (want.Scene != null) Assert.True(want.Scene == (int)got["Scene"]!, where);
            Assert.True(want.Powers == (int)got["Powers"]!, where);
            Assert.True(want.Screens.SequenceEqual(got["Screens"]!.AsArray().Select(n => (string)n!)), where);
            AssertNotBlank(Path.Combine(dir, want.Name + ".png"), want.Name);
        }

        // The dinosaur walked while W was held, and it is there again on the second run.
        var before = Position(at["play"]);
        var after = Position(at["walked"]);
        Assert.True(Distance(before, after) > 2f, $"the dinosaur stayed at {string.Join(", ", before)}");
        Assert.NotNull(at["play-again"]["Player"]);

        // Both runs became playable; the first press came within a few seconds of the menu.
        var path = r.Report["path"]!;
        Assert.True((double)path["menuShownSeconds"]! < 6, path.ToJsonString()); // before the scripted start press
        Assert.Equal(2, path["runStartSeconds"]!.AsArray().Count);
        Assert.True(path["playReadySeconds"]!.AsArray().Count >= 2, path.ToJsonString());
    }

    private static float[] Position(JsonNode shot) => shot["Player"]!.AsArray().Select(n => (float)n!).ToArray();

    private static float Distance(float[] a, float[] b) =>
        MathF.Sqrt((a[0] - b[0]) * (a[0] - b[0]) + (a[2] - b[2]) * (a[2] - b[2]));

    private static void AssertNotBlank(string file, string name)
    {
        var png = PngImage.Load(file);
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 6)
            for (int x = 0; x < png.Width; x += 6)
            {
                var (pr, pg, pb) = png.Pixel(x, y);
                colours.Add((pr >> 3) << 10 | (pg >> 3) << 5 | (pb >> 3));
            }
        Assert.True(colours.Count > 40, $"{name}: only {colours.Count} colours");
    }
}

/// <summary>Tests whose timing matters run after the others, one at a time, so no other window competes for the CPU.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
