using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>The game's statics (the live singletons, the prompt recycling) are per process: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game singletons";
}

/// <summary>A real runtime with the game's content registered, a store file of its own and a settable clock.</summary>
internal sealed class GameWorld : IDisposable
{
    public const float Frame = GameTime.FixedStep;

    private readonly bool _ownsStore;

    public GameWorld(string? storePath = null, DateTime? now = null, int seed = 7)
    {
        ProcessWide.ResetAll();
        _ownsStore = storePath == null;
        StorePath = storePath ?? NewStorePath();
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, StorePath = StorePath, RethrowExceptions = true });
        Runtime.Screen.Width = 1920;
        Runtime.Screen.Height = 1080;
        Clock = Runtime.GetSystem<GameClock>();
        Clock.Set(now ?? new DateTime(2024, 5, 1, 12, 0, 0));
        Audio = new RecordingAudioBackend();
        Runtime.GetSystem<AudioSystem>().Backend = Audio;
        GameContent.Register(Runtime);
    }

    public Runtime Runtime { get; }
    public string StorePath { get; }
    public GameClock Clock { get; }
    public RecordingAudioBackend Audio { get; }
    public UIEventSystem Events => Runtime.GetSystem<UIEventSystem>();

    public static string NewStorePath() => Path.Combine(Path.GetTempPath(), $"evosaur-game-{Guid.NewGuid():N}", "store.json");

    /// <summary>Builds the menu scene and runs its first frame (the game object's start step).</summary>
    public GameWorld WithMenu()
    {
        Runtime.Scenes.LoadNow(MenuScene.BuildIndex);
        Step();
        return this;
    }

    /// <summary>Registers a stand-in play scene at build index 2 with one marker object.</summary>
    public GameWorld WithPlayScene()
    {
        Runtime.Scenes.Register(2, "Play", r => r.CreateObject("PlayMarker"));
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public UIManager Ui => UIManager.Instance ?? throw new InvalidOperationException("no UIManager");
    public GameApp App => GameApp.Instance ?? throw new InvalidOperationException("no GameApp");

    /// <summary>Presses and releases the pointer at the middle of the control, as a tap does.</summary>
    public void Click(Component control)
    {
        var rect = RectTransform.Of(control.SceneObject).ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Events.Process(new[] { new PointerSample(0, centre, true) });
        Events.Process(new[] { new PointerSample(0, centre, false) });
        Events.Process(Array.Empty<PointerSample>());
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (!_ownsStore) return;
        var dir = Path.GetDirectoryName(StorePath)!;
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }
}
