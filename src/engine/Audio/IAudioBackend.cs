namespace Evosaur.Engine;

/// <summary>
/// Where the audio model's voices are heard. The engine's own clock decides when a voice starts and ends;
/// a backend only makes the sound, so it must never be asked whether something is still playing.
/// Voice ids are unique per <see cref="AudioSystem"/> and never reused. Calls for an unknown or stopped
/// voice are ignored.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> from its beginning on a new voice.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Silences the voice for good; its id is not used again.</summary>
    void Stop(int voice);

    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);

    /// <summary>Once per rendered frame, with the frame's real seconds (streams are fed here).</summary>
    void Update(float realDeltaSeconds);
}
