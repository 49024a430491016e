using System.Numerics;
using System.Runtime.InteropServices;

namespace Evosaur.Engine;

/// <summary>
/// Plays clips from a scene object. Its main clip (<see cref="Clip"/>) plays, loops, waits for a delay,
/// pauses and stops; one-shots overlap on top of it. Whether something plays is decided by the engine's
/// audio clock in game time (position advances by game seconds × <see cref="Pitch"/>), never by the
/// sound device, so the same answers come out with or without speakers.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Name of the temporary object made by <see cref="PlayClipAtPoint"/>.</summary>
    public const string OneShotObjectName = "One shot audio";

    public const float MaxPitch = 3f;

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public float VolumeScale;
        public bool Looping;
        public double AnchorTime;
        public double AnchorPosition;
        public bool Started;
    }

    private readonly List<Voice> _oneShots = new(4);
    private Voice _main;
    private AudioSystem? _system;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private bool _isMusic;
    private bool _paused;
    private double _pausedAt;

    internal bool Tracked;

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The main clip. Assigning a different clip stops the main clip's playback.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>Whether the main clip starts over when it ends. Turning it off mid-loop lets the current pass finish.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            Refresh();
            _loop = value;
            if (_main.Id == 0) return;
            double eff = EffectiveNow;
            if (!value && eff > _main.AnchorTime)
            {
                _main.AnchorPosition = Wrap(Position(_main, eff), _main.Clip.Length);
                _main.AnchorTime = eff;
            }
            _main.Looping = value;
            if (_main.Started) Backend.SetLoop(_main.Id, value);
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == _volume) return;
            _volume = v;
            PushVolumes();
        }
    }

    /// <summary>Music plays at the world's music volume, everything else at its effects volume.</summary>
    public bool IsMusic
    {
        get => _isMusic;
        set
        {
            if (value == _isMusic) return;
            _isMusic = value;
            PushVolumes();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            PushVolumes();
        }
    }

    /// <summary>Playback speed, 0..<see cref="MaxPitch"/>; it also shortens or lengthens how long a clip plays.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxPitch) : 1f;
            if (p == _pitch) return;
            Refresh();
            // Positions so far were made at the old pitch: fold them in before the rate changes.
            double eff = EffectiveNow;
            if (_main.Id != 0) Reanchor(ref _main, eff);
            var span = CollectionsMarshal.AsSpan(_oneShots);
            for (int i = 0; i < span.Length; i++) Reanchor(ref span[i], eff);
            _pitch = p;
            if (_main.Started) Backend.SetPitch(_main.Id, p);
            foreach (var v in _oneShots)
                if (v.Started) Backend.SetPitch(v.Id, p);
        }
    }

    /// <summary>True while the main clip or a one-shot is sounding (not while waiting for a delay, not while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_paused) return false;
            double now = EffectiveNow;
            if (Sounding(_main, now)) return true;
            foreach (var v in _oneShots)
                if (Sounding(v, now)) return true;
            return false;
        }
    }

    /// <summary>Paused by <see cref="Pause"/> with something left to play.</summary>
    public bool IsPaused => _paused && (_main.Id != 0 || _oneShots.Count > 0);

    /// <summary>The main clip was asked to play after a delay that has not yet passed.</summary>
    public bool IsWaiting => _main.Id != 0 && EffectiveNow < _main.AnchorTime;

    /// <summary>Playback position of the main clip in seconds of the clip; 0 when it is not playing.</summary>
    public new float Time
    {
        get
        {
            if (_main.Id == 0) return 0f;
            double now = EffectiveNow;
            double pos = Position(_main, now);
            double length = _main.Clip.Length;
            if (_main.Looping) return (float)Wrap(pos, length);
            return pos < length ? (float)pos : 0f;
        }
    }

    /// <summary>One-shots still sounding or paused.</summary>
    public int OneShotCount
    {
        get
        {
            double now = EffectiveNow;
            int n = 0;
            foreach (var v in _oneShots)
                if (!Ended(v, now)) n++;
            return n;
        }
    }

    internal int VoiceCount => (_main.Id != 0 ? 1 : 0) + _oneShots.Count;

    /// <summary>Starts <see cref="Clip"/> from the beginning now, replacing its earlier playback; also lifts a pause.</summary>
    public void Play() => PlayAt(0.0, nameof(Play));

    /// <summary>Starts <see cref="Clip"/> from the beginning after <paramref name="delaySeconds"/> of game time.</summary>
    public void PlayDelayed(float delaySeconds) =>
        PlayAt(float.IsFinite(delaySeconds) ? Math.Max(0f, delaySeconds) : 0f, nameof(PlayDelayed));

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"PlayOneShot on \"{SafeName}\" was given no clip.");
            return;
        }
        if (!CanPlay(nameof(PlayOneShot))) return;
        var system = Audio;
        double eff = EffectiveNow;
        var v = new Voice
        {
            Id = system.NewVoiceId(),
            Clip = clip,
            VolumeScale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f,
            AnchorTime = eff,
        };
        if (!_paused) StartVoice(ref v);
        _oneShots.Add(v);
        system.Track(this);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopAllVoices();
        _paused = false;
    }

    /// <summary>Holds the main clip, one-shots and a pending delay where they are.</summary>
    public void Pause()
    {
        if (_paused) return;
        Refresh();
        _paused = true;
        _pausedAt = Audio.Now;
        if (_main.Started) Backend.Pause(_main.Id);
        foreach (var v in _oneShots)
            if (v.Started) Backend.Pause(v.Id);
    }

    public void UnPause()
    {
        if (!_paused) return;
        double now = Audio.Now;
        double held = now - _pausedAt;
        _paused = false;
        if (_main.Id != 0)
        {
            _main.AnchorTime += held;
            if (_main.Started) Backend.Resume(_main.Id);
        }
        var span = CollectionsMarshal.AsSpan(_oneShots);
        for (int i = 0; i < span.Length; i++)
        {
            span[i].AnchorTime += held;
            if (span[i].Started) Backend.Resume(span[i].Id);
        }
        Service(now);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="position"/> on a temporary object named
    /// "One shot audio", which is destroyed when the clip has played.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(Runtime runtime, AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
        {
            runtime.Log.Warning("PlayClipAtPoint was given no clip.");
            return null;
        }
        var o = runtime.CreateObject(OneShotObjectName);
        o.Transform.Position = position;
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        runtime.Destroy(o, clip.Length);
        return source;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    // ---------------------------------------------------------------- clock

    /// <summary>Ends finished voices and starts due ones; false when nothing is left to look after.</summary>
    internal bool Service(double now)
    {
        double eff = _paused ? _pausedAt : now;
        if (_main.Id != 0)
        {
            if (Ended(_main, eff)) EndVoice(ref _main);
            else if (!_paused && !_main.Started && eff >= _main.AnchorTime) StartVoice(ref _main);
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            if (Ended(v, eff))
            {
                EndVoice(ref v);
                _oneShots.RemoveAt(i);
            }
            else if (!_paused && !v.Started && eff >= v.AnchorTime)
            {
                StartVoice(ref v);
                _oneShots[i] = v;
            }
        }
        return _main.Id != 0 || _oneShots.Count > 0;
    }

    internal void StopAllVoices()
    {
        StopMain();
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var v = _oneShots[i];
            EndVoice(ref v);
        }
        _oneShots.Clear();
    }

    internal void MoveVoices(IAudioBackend from, IAudioBackend to)
    {
        Move(_main, from, to);
        foreach (var v in _oneShots) Move(v, from, to);
    }

    private void Move(in Voice v, IAudioBackend from, IAudioBackend to)
    {
        if (v.Id == 0 || !v.Started) return;
        from.Stop(v.Id);
        to.Play(v.Id, v.Clip, VoiceVolume(v), _pitch, v.Looping);
        if (_paused) to.Pause(v.Id);
    }

    private void PlayAt(double delay, string what)
    {
        if (_clip == null || !CanPlay(what)) return;
        var system = Audio;
        StopMain();
        if (_paused) UnPause();
        _main = new Voice
        {
            Id = system.NewVoiceId(),
            Clip = _clip,
            VolumeScale = 1f,
            Looping = _loop,
            AnchorTime = system.Now + delay,
        };
        if (delay <= 0.0) StartVoice(ref _main);
        system.Track(this);
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{what} on \"{SafeName}\" ignored: the audio source is disabled or its object inactive.");
        return false;
    }

    private void StopMain()
    {
        if (_main.Id == 0) return;
        EndVoice(ref _main);
    }

    private void StartVoice(ref Voice v)
    {
        v.Started = true;
        Backend.Play(v.Id, v.Clip, VoiceVolume(v), _pitch, v.Looping);
    }

    private void EndVoice(ref Voice v)
    {
        if (v.Started) Backend.Stop(v.Id);
        v = default;
    }

    internal void PushVolumes()
    {
        if (_main.Started) Backend.SetVolume(_main.Id, VoiceVolume(_main));
        foreach (var v in _oneShots)
            if (v.Started) Backend.SetVolume(v.Id, VoiceVolume(v));
    }

    private void Refresh()
    {
        if (_system != null && Tracked) Service(_system.Now);
    }

    private void Reanchor(ref Voice v, double eff)
    {
        if (eff <= v.AnchorTime) return;
        v.AnchorPosition = Position(v, eff);
        v.AnchorTime = eff;
    }

    private float VoiceVolume(in Voice v) => _mute ? 0f : _volume * v.VolumeScale * (_isMusic ? Audio.MusicVolume : Audio.EffectsVolume);

    private double Position(in Voice v, double eff) => v.AnchorPosition + Math.Max(0.0, eff - v.AnchorTime) * _pitch;

    private bool Ended(in Voice v, double eff) => v.Id != 0 && !v.Looping && Position(v, eff) >= v.Clip.Length;

    private bool Sounding(in Voice v, double eff) => v.Id != 0 && eff >= v.AnchorTime && (v.Looping || Position(v, eff) < v.Clip.Length);

    private static double Wrap(double position, double length) => length > 0 ? position % length : 0.0;

    private double EffectiveNow => _paused ? _pausedAt : (_system?.Now ?? 0.0);

    private AudioSystem Audio => _system ??= Runtime.GetSystem<AudioSystem>();

    private IAudioBackend Backend => Audio.Backend;

    private string SafeName
    {
        get
        {
            try { return Name; }
            catch (InvalidOperationException) { return "?"; }
        }
    }
}
