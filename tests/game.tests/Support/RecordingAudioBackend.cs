/*
 * Keeps one Voice record per voice id in memory, which Play creates and Stop and SetLoop change,
 * so that tests can query what was started and what still sounds.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>A backend that remembers what a speaker would be doing, so tests see what the sound player asked for.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public bool Loop;
        public bool Stopped;
    }

    public readonly Dictionary<int, Voice> Voices = new();

    public IEnumerable<Voice> Sounding => Voices.Values.Where(v => !v.Stopped);

    public IEnumerable<Voice> Of(string clipName) => Voices.Values.Where(v => v.Clip.Name == clipName);

    /// <summary>
    /// Playing on an id already in use replaces its record, so the earlier clip is no longer found.
    /// </summary>
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) =>
        Voices[voice] = new Voice { Id = voice, Clip = clip, Loop = loop };

    /// <summary>
    /// The record stays in Voices, so Of still returns it while Sounding does not; an id that was
    /// never played throws.
    /// </summary>
    public void Stop(int voice) => Voices[voice].Stopped = true;
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetLoop(int voice, bool loop) => Voices[voice].Loop = loop;
    public void Update(float realDeltaSeconds) { }
}
