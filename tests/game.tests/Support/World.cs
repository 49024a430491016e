using Evosaur.Engine;
using Evosaur.Game.Content;
using Oru;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

/// <summary>
/// A headless runtime with the start scene's boot object (and, when asked, the ad object), an in-memory Android
/// side and fresh process-wide state. Frames are 0.02 s.
/// </summary>
internal sealed class World : TestWorld
{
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

        /// <summary>Answers the fetches; nothing in the game tests goes to the network.</summary>
        public InMemoryHttpService Http = new();

        /// <summary>Sends the fetches over a real client instead (the network fault tests, to loopback servers).</summary>
        public IHttpService? Network;

        /// <summary>File of the store; a fresh one when unset.</summary>
        public string? StorePath;
    }

    private World(Options o, FakePlatform platform)
        : base(new TestWorldOptions
        {
            Seed = 11,
            StorePath = o.StorePath,
            Platform = o.Android ? platform : null,
            Settings = o.Settings,
            Clock = o.Clock,
            Http = o.Network ?? o.Http,
        })
    {
        Platform = platform;
        Http = o.Http;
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

    /// <summary>A store path that tests share between worlds; removed when the test process ends.</summary>
    public static string NewStorePath() => TestFiles.NewStorePath();

    public static World Create(Action<Options>? configure = null)
    {
        var o = new Options();
        configure?.Invoke(o);
        return new World(o, new FakePlatform { IsAvailable = o.Android, Info = o.Info });
    }

    public FakePlatform Platform { get; }
    public InMemoryHttpService Http { get; }
    public SceneObject Boot { get; private set; } = null!;
    public RecordingStartupScreen? Screen { get; private set; }

    /// <summary>Sends a text from the Android side to the receiver object; it arrives at the next frame.</summary>
    public void Post(string text) => Runtime.PostMessage(CommonSDKComponent.ReceiverName, "OnMessageFromPlatform2Velo", text);

    public void Reply(int id, int code) => Post($$"""{"iMsgId":{{id}},"iPararm1":{{code}}}""");

    public int LogMark() => Log.Entries.Count;

    public List<LogEntry> LogSince(int mark) => Log.Entries.Skip(mark).ToList();

    public List<string> TextsSince(int mark) => LogSince(mark).Select(e => e.Text).ToList();
}
