namespace Evosaur.Desktop.Host;

/// <summary>
/// <c>--load N@S</c>: at S seconds of real time, shows the game's loading screen for scene N with the run
/// start's 3 s hide delay, hiding the screens that showed, as the menu's start button does, so loads can be timed
/// without knowing the menu's layout.
/// </summary>
internal sealed class ScriptedLoad(int scene, float seconds)
{
    private const float HideDelay = 3f;
    private bool _done;

    public void Update(Evosaur.Engine.Runtime runtime)
    {
        if (_done || runtime.Time.RealTimeAsDouble + 1e-9 < seconds) return;
        _done = true;
        runtime.Log.Info($"Scripted load of scene {scene}.");
        if (UIManager.Instance is { IsDestroyed: false } ui && ui.Runtime == runtime)
        {
            // Like the start button: the menu goes, the loading screen comes.
            ui.HideAllUI();
            ui.ShowUI<LoadingUI>("LoadingUI", scene, HideDelay);
        }
        else
            runtime.Scenes.LoadAsync(scene);
    }
}
