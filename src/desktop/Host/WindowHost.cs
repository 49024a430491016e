using System.Diagnostics;
using Evosaur.Desktop.Audio;
using Evosaur.Desktop.InputDevices;
using Evosaur.Desktop.Overlay;
using Evosaur.Desktop.Rendering;
using Evosaur.Engine;
using Evosaur.Game.Content;
using Raylib_cs;

namespace Evosaur.Desktop.Host;

/// <summary>Runs the game in a resizable window: step the runtime by real time, draw it, pace to 60 frames a second.</summary>
internal sealed class WindowHost(HostOptions options)
{
    private const double TargetFrameSeconds = 1.0 / 60.0;

    /// <summary>Time a frame after a scene's build spends making the new world's physics bodies.</summary>
    private const double BodiesBudgetMs = 25.0;

    /// <summary>Real time after which the physics warm-up starts on a worker.</summary>
    private const double WarmUpAfterSeconds = 0.5;

    /// <summary>Time a frame spends on a scene's build spread over frames (each piece runs whole).</summary>
    private const double BuildBudgetMs = 25.0;

    public int Run()
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 4;
        }
        NativeAllocator.Tune();
        GameContent.MakeAheadForStart();
        // The runtime (content, the channel stand-in, the first screens' pictures) needs no window: it is made
        // while the window and its GL open.
        var creating = Task.Run(() => HostRuntime.Create(options, new RaylibInputSource()));
        var stats = new FrameStats();
        int exit = 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool opened = OpenWindow(out var gl);
        Runtime runtime;
        try
        {
            runtime = creating.GetAwaiter().GetResult();
        }
        catch
        {
            if (opened) Raylib.CloseWindow();
            throw;
        }
        if (gl.Msaa) runtime.Log.Info($"Drawing with {gl.Renderer}, 4x MSAA.");
        if (!opened)
        {
            Console.Error.WriteLine("Could not open a window: the display has no OpenGL 3.3. Run without a window (--headless), or under a virtual display (xvfb-run -a …).");
            runtime.Dispose();
            return 4;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        runtime.Log.Info("Window open.");
        var audio = new RaylibAudioBackend { Log = runtime.Log.Warning };
        if (audio.Init()) runtime.GetSystem<AudioSystem>().Backend = audio;
        var renderer = new SceneRenderer { RenderScale = options.RenderScale ?? 1f, Log = runtime.Log.Info };
        // Frames that must come out the same every run do not wait on a worker for the far props' coarser meshes.
        renderer.StaticLods.BuildInline = options.Steady;
        renderer.Shadows.Enabled = options.Shadows;
        // Only a software GL lowers the scale by itself, and only while frames are over budget.
        var governor = options.RenderScale == null && gl.Software ? new RenderScaleGovernor() : null;
        runtime.ReportSections["render"] = () => new Dictionary<string, object>
        {
            ["glRenderer"] = gl.Renderer,
            ["softwareRenderer"] = gl.Software,
            ["msaa"] = gl.Msaa,
            ["renderScale"] = renderer.RenderScale,
            ["renderScaleAuto"] = governor != null,
            ["drawCallsLastFrame"] = renderer.DrawCallsLastFrame,
            ["trianglesLastFrame"] = renderer.TrianglesLastFrame,
            ["staticChunks"] = renderer.StaticChunks,
            ["staticRenderers"] = renderer.StaticRenderers,
            ["staticRebuilds"] = renderer.StaticRebuilds,
            ["staticLevelsBuilt"] = renderer.StaticLods.Built,
            ["staticDrawsByLevel"] = renderer.StaticLods.DrawsByLevel,
            ["uniformSets"] = renderer.UniformSets,
            ["lakeShaderDraws"] = renderer.Materials.LakeDraws,
            ["plainShaderDraws"] = renderer.Materials.PlainDraws,
            ["mirrorMsLastFrame"] = Math.Round(renderer.Reflections.MillisecondsLastFrame, 2),
            ["mirrorTrianglesLastFrame"] = renderer.Reflections.TrianglesLastFrame,
            // Mean milliseconds per frame after loads, by pass (with --pass-sync each includes its drawing).
            ["passMs"] = renderer.Passes.MeanMs(),
            ["passTriangles"] = renderer.Passes.MeanTriangles(),
            ["passDraws"] = renderer.Passes.MeanDraws(),
            ["passFrames"] = renderer.Passes.Frames,
            ["creatureDrawsByLevel"] = renderer.CreatureDrawsByLevel,
            ["passSync"] = renderer.Passes.WaitForGpu,
        };
        var ui = new UiRenderer(options.FontPath ?? Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "WenQuanYiMicroHei.ttf"), runtime.Log.Warning);
        runtime.Resources.Trimmed += renderer.OnResourcesTrimmed;
        runtime.ReportSections["reflection"] = renderer.Reflections.Report;
        runtime.ReportSections["offFrameBuilds"] = () => renderer.OffFrameReport();
        renderer.Reflections.WaitForGpu = options.ReflectionAB;
        renderer.Passes.WaitForGpu = options.PassSync;
        runtime.ReportSections["shadows"] = () => new
        {
            enabled = renderer.Shadows.Enabled,
            blobsLastFrame = renderer.Shadows.LastCount,
        };
        runtime.ReportSections["text"] = () => new
        {
            font = ui.Font.FontFile,
            atlasGlyphs = ui.Font.GlyphCount,
            atlasSize = ui.Font.AtlasSize,
            atlasChannels = ui.Font.AtlasChannels,
            atlasMB = Math.Round(ui.Font.AtlasBytes / (1024.0 * 1024.0), 1),
            commonSetReady = ui.Font.CommonSetReady,
            missingGlyphsDrawn = ui.Font.MissingGlyphsDrawn,
            textsHeld = ui.Font.TextsHeld,
        };
        try
        {
            if (!HostRuntime.LoadFirstScene(runtime, options)) exit = 1;
            else exit = Loop(runtime, renderer, ui, stats, governor);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Unhandled exception: {e}");
            exit = 2;
        }
        finally
        {
            ui.Dispose();
            renderer.Dispose();
            runtime.GetSystem<AudioSystem>().Backend = new SilentAudioBackend();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        return HostRuntime.Finish(runtime, options, stats, exit);
    }

    /// <summary>
    /// Opens the window without multisampling, reads which GL draws, and reopens it with 4× MSAA when that is
    /// wanted: on a hardware GL by default, on a software one only when asked (it costs a third of the frame there).
    /// </summary>
    private bool OpenWindow(out (string Renderer, bool Software, bool Msaa) gl)
    {
        gl = ("", false, false);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Evosaur");
        if (!Raylib.IsWindowReady()) return false;
        string name = GlInfo.Renderer();
        bool software = GlInfo.IsSoftware(name);
        bool msaa = options.Msaa == "on" || (options.Msaa == "auto" && !software);
        gl = (name, software, false);
        if (!msaa) return true;
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Evosaur");
        if (!Raylib.IsWindowReady()) return false;
        gl = (name, software, true);
        return true;
    }

    private int Loop(Runtime runtime, SceneRenderer renderer, UiRenderer ui, FrameStats stats, RenderScaleGovernor? governor)
    {
        var phases = new LoadPhases();
        runtime.ReportSections["window"] = () => phases.ToJson(runtime);
        runtime.ReportSections["codeWarmUp"] = CodeWarmUp.Report;
        var load = options.ScriptedLoad is { } l ? new ScriptedLoad(l.Scene, l.Seconds) : null;
        double? seconds = options.Seconds ?? (options.ScreenshotPath != null ? 3.0 : (double?)null);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        var work = new Stopwatch();
        var timed = new TimedShots(options.Shots);
        if (options.Shots.Count > 0) runtime.ReportSections["shots"] = () => timed.Done;
        var clicks = runtime.GetSystem<UIEventSystem>().Source as ScriptedClicks;
        int drawn = 0;
        int? clickDrawn = null;
        var windowChanges = new WindowEvents(options.WindowChanges);
        var hold = new LoadFrameHold();
        runtime.ReportSections["loadFramesHeld"] = () => hold.Held;
        // The frame that built a scene is not played time: rather than a third of a second of physics steps at once,
        // the frames after it make the new world's physics bodies, a slice each with the world frozen (no step,
        // the loading screen drawn between), then one frame runs no fixed step, and play resumes after it.
        bool built = false, bodiesPending = false, resume = false;
        runtime.Scenes.SceneLoaded += _ => built = true;
        bool loadSeen = false;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float frame = options.Steady ? (float)TargetFrameSeconds : (float)(now - last);
            if (resume) frame = 0f;
            last = now;
            work.Restart();
            renderer.Passes.BeginFrame();

            foreach (var line in windowChanges.ApplyDue(runtime.Time.RealTimeAsDouble)) runtime.Log.Info(line);
            // A minimised window can report 0x0: keep the last real size, so layout and cameras never divide by 0.
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            if (width > 0 && height > 0)
            {
                runtime.Screen.Width = width;
                runtime.Screen.Height = height;
            }
            runtime.Screen.HasFocus = Raylib.IsWindowFocused();
            var clickBefore = clicks?.LastClickFrame;
            bool loading = LoadPhases.Loading(runtime);
            bool step = true;
            if (runtime.Scenes.IsBuilding)
            {
                // The same frozen frames for a build spread over frames: its pieces, then its objects' Awake calls.
                runtime.Scenes.ContinueBuild(BuildBudgetMs);
                step = false;
            }
            else if (bodiesPending)
            {
                // Nothing runs until they are all made, so the world starts as if they had been made at once.
                bodiesPending = !PhysicsWorld.Of(runtime).BuildPendingBodies(BodiesBudgetMs);
                // Made with time to spare (a scene with few bodies): the frame of no fixed step follows at once.
                step = !bodiesPending && work.Elapsed.TotalMilliseconds < BodiesBudgetMs / 2;
                if (step) frame = 0f;
                else resume = !bodiesPending;
            }
            if (step)
            {
                load?.Update(runtime);
                runtime.Step(frame);
                resume = false;
            }
            if (built)
            {
                // A steady run keeps its fixed frames (tests count them).
                bodiesPending = !options.Steady;
                built = false;
            }
            double stepMs = work.Elapsed.TotalMilliseconds;
            renderer.Passes.Mark(PassTimings.Pass.Step);
            ApplyCursor(runtime);
            HostRuntime.Milestones.Observe(runtime);
            ApplyWindowMode(runtime);
            bool snap = runtime.Input.GetKeyDown(Key.F12);

            if (options.ReflectionAB) renderer.Reflections.Skip = stats.Frames / 30 % 2 == 1;
            Raylib.BeginDrawing();
            // A frame that cannot keep the last picture runs no build of its own behind the loading screen.
            renderer.FramePresents = !hold.CanHold;
            renderer.Draw(runtime, work.Elapsed.TotalMilliseconds);
            bool done = seconds != null && runtime.Time.RealTimeAsDouble + 1e-9 >= seconds.Value;
            bool mustShow = done || snap || options.Steady || options.FrameShots != null || timed.Peek(runtime.Time.RealTimeAsDouble);
            if (hold.Hold(runtime.RenderSettings.ViewCovered, work.Elapsed.TotalMilliseconds, mustShow))
            {
                // The window keeps showing the last loading screen; what the warm-up drew is cleared next frame.
                Rlgl.DrawRenderBatchActive();
                Raylib.PollInputEvents();
                EndFrame(runtime, renderer, stats, phases, governor, work, loading, ref loadSeen, drawn, held: true, stepMs);
                continue;
            }
            ui.Draw(runtime);
            renderer.Passes.Mark(PassTimings.Pass.Ui);
            drawn++;
            if (clicks != null && clicks.LastClickFrame != clickBefore) clickDrawn = drawn;
            if (options.FrameShots is { } shots)
                foreach (var name in shots.Due(drawn, clickDrawn))
                    SaveScreenshot(name, runtime);
            if (done && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath, runtime);
            if (snap) PlayerScreenshot(runtime);
            if (timed.Due(runtime.Time.RealTimeAsDouble) is { } shot)
            {
                bool saved = SaveScreenshot(shot.File, runtime);
                timed.Done.Add(TimedShots.Note(runtime, runtime.Time.RealTimeAsDouble, Path.GetFullPath(shot.File), saved));
            }
            Raylib.EndDrawing();
            EndFrame(runtime, renderer, stats, phases, governor, work, loading, ref loadSeen, drawn, held: false, stepMs);
            if (done) break;

            if (!options.Uncapped && !options.Steady)
            {
                double spare = TargetFrameSeconds - (clock.Elapsed.TotalSeconds - now);
                if (spare > 0.001) Thread.Sleep(TimeSpan.FromSeconds(spare));
            }
        }
        return 0;
    }

    /// <summary>The frame's accounting, for a presented frame and for one that kept the last picture alike.</summary>
    private void EndFrame(Runtime runtime, SceneRenderer renderer, FrameStats stats, LoadPhases phases, RenderScaleGovernor? governor,
        Stopwatch work, bool loading, ref bool loadSeen, int drawn, bool held, double stepMs)
    {
        renderer.Passes.Mark(PassTimings.Pass.Present);
        double ms = work.Elapsed.TotalMilliseconds;
        stats.Add(ms);
        loading |= LoadPhases.Loading(runtime);
        // Like the report's afterLoad: the play after a load, not the menu before it.
        loadSeen |= loading;
        renderer.Passes.EndFrame(loadSeen && !loading);
        phases.Add(ms, stepMs, loading, renderer.IsWarm, runtime, renderer.WarmMsLastFrame, held);
        // Once the start-up's first frames are up, not among them: the physics code compiles on a worker for the
        // first load.
        if (runtime.Time.RealTimeAsDouble >= WarmUpAfterSeconds) PhysicsWarmUp.Start();
        // After the first frame, so the cold start is not slowed: the rest of the game's code compiles on a
        // worker while the menu runs, not in the new world's first steps and draws.
        if (drawn == 1 && !held) CodeWarmUp.StartForGame();
        if (governor != null)
        {
            governor.Observe(ms, !loading, renderer.Passes.FrameMs(PassTimings.Pass.Upscale) + renderer.Passes.FrameMs(PassTimings.Pass.Present));
            renderer.RenderScale = governor.Scale;
        }
        if (options.ReflectionAB) renderer.Reflections.CountFrame(ms);
    }

    private bool _cursorLocked;

    /// <summary>Hides and holds the pointer while the game asks for mouse look; gives it back otherwise.</summary>
    private void ApplyCursor(Runtime runtime)
    {
        bool want = runtime.Screen.CursorLocked && runtime.Screen.HasFocus;
        if (want == _cursorLocked) return;
        _cursorLocked = want;
        if (want) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    /// <summary>Follows the fullscreen setting (F11, Alt+Enter, the settings panel): borderless over the whole display, or the window.</summary>
    private void ApplyWindowMode(Runtime runtime)
    {
        bool want = runtime.GetSystem<GameSettings>().Fullscreen;
        if (want == _fullscreenApplied) return;
        // Only on a change of the setting: a display that refuses the mode must not be asked every frame.
        _fullscreenApplied = want;
        if (want != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        runtime.Log.Info(want ? "Fullscreen." : "Windowed.");
    }

    private bool _fullscreenApplied;

    /// <summary>F12: a PNG in the user's pictures folder (else the data folder), and a notice saying where.</summary>
    private void PlayerScreenshot(Runtime runtime)
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        var folder = !string.IsNullOrEmpty(pictures) && Directory.Exists(pictures)
            ? Path.Combine(pictures, "Evosaur")
            : Path.Combine(LogFile.DataFolder(options.DataDir), "screenshots");
        var file = Path.Combine(folder, $"evosaur-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        ScreenNotice.Show(runtime, SaveScreenshot(file, runtime) ? "截图已保存：" + file : "截图没能保存（见日志）");
    }

    private static bool SaveScreenshot(string path, Runtime runtime)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Could not save the screenshot {full}: {e.Message}");
            return false;
        }
        // 2D drawing is batched: flush it, or the picture misses the overlay.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok) runtime.Log.Info($"Screenshot saved to {full}.");
        else runtime.Log.Error($"Could not save the screenshot {full}.");
        return ok;
    }
}
