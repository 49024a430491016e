using Evosaur.Desktop.Channel;
using Evosaur.Desktop.Demos;
using Evosaur.Engine;
using Evosaur.Game.Content;
using Oru;
using Oru.ADParam;

namespace Evosaur.Desktop.Host;

/// <summary>Creates the runtime both hosts share: options, scenes, and the first scene.</summary>
internal static class HostRuntime
{
    /// <summary>Checks the options the stand-ins read, so a bad value fails before anything opens.</summary>
    public static void Validate(HostOptions options)
    {
        StandInOptions.From(options);
        RemoteHosts.Settings(options);
    }

    /// <summary>The newcomer's path of the runtime made last; the hosts feed it once a frame.</summary>
    public static PathMilestones Milestones { get; private set; } = new();

    private static LogFile? _logFile;

    public static Runtime Create(HostOptions options, IInputSource? devices = null)
    {
        var storePath = options.DataDir != null ? KeyValueStore.PathInFolder(options.DataDir) : null;
        ChannelSettings.Current = RemoteHosts.Settings(options);
        var platform = new PlatformStandIn(StandInOptions.From(options));
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            StorePath = storePath,
            EchoLogToConsole = true,
            Platform = platform,
            // A window keeps drawing the loading screen while the next scene is prepared on a worker thread;
            // headless runs stay frame-exact.
            LoadInBackground = !options.Headless,
            // Its build too, a piece per frame behind the loading screen, unless frames must stay exact (--steady).
            BuildOverFrames = !options.Headless && !options.Steady,
        });
        runtime.Screen.Width = options.Width;
        runtime.Screen.Height = options.Height;
        IPointerSource pointers = new InputPointerSource(runtime.Input);
        if (options.Clicks.Count > 0) pointers = new ScriptedClicks(pointers, runtime, options.Clicks);
        runtime.GetSystem<UIEventSystem>().Source = pointers;
        if (options.Keys.Count > 0 || options.MouseMoves.Count > 0 || options.Unfocus.Count > 0)
            devices = new ScriptedDevices(devices, runtime) { Keys = options.Keys, Moves = options.MouseMoves, Unfocused = options.Unfocus };
        runtime.Input.Source = options.InputScript.Count > 0 ? new ScriptedWindowInput(devices, runtime, options.InputScript) : devices;
        runtime.Input.SimulateTouchWithMouse = options.Touch;
        platform.Attach(runtime);
        DemoScenes.Register(runtime);
        // The game's start scene takes build index 0 from the demo, which stays reachable as "demo".
        GameContent.Register(runtime);
        if (options.AdsOn && runtime.Resources.Load<AdParamScriptObject>(AdParamScriptObject.ResourcePath) is { } ads)
        {
            ads.BlackWhiteOpen = true;
            runtime.Log.Info("Governed adverts are on (--ads on).");
        }
        _logFile = LogFile.Open(LogFile.DataFolder(options.DataDir), runtime.Log);
        var milestones = new PathMilestones();
        runtime.ReportSections["path"] = milestones.Report;
        Milestones = milestones;
        if (options.ReflectionResolution is { } mirror)
            runtime.Resources.Register(WaterQuality.Path, new WaterQuality { ReflectionResolution = mirror });
        return runtime;
    }

    /// <summary>Loads the scene named on the command line, or build index 0.</summary>
    public static bool LoadFirstScene(Runtime runtime, HostOptions options)
    {
        var which = options.Scene ?? "0";
        var scene = runtime.Scenes.Resolve(which);
        if (scene == null)
        {
            var known = string.Join(", ", runtime.Scenes.Registered.Select(s => s.BuildIndex >= 0 ? $"{s.BuildIndex} ({s.Name})" : s.Name));
            Console.Error.WriteLine($"No scene \"{which}\". Known scenes: {known}.");
            return false;
        }
        runtime.Scenes.LoadNow(scene);
        return true;
    }

    public static int Finish(Runtime runtime, HostOptions options, FrameStats stats, int exitCode)
    {
        if (exitCode == 0 && runtime.CallbackExceptions > 0)
        {
            Console.Error.WriteLine($"{runtime.CallbackExceptions} exception(s) in game callbacks; see the log.");
            exitCode = 3;
        }
        runtime.Store.Save();
        if (options.ReportPath != null)
        {
            try
            {
                RunReport.Write(options.ReportPath, RunReport.Build(runtime, stats, exitCode));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Could not write the report {options.ReportPath}: {e.Message}");
                if (exitCode == 0) exitCode = 1;
            }
        }
        runtime.Dispose();
        _logFile?.Dispose();
        _logFile = null;
        return exitCode;
    }
}
