/*
 * Stands in for a speaker by writing each voice's latest settings into a dictionary keyed by voice
 * id. Stopped voices stay in it, so tests can still inspect them, and an id can be used only once
 * per backend. Every other call looks the id up and throws if Play never started that voice.
 */
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

/// <summary>A backend that keeps what a speaker would be doing, so tests can see what the model asked for.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class VoiceState
    {
        public int Id;
        public AudioClip Clip = null!;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public bool Stopped;
    }

    public readonly List<string> Calls = new();
    public readonly Dictionary<int, VoiceState> Voices = new();

    /// <summary>
    /// Evaluated anew at each enumeration, so it follows later calls.
    /// </summary>
    public IEnumerable<VoiceState> Sounding => Voices.Values.Where(v => !v.Stopped && !v.Paused);

    /// <summary>
    /// Single throws unless exactly one voice of the clip is not stopped; a paused one counts.
    /// </summary>
    public VoiceState Only(AudioClip clip) => Voices.Values.Single(v => v.Clip == clip && !v.Stopped);

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        Assert.False(Voices.ContainsKey(voice), $"voice {voice} started twice");
        Voices[voice] = new VoiceState { Id = voice, Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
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
    /// <summary>
    /// Keeps no time, so a voice ends only through Stop.
    /// </summary>
    public void Update(float realDeltaSeconds) { }
}
