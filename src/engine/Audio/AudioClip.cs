namespace Evosaur.Engine;

/// <summary>
/// A sound held in memory as interleaved PCM samples in −1..1. Clips never change after creation, so
/// backends may cache what they build from one.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
        Length = (float)((double)Frames / sampleRate);
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames { get; }

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>Interleaved samples, channel by channel within each frame.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    public const int MaxChannels = 8;
    public const int MaxSampleRate = 384_000;

    /// <summary>A clip made in code from interleaved samples in −1..1 (copied; values outside are clamped).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        CheckLayout(samples.Length, channels, sampleRate);
        var copy = new float[samples.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            float s = samples[i];
            copy[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
        return new AudioClip(name, copy, channels, sampleRate);
    }

    /// <summary>A clip made in code from interleaved signed 16-bit samples.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        CheckLayout(samples.Length, channels, sampleRate);
        var copy = new float[samples.Length];
        for (int i = 0; i < copy.Length; i++) copy[i] = samples[i] / 32768f;
        return new AudioClip(name, copy, channels, sampleRate);
    }

    /// <summary>Reads a 16-bit PCM RIFF/WAVE file; throws <see cref="InvalidDataException"/> naming the fault when it is malformed.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> file, string name = "wav")
    {
        var (pcm, channels, rate) = WavCodec.Decode(file, name);
        return new AudioClip(name, pcm, channels, rate);
    }

    public static AudioClip LoadWav(string path) =>
        FromWav(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav() => WavCodec.Encode(_samples, Channels, SampleRate);

    /// <summary>Writes the samples as signed 16-bit values; <paramref name="destination"/> must hold <see cref="Samples"/>.Length values.</summary>
    public void CopyPcm16(Span<short> destination)
    {
        if (destination.Length < _samples.Length)
            throw new ArgumentException($"Needs room for {_samples.Length} samples, got {destination.Length}.", nameof(destination));
        for (int i = 0; i < _samples.Length; i++) destination[i] = WavCodec.ToPcm16(_samples[i]);
    }

    private static void CheckLayout(int sampleCount, int channels, int sampleRate)
    {
        if (channels < 1 || channels > MaxChannels)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"A clip has 1 to {MaxChannels} channels.");
        if (sampleRate < 1 || sampleRate > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"A sample rate is 1 to {MaxSampleRate} frames per second.");
        if (sampleCount % channels != 0)
            throw new ArgumentException($"{sampleCount} samples do not make whole frames of {channels} channels.");
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
