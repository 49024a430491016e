using Evosaur.Engine;

/// <summary>
/// What desktop players expect around the game's own screens: Esc and a lost window focus pause a run (Esc again
/// resumes, or closes the settings panel first), F11 and Alt+Enter switch between window and fullscreen, and the
/// volume settings reach the sound. Lives with the screen manager for the whole game.
/// </summary>
public class DesktopControls : Component
{
    private bool _hadFocus = true;

    protected override void Update()
    {
        var settings = Runtime.GetSystem<GameSettings>();
        ApplyVolumes(settings);

        var input = Runtime.Input;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) settings.Fullscreen = !settings.Fullscreen;

        bool focus = Runtime.Screen.HasFocus;
        bool lostFocus = _hadFocus && !focus;
        _hadFocus = focus;
        if (lostFocus && InRun() && Time.TimeScale > 0f) Pause();

        if (input.GetKeyDown(Key.Escape)) OnEscape();
    }

    private void OnEscape()
    {
        var ui = UIManager.Instance;
        if (ui == null || ui.Runtime != Runtime) return;
        if (ui.Find(SettingsUI.ScreenName) is SettingsUI { SceneObject.ActiveSelf: true } panel)
        {
            if (panel.Rebinding == null && panel.KeyTakenFrame != Runtime.Input.FrameCount) panel.Hide();
            return;
        }
        if (ui.Find("Pause_UI") is Pause_UI { SceneObject.ActiveSelf: true } pause)
        {
            pause.ResumeGame();
            return;
        }
        // A stopped clock means a question is open (the revive); pausing over it would restart time on resume.
        if (InRun() && Time.TimeScale > 0f) Pause();
    }

    /// <summary>A run is on: the play scene's manager is live and no loading screen covers it.</summary>
    private bool InRun()
    {
        if (ParameterManager.Instance is not { IsDestroyed: false } pm || pm.Runtime != Runtime) return false;
        return UIManager.Instance?.Find("LoadingUI") is not { SceneObject.ActiveSelf: true };
    }

    private static void Pause() => ParameterManager.Instance?.PauseGame();

    private void ApplyVolumes(GameSettings settings)
    {
        var audio = Runtime.GetSystem<AudioSystem>();
        audio.MusicVolume = settings.MusicVolume / 100f;
        audio.EffectsVolume = settings.EffectsVolume / 100f;
        if (AudioManager.Instance is { IsDestroyed: false, bgmSource: { IsDestroyed: false, IsMusic: false } music }) music.IsMusic = true;
    }
}
