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
internal sealed class GameWorld : TestWorld
{
    public GameWorld(string? storePath = null, DateTime? now = null, int seed = 7)
        : base(new TestWorldOptions { Seed = seed, StorePath = storePath, Clock = new ManualClock(now ?? new DateTime(2024, 5, 1, 12, 0, 0)) })
    {
        Runtime.Screen.Width = 1920;
        Runtime.Screen.Height = 1080;
        Clock = Runtime.GetSystem<GameClock>();
        Audio = new RecordingAudioBackend();
        Runtime.GetSystem<AudioSystem>().Backend = Audio;
        GameContent.Register(Runtime);
    }

    public GameClock Clock { get; }
    public RecordingAudioBackend Audio { get; }
    public UIEventSystem Events => Runtime.GetSystem<UIEventSystem>();

    public static string NewStorePath() => TestFiles.NewStorePath();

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

    public UIManager Ui => UIManager.Instance ?? throw new InvalidOperationException("no UIManager");
    public GameApp App => GameApp.Instance ?? throw new InvalidOperationException("no GameApp");
}
