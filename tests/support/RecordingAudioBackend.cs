using Evosaur.Engine;

namespace Evosaur.Tests.Support;

/// <summary>A backend that keeps what a speaker would be doing, so tests see what the sound model asked for.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public bool Stopped;
    }

    /// <summary>Every call, as "play 3 clip", "stop 3", "pause 3", "resume 3".</summary>
    public readonly List<string> Calls = new();

    public readonly Dictionary<int, Voice> Voices = new();

    /// <summary>Voices neither stopped nor paused.</summary>
    public IEnumerable<Voice> Sounding => Voices.Values.Where(v => !v.Stopped && !v.Paused);

    /// <summary>Every voice of the clip named <paramref name="clipName"/>, stopped ones too.</summary>
    public IEnumerable<Voice> Of(string clipName) => Voices.Values.Where(v => v.Clip.Name == clipName);

    /// <summary>The one voice of <paramref name="clip"/> that is not stopped.</summary>
    public Voice Only(AudioClip clip) => Voices.Values.Single(v => v.Clip == clip && !v.Stopped);

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        Assert.False(Voices.ContainsKey(voice), $"voice {voice} started twice");
        Voices[voice] = new Voice { Id = voice, Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        Calls.Add($"play {voice} {clip.Name}");
    }

    public void Stop(int voice)
    {
        Voices[voice].Stopped = true;
        Calls.Add($"stop {voice}");
    }

    public void Pause(int voice)
    {
        Voices[voice].Paused = true;
        Calls.Add($"pause {voice}");
    }

    public void Resume(int voice)
    {
        Voices[voice].Paused = false;
        Calls.Add($"resume {voice}");
    }

    public void SetVolume(int voice, float volume) => Voices[voice].Volume = volume;
    public void SetPitch(int voice, float pitch) => Voices[voice].Pitch = pitch;
    public void SetLoop(int voice, bool loop) => Voices[voice].Loop = loop;
    public void Update(float realDeltaSeconds) { }
}
