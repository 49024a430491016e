using System.Runtime.InteropServices;
using Evosaur.Engine;
using Raylib_cs;

namespace Evosaur.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through raylib. One-shot and non-looping voices are aliases of one sound per
/// clip; looping voices are music streams over the clip as an in-memory WAV, so loops are seamless.
/// Without a sound device every call does nothing. Call <see cref="Init"/> once (after the window or
/// without one), <see cref="Dispose"/> at exit; all on the thread that steps the runtime.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class ClipData
    {
        public Sound Sound;
        public bool SoundLoaded;
        public readonly Stack<Sound> FreeAliases = new();
        public byte* Wav;
        public int WavLength;
    }

    private sealed class Voice
    {
        public required ClipData Data;
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
        public bool Loop;
        public bool Paused;
    }

    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private bool _openedDevice;
    private bool _disposed;

    public const string NoDeviceMessage = "no sound device: running silent";

    /// <summary>True once <see cref="Init"/> found a working sound device.</summary>
    public bool DeviceReady { get; private set; }

    /// <summary>Receives one line when no device is found or a clip cannot be played.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Voices the backend is sounding or holding paused.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Opens the default sound device if raylib has none open yet; false (and silence) when there is none.</summary>
    public bool Init()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(RaylibAudioBackend));
        if (!Raylib.IsAudioDeviceReady())
        {
            _openedDevice = NativeAudioQuiet.InitDevice();
        }
        DeviceReady = Raylib.IsAudioDeviceReady();
        if (!DeviceReady) Log?.Invoke(NoDeviceMessage);
        return DeviceReady;
    }

    public float MasterVolume
    {
        get => DeviceReady ? Raylib.GetMasterVolume() : 0f;
        set
        {
            if (DeviceReady) Raylib.SetMasterVolume(Math.Clamp(value, 0f, 1f));
        }
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!DeviceReady || _voices.ContainsKey(voice)) return;
        if (clip.Frames == 0) return;
        if (clip.Channels > 2)
        {
            Log?.Invoke($"Clip \"{clip.Name}\" has {clip.Channels} channels; only mono and stereo play.");
            return;
        }
        var data = DataOf(clip);
        var v = loop ? StartMusic(data, clip, volume, pitch) : StartSound(data, clip, volume, pitch);
        if (v != null) _voices[voice] = v;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.IsMusic) Raylib.PauseMusicStream(v.Music);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.IsMusic) Raylib.ResumeMusicStream(v.Music);
        else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicPitch(v.Music, DevicePitch(pitch));
        else Raylib.SetSoundPitch(v.Sound, DevicePitch(pitch));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Loop = loop;
        if (v.IsMusic) v.Music.Looping = loop;
    }

    public void Update(float realDeltaSeconds)
    {
        if (!DeviceReady) return;
        foreach (var v in _voices.Values)
        {
            if (v.Paused) continue;
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            // A sound voice that was switched to looping while it played starts over when it runs out.
            else if (v.Loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var d in _clips.Values)
        {
            while (d.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(d.FreeAliases.Pop());
            if (d.SoundLoaded) Raylib.UnloadSound(d.Sound);
            if (d.Wav != null) NativeMemory.Free(d.Wav);
        }
        _clips.Clear();
        if (_openedDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        DeviceReady = false;
    }

    private Voice? StartSound(ClipData data, AudioClip clip, float volume, float pitch)
    {
        if (!data.SoundLoaded)
        {
            data.Sound = LoadSound(clip);
            data.SoundLoaded = true;
        }
        // An alias of an invalid sound takes the process down: check first.
        if (!Raylib.IsSoundValid(data.Sound)) return null;
        var alias = data.FreeAliases.Count > 0 ? data.FreeAliases.Pop() : Raylib.LoadSoundAlias(data.Sound);
        if (!Raylib.IsSoundValid(alias)) return null;
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, DevicePitch(pitch));
        Raylib.PlaySound(alias);
        return new Voice { Data = data, Sound = alias };
    }

    private Voice? StartMusic(ClipData data, AudioClip clip, float volume, float pitch)
    {
        if (data.Wav == null)
        {
            var wav = clip.ToWav();
            data.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            data.WavLength = wav.Length;
            wav.CopyTo(new Span<byte>(data.Wav, wav.Length));
        }
        Music music;
        // The stream reads the WAV bytes while it plays; they live as long as the clip's entry.
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data.Wav, data.WavLength);
        if (!Raylib.IsMusicValid(music))
        {
            Log?.Invoke($"Clip \"{clip.Name}\" could not be streamed.");
            return null;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, volume);
        Raylib.SetMusicPitch(music, DevicePitch(pitch));
        Raylib.PlayMusicStream(music);
        return new Voice { Data = data, IsMusic = true, Music = music, Loop = true };
    }

    private static Sound LoadSound(AudioClip clip)
    {
        int count = clip.Frames * clip.Channels;
        var pcm = (short*)NativeMemory.Alloc((nuint)count, sizeof(short));
        try
        {
            clip.CopyPcm16(new Span<short>(pcm, count));
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames, // raylib 5.5 counts frames here
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = pcm,
            };
            return Raylib.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
    }

    private static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            v.Data.FreeAliases.Push(v.Sound);
        }
    }

    private ClipData DataOf(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var d)) _clips[clip] = d = new ClipData();
        return d;
    }

    // Raylib ignores a pitch of 0; the model's clock stands still then, so keep the sound barely moving.
    private static float DevicePitch(float pitch) => Math.Max(pitch, 0.01f);
}
