using Evosaur.Engine;

namespace Evosaur.Desktop.Host;

/// <summary>
/// When a newcomer's path reached its steps, in real seconds since the first frame: the menu first shown, each run's
/// start press, the play scene switched in, and the play scene ready to play (its loading screen gone, time running).
/// </summary>
public sealed class PathMilestones
{
    private bool _menuSeen;
    private bool _loading;
    private bool _playing;

    public double? MenuShown { get; private set; }
    public List<double> RunStarts { get; } = new();
    public List<double> PlayReady { get; } = new();
    public List<double> PlaySceneActive { get; } = new();
    private bool _inPlayScene;

    public void Observe(Runtime runtime)
    {
        double now = runtime.Time.RealTimeAsDouble;
        var ui = UIManager.Instance;
        if (ui == null || ui.Runtime != runtime) return;
        bool menu = ui.Find("Main_UI") is { SceneObject.ActiveInHierarchy: true };
        bool loading = ui.Find("LoadingUI") is { SceneObject.ActiveInHierarchy: true };
        if (menu && !_menuSeen)
        {
            _menuSeen = true;
            MenuShown = now;
            runtime.Log.Info("Menu shown.");
        }
        if (loading && !_loading && menu)
        {
            RunStarts.Add(now);
            runtime.Log.Info("Run started.");
        }
        _loading = loading;
        bool inPlay = runtime.Scenes.ActiveBuildIndex == 2;
        if (inPlay && !_inPlayScene)
        {
            PlaySceneActive.Add(now);
            runtime.Log.Info("Play scene active.");
        }
        _inPlayScene = inPlay;
        bool playing = runtime.Scenes.ActiveBuildIndex == 2 && !loading && runtime.Time.TimeScale > 0f;
        if (playing && !_playing)
        {
            PlayReady.Add(now);
            runtime.Log.Info("Run playable.");
        }
        _playing = playing;
    }

    public object Report() => new
    {
        menuShownSeconds = Round(MenuShown),
        runStartSeconds = RunStarts.Select(v => Math.Round(v, 3)).ToArray(),
        playSceneActiveSeconds = PlaySceneActive.Select(v => Math.Round(v, 3)).ToArray(),
        playReadySeconds = PlayReady.Select(v => Math.Round(v, 3)).ToArray(),
    };

    private static double? Round(double? v) => v is { } x ? Math.Round(x, 3) : null;
}
