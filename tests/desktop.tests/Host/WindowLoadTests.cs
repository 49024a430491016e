namespace Evosaur.Desktop.Tests;

public class WindowLoadTests
{
    /// <summary>
    /// From the menu through the loading screen into the world, as a player goes, with the window's report. Real
    /// time, not steady frames: the world is prepared on a worker in wall-clock time.
    /// </summary>
    [DisplayFact]
    public void AWindowedLoadIsReportedPhaseByPhaseAndEndsInTheWorld()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--scene 1 --load 2@0.5 --seconds 12 --screenshot shot.png --report report.json --data-dir \"{dir}\"", dir, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.Output);
        var rep = r.Report!;
        Assert.Equal("Play", (string)rep["activeScene"]!["name"]!);
        var w = rep["window"]!;
        Assert.True((long)w["beforeLoad"]!["frames"]! > 0);
        Assert.True((long)w["load"]!["frames"]! > 0);
        Assert.True((long)w["afterLoad"]!["frames"]! > 0, "the loading screen went away");
        Assert.True((double)w["firstFrameMs"]! > 0);
        Assert.True((double)w["peakWorkingSetMB"]! > 0);
        var load = w["sceneLoads"]!.AsArray().Single(l => (string)l!["scene"]! == "Play")!;
        Assert.True((double)load["buildMs"]! > 0);
        Assert.NotNull(load["loadMs"]);
        // The game's code was compiled on a worker during the run, every method of it.
        var warm = rep["codeWarmUp"]!;
        Assert.True((bool)warm["done"]!, warm.ToJsonString());
        Assert.True((long)warm["prepared"]! > 5000 && (long)warm["failed"]! == 0, warm.ToJsonString());

        var render = rep["render"]!;
        if ((bool)render["softwareRenderer"]!) Assert.False((bool)render["msaa"]!);
        // Trees, rocks and bushes come in per-chunk draws: a few props to a draw.
        long chunks = (long)render["staticChunks"]!, props = (long)render["staticRenderers"]!;
        Assert.True(chunks > 10 && props > 2 * chunks, $"{props} props in {chunks} chunks");
        Assert.True((long)render["drawCallsLastFrame"]! < props, $"{render["drawCallsLastFrame"]} draws for {props} props");
        // The pass split covers the same frames as the after-load figures, and the whole of each.
        var after = w["afterLoad"]!;
        Assert.Equal((long)after["frames"]!, (long)render["passFrames"]!);
        double passSum = render["passMs"]!.AsObject().Sum(p => (double)p.Value!);
        double mean = (double)after["meanFrameMs"]!;
        Assert.True(Math.Abs(passSum - mean) < 0.02 * mean + 0.05, $"passes {passSum} ms, frame {mean} ms");
        var passTriangles = render["passTriangles"]!;
        Assert.True((long)passTriangles["terrain"]! > 0 && (long)passTriangles["creatures"]! > 0, passTriangles.ToJsonString());
        // The far herds are drawn with fewer triangles, the near ones whole.
        var levels = render["creatureDrawsByLevel"]!.AsArray().Select(l => (long)l!).ToArray();
        Assert.True(levels[0] > 0 && levels.Skip(1).Sum() > 0, string.Join(", ", levels));

        var png = PngImage.Load(Path.Combine(dir, "shot.png"));
        // Across the top: a dinosaur walking past the camera may hide one spot of the sky, not most of them.
        var sky = new[] { 80, 360, 640, 920, 1200 }.Select(x => png.Pixel(x, 20)).ToArray();
        Assert.True(sky.Count(p => p.b > p.r + 40) >= 3, $"sky {string.Join(", ", sky)}");
        var grass = png.Pixel(640, 690);
        Assert.True(grass.g > grass.r && grass.g > grass.b, $"ground {grass}");
    }

    /// <summary>
    /// A first run on a new machine: with an empty shader cache, a software GL's costly pixel builds of the warm-up
    /// are made on the worker's shared context, and the window's own draws then find them built.
    /// </summary>
    [DisplayFact]
    public void WithAnEmptyShaderCacheTheWarmUpsBuildsAreMadeOnTheWorker()
    {
        var dir = HostProcess.NewWorkDir();
        var cache = Path.Combine(dir, "shader-cache");
        Directory.CreateDirectory(cache);
        var r = HostProcess.Run($"--scene 1 --load 2@0.5 --seconds 9 --uncapped --report report.json --data-dir \"{dir}\"", dir, timeoutSeconds: 240,
            environment: new Dictionary<string, string?> { ["MESA_SHADER_CACHE_DIR"] = cache });
        Assert.True(r.ExitCode == 0, r.Output);
        var rep = r.Report!;
        if (!((string)rep["render"]!["glRenderer"]!).Contains("llvmpipe", StringComparison.Ordinal)) return;
        Assert.Contains("Draw code is built on a worker's shared GL context", r.Output);
        var builds = rep["offFrameBuilds"]!;
        Assert.False((bool)builds["failed"]!, builds.ToJsonString());
        Assert.True((long)builds["built"]! > 0, builds.ToJsonString());
        // Most of what it built, the window's draws took from the cache instead of building it again.
        Assert.True((long)builds["served"]! > (long)builds["missed"]!, builds.ToJsonString());
        // The lakes' build too, the costliest: most of its steps find the workers' builds rather than build in the
        // frame (a busy machine may leave a few to the frame; none were ever found before the builds used copies).
        long lakesServed = (long)builds["lakesServed"]!, lakesMissed = (long)builds["lakesMissed"]!;
        Assert.True(lakesServed > lakesMissed, builds.ToJsonString());
        Assert.Equal("Play", (string)rep["activeScene"]!["name"]!);
    }

    [DisplayFact]
    public void AtHalfRenderScaleTheWorldStillFillsTheWindow()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--scene 2 --seconds 2 --steady --render-scale 0.5 --screenshot shot.png --report report.json --data-dir \"{dir}\"", dir, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal(0.5, (double)r.Report!["render"]!["renderScale"]!);
        var png = PngImage.Load(Path.Combine(dir, "shot.png"));
        Assert.Equal(1280, png.Width);
        var sky = png.Pixel(1270, 10);
        Assert.True(sky.b > sky.r + 40, $"sky at the top right {sky}");
        var grass = png.Pixel(1270, 710);
        Assert.True(grass.g > grass.r && grass.g > grass.b, $"ground at the bottom right {grass}");
    }
}
