using Evosaur.Engine;
using Evosaur.Game.Content;
using Oru;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

/// <summary>
/// A headless runtime with the start scene's boot object (and, when asked, the ad object), an in-memory Android
/// side and fresh process-wide state. Frames are 0.02 s.
/// </summary>
internal sealed class World : IDisposable
{
    public const float Frame = 0.02f;

    /// <summary>Settings that make no request at all: the fetches see an unconfigured host.</summary>
    public static readonly ChannelSettings Offline = new() { SwitchFileHost = "", IpLookupHost = "" };

    public sealed class Options
    {
        public bool Android = true;
        public string? Info = """{"mServertype":"public_server","mChannel":3,"mCompany":"C","mQQ":"Q"}""";
        public ChannelSettings Settings = Offline;
        public bool WithScreen = true;
        public bool WithAds;
        public AdParamScriptObject? Asset;
        public bool RegisterShippedAsset;
        public ManualClock? Clock;
        public Action<ADSDK, Admanager>? ConfigureAds;

        /// <summary>Fills the boot object's "Canvas" instead of the recording screen (the real startup screen).</summary>
        public Action<SceneObject>? FillCanvas;

        /// <summary>Registered at "广告参数SO" before the start scene builds.</summary>
        public AdParamScriptObject? ResourceAsset;

        /// <summary>More objects of the start scene, made inside its builder.</summary>
        public Action<Runtime>? MoreStartScene;

        /// <summary>Whether build index 1 is registered.</summary>
        public bool GameScene = true;

        /// <summary>File of the store; a fresh one when unset.</summary>
        public string? StorePath;
    }

    private World(Options o)
    {
        ProcessWide.ResetAll();
        ChannelSettings.Current = o.Settings;

        Platform = new FakePlatform { IsAvailable = o.Android, Info = o.Info };
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = 11,
            StorePath = o.StorePath ?? NewStorePath(),
            Platform = o.Android ? Platform : null,
            Clock = o.Clock,
            RethrowExceptions = true,
        });
        if (o.RegisterShippedAsset) AdParamAsset.Register(Runtime);
        if (o.ResourceAsset != null) Runtime.Resources.Register(AdParamScriptObject.ResourcePath, o.ResourceAsset);

        Runtime.Scenes.Register(0, PlatformMessage.SCENE_STARE, rt =>
        {
            Boot = BootObject.Create(rt, canvas =>
            {
                if (o.FillCanvas != null)
                {
                    o.FillCanvas(canvas);
                    return;
                }
                if (!o.WithScreen) return;
                Screen = canvas.AddComponent<RecordingStartupScreen>();
                Screen.Advise = rt.CreateObject("pag_Advise", canvas.Transform);
                Screen.Advise.SetActive(false);
                Screen.Boot = canvas.Transform.Parent!.SceneObject;
            });
            if (o.WithAds)
            {
                AdObject.Create(rt, (policy, entry) =>
                {
                    policy.adParamScriptObject = o.Asset;
                    o.ConfigureAds?.Invoke(policy, entry);
                });
            }
            o.MoreStartScene?.Invoke(rt);
        });
        if (o.GameScene) Runtime.Scenes.Register(1, PlatformMessage.SCENE_GAME, rt => rt.CreateObject("MenuThing"));
        Runtime.Scenes.LoadNow(0);
    }

    public static string NewStorePath() =>
        Path.Combine(Path.GetTempPath(), "evosaur-game-tests", Guid.NewGuid().ToString("N"), "store.json");

    public static World Create(Action<Options>? configure = null)
    {
        var o = new Options();
        configure?.Invoke(o);
        return new World(o);
    }

    public Runtime Runtime { get; }
    public FakePlatform Platform { get; }
    public SceneObject Boot { get; private set; } = null!;
    public RecordingStartupScreen? Screen { get; private set; }
    public Log Log => Runtime.Log;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, waiting on real time for background requests.</summary>
    public void StepUntil(Func<bool> done, double wallSeconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for the world");
            Runtime.Step(Frame);
            Thread.Sleep(2);
        }
    }

    /// <summary>Sends a text from the Android side to the receiver object; it arrives at the next frame.</summary>
    public void Post(string text) => Runtime.PostMessage(CommonSDKComponent.ReceiverName, "OnMessageFromPlatform2Velo", text);

    public void Reply(int id, int code) => Post($$"""{"iMsgId":{{id}},"iPararm1":{{code}}}""");

    public int LogMark() => Log.Entries.Count;

    public List<LogEntry> LogSince(int mark) => Log.Entries.Skip(mark).ToList();

    public List<string> TextsSince(int mark) => LogSince(mark).Select(e => e.Text).ToList();

    public void Dispose()
    {
        Runtime.Dispose();
        ProcessWide.ResetAll();
    }
}
