namespace Evosaur.Engine;

/// <summary>
/// The audio clock of a runtime: starts delayed voices, ends finished ones and hands every change to
/// <see cref="Backend"/>. Voices run on game time, so a paused game (time scale 0) freezes their
/// positions; the backend is not paused with it, so looping music carries on under a pause screen.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly Runtime _runtime;
    private readonly List<AudioSource> _active = new();
    private IAudioBackend _backend = SilentAudioBackend.Instance;
    private int _lastVoice;

    public AudioSystem(Runtime runtime) => _runtime = runtime;

    public SystemOrder Order => SystemOrder.Audio;

    /// <summary>Where voices are heard; silent by default. Voices already playing move over, restarting from their beginning.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            var next = value ?? SilentAudioBackend.Instance;
            if (ReferenceEquals(next, _backend)) return;
            var old = _backend;
            _backend = next;
            foreach (var s in _active) s.MoveVoices(old, next);
        }
    }

    /// <summary>Volume of the sources marked as music, 0..1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => SetMix(ref _musicVolume, value);
    }

    /// <summary>Volume of every other source, 0..1.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => SetMix(ref _effectsVolume, value);
    }

    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    private void SetMix(ref float field, float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        if (v == field) return;
        field = v;
        foreach (var s in _active) s.PushVolumes();
    }

    /// <summary>Sources with a voice that is playing, waiting for its delay or paused.</summary>
    public int ActiveSourceCount => _active.Count;

    /// <summary>Voices that are playing, waiting or paused, over all sources.</summary>
    public int VoiceCount
    {
        get
        {
            int n = 0;
            foreach (var s in _active) n += s.VoiceCount;
            return n;
        }
    }

    internal Runtime Runtime => _runtime;

    /// <summary>The frame's game time; every voice is timed against it.</summary>
    internal double Now => _runtime.Time.GameSeconds;

    internal int NewVoiceId() => ++_lastVoice;

    internal void Track(AudioSource source)
    {
        if (source.Tracked) return;
        source.Tracked = true;
        _active.Add(source);
    }

    void IEngineSystem.AfterUpdate(float deltaTime)
    {
        double now = Now;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            if (s.Service(now)) continue;
            s.Tracked = false;
            int last = _active.Count - 1;
            _active[i] = _active[last];
            _active.RemoveAt(last);
        }
        _backend.Update(_runtime.Time.UnscaledDeltaTime);
    }

    void IEngineSystem.OnComponentDestroyed(Component component)
    {
        if (component is not AudioSource { Tracked: true } source) return;
        source.StopAllVoices();
        source.Tracked = false;
        _active.Remove(source);
    }

    public void Dispose()
    {
        foreach (var s in _active)
        {
            s.StopAllVoices();
            s.Tracked = false;
        }
        _active.Clear();
    }
}
