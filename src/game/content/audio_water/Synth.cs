using System.Runtime.CompilerServices;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Small building blocks for the sounds made in code: pitches, a cheap sine oscillator, envelopes, noise.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>
    /// A sine by rotation instead of a sine call per sample; its cosine gives the overtones through the
    /// double-angle forms. Precise enough for the few seconds a note lasts.
    /// </summary>
    public struct Phasor
    {
        private double _s, _c;
        private readonly double _rs, _rc;

        public Phasor(double frequency, double phase = 0.0)
        {
            double w = 2.0 * Math.PI * frequency / SampleRate;
            _rs = Math.Sin(w);
            _rc = Math.Cos(w);
            _s = Math.Sin(phase);
            _c = Math.Cos(phase);
        }

        public readonly double Sin => _s;
        public readonly double Cos => _c;
        public readonly double Sin2 => 2.0 * _s * _c;
        public readonly double Sin3 => _s * (3.0 - 4.0 * _s * _s);

        public void Next()
        {
            double s = _s * _rc + _c * _rs;
            double c = _c * _rc - _s * _rs;
            _s = s;
            _c = c;
        }
    }

    /// <summary>A smooth rise from 0 to 1 over <paramref name="seconds"/> (a half cosine).</summary>
    public static double Rise(double t, double seconds) =>
        t >= seconds ? 1.0 : t <= 0.0 ? 0.0 : 0.5 - 0.5 * Math.Cos(Math.PI * t / seconds);

    /// <summary>White noise in −1..1 from a seeded source, so every build of a sound is the same.</summary>
    public static float Noise(RandomSource random) => random.Range(-1f, 1f);

    /// <summary>Per-sample factor of an exponential decay with time constant <paramref name="seconds"/>.</summary>
    public static double DecayFactor(double seconds) => Math.Exp(-1.0 / (seconds * SampleRate));

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into a loop from <paramref name="start"/>, wrapping past its end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixWrapped(float[] loop, long start, ReadOnlySpan<float> source, float gain)
    {
        int n = loop.Length;
        int at = (int)(((start % n) + n) % n);
        while (source.Length > 0)
        {
            int run = Math.Min(source.Length, n - at);
            var into = loop.AsSpan(at, run);
            for (int i = 0; i < run; i++) into[i] += source[i] * gain;
            source = source[run..];
            at = 0;
        }
    }

    /// <summary>Scales the buffers so their loudest sample is <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float peak, params float[][] buffers)
    {
        float max = 0f;
        foreach (var b in buffers)
            foreach (var s in b) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = peak / max;
        foreach (var b in buffers)
            for (int i = 0; i < b.Length; i++) b[i] *= k;
    }

    /// <summary>Two mono channels as one interleaved stereo clip.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Stereo(string name, float[] left, float[] right)
    {
        var data = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            data[2 * i] = left[i];
            data[2 * i + 1] = right[i];
        }
        return AudioClip.Create(name, data, 2, SampleRate);
    }
}
