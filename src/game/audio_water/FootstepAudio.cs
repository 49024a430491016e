using Evosaur.Engine;

/// <summary>One entry of the footstep table: sound variants, one picked at random per play, and a start delay.</summary>
public sealed class FootstepAudio
{
    /// <summary>A label for whoever edits the table.</summary>
    public string Tag = "";

    public List<AudioClip> AudioClips = new();

    /// <summary>Seconds from the request to the sound.</summary>
    public float Delay;
}
