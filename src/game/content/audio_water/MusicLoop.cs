using System.Runtime.CompilerServices;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The menu and play music "BGM": eight bars at 90 beats a minute in C major — soft pads, a bass, a plucked
/// melody with an echo, a quiet arpeggio and light percussion. Every voice is written round the loop (tails
/// wrap to the start), so the end joins the beginning without a seam.
/// </summary>
internal static class MusicLoop
{
    private const int Beat = Synth.SampleRate * 2 / 3; // 90 per minute
    private const int Eighth = Beat / 2;
    private const int Bar = Beat * 4;
    private const int Bars = 8;
    public const int Frames = Bar * Bars;

    private readonly record struct Chord(int Bass, int[] Pad);

    private static readonly Chord[] Chords =
    {
        new(48, new[] { 55, 60, 64, 67 }), // C
        new(45, new[] { 57, 60, 64, 67 }), // Am7
        new(41, new[] { 57, 60, 65, 69 }), // F
        new(43, new[] { 55, 59, 62, 67 }), // G
        new(48, new[] { 55, 60, 64, 67 }), // C
        new(40, new[] { 55, 59, 64, 67 }), // Em
        new(41, new[] { 57, 60, 65, 69 }), // F
        new(43, new[] { 55, 59, 62, 65 }), // G7, back to C
    };

    // Bar, start in eighths, note, length in eighths.
    private static readonly (int Bar, int At, int Note, int Length)[] Melody =
    {
        (0, 0, 67, 2), (0, 2, 72, 2), (0, 4, 76, 3), (0, 7, 74, 1),
        (1, 0, 72, 4), (1, 4, 69, 2), (1, 6, 72, 2),
        (2, 0, 69, 2), (2, 2, 72, 2), (2, 4, 77, 2), (2, 6, 76, 2),
        (3, 0, 74, 6), (3, 6, 71, 2),
        (4, 0, 67, 2), (4, 2, 72, 2), (4, 4, 76, 2), (4, 6, 79, 2),
        (5, 0, 79, 3), (5, 3, 76, 1), (5, 4, 71, 4),
        (6, 0, 77, 2), (6, 2, 76, 2), (6, 4, 72, 2), (6, 6, 69, 2),
        (7, 0, 71, 2), (7, 2, 74, 6),
    };

    private static readonly int[] ArpeggioOrder = { 0, 1, 2, 3, 2, 1, 2, 3 };

    // Made while the game starts, and the menu plays it at once. The pads and the melody's notes take most of the
    // time and draw no random numbers: they are made on several cores first, then every voice is mixed in the
    // order it always was, so the samples come out the same. The synthesis loops are compiled optimised from
    // their first call.
    public static AudioClip Build()
    {
        var random = new RandomSource(90210);
        var left = new float[Frames];
        var right = new float[Frames];
        var melody = new float[Frames];
        var scratch = new float[Bar * 2];

        var pads = new (float[] A, float[] B)[Bars];
        Parallel.For(0, Bars, bar => pads[bar] = PadVoices(Chords[bar].Pad));
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            long start = (long)bar * Bar;
            MixPad(left, right, start, pads[bar]);
            Bass(left, right, start, chord.Bass, random, scratch);
            float arpLevel = bar < 4 ? 0.6f : 1f;
            for (int i = 0; i < 8; i++)
            {
                int note = chord.Pad[ArpeggioOrder[i]] + 12;
                var pluck = Pluck(scratch, Synth.Midi(note), 0.035 * arpLevel * Humanize(random), 0.18);
                Synth.MixWrapped(left, start + (long)i * Eighth, pluck, 0.7f);
                Synth.MixWrapped(right, start + (long)i * Eighth, pluck, 0.3f);
            }
            Drums(left, right, start, random, scratch);
        }
        var levels = new double[Melody.Length];
        for (int k = 0; k < Melody.Length; k++) levels[k] = 0.16 * Humanize(random);
        var leads = new float[Melody.Length][];
        Parallel.For(0, Melody.Length, k =>
        {
            var (_, _, note, length) = Melody[k];
            leads[k] = Lead(Synth.Midi(note), length * Eighth, levels[k]);
        });
        for (int k = 0; k < Melody.Length; k++)
        {
            var (bar, at, _, _) = Melody[k];
            Synth.MixWrapped(melody, (long)bar * Bar + (long)at * Eighth, leads[k], 1f);
        }
        MixWithEcho(left, right, melody);

        Synth.Normalize(0.8f, left, right);
        return Synth.Stereo("BGM", left, right);
    }

    private static double Humanize(RandomSource random) => 0.92 + 0.16 * random.Value;

    /// <summary>
    /// The chord held for a bar: per note two slightly detuned organ-like voices, one leaning left and one right;
    /// slow attack, long release into the next bar.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float[] A, float[] B) PadVoices(int[] notes)
    {
        const double attack = 0.6;
        int hold = Bar;
        int total = hold + (int)(1.6 * Synth.SampleRate);
        var a = new float[total];
        var b = new float[total];
        double release = Synth.DecayFactor(0.45);
        var oscA = new Synth.Phasor[notes.Length];
        var oscB = new Synth.Phasor[notes.Length];
        for (int n = 0; n < notes.Length; n++)
        {
            double f = Synth.Midi(notes[n]);
            oscA[n] = new Synth.Phasor(f * 1.0023);
            oscB[n] = new Synth.Phasor(f * 0.9977, 1.3);
        }
        double env = 1.0;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double shape = i < hold ? Synth.Rise(t, attack) : (env *= release);
            double sa = 0.0, sb = 0.0;
            for (int n = 0; n < notes.Length; n++)
            {
                ref var pa = ref oscA[n];
                ref var pb = ref oscB[n];
                sa += pa.Sin + 0.2 * pa.Sin2 + 0.05 * pa.Sin3;
                sb += pb.Sin + 0.2 * pb.Sin2 + 0.05 * pb.Sin3;
                pa.Next();
                pb.Next();
            }
            a[i] = (float)(0.045 * shape * sa);
            b[i] = (float)(0.045 * shape * sb);
        }
        return (a, b);
    }

    private static void MixPad(float[] left, float[] right, long start, (float[] A, float[] B) pad)
    {
        Synth.MixWrapped(left, start, pad.A, 0.65f);
        Synth.MixWrapped(left, start, pad.B, 0.35f);
        Synth.MixWrapped(right, start, pad.A, 0.35f);
        Synth.MixWrapped(right, start, pad.B, 0.65f);
    }

    /// <summary>Root on beats one and three, the fifth on the last off-beat.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bass(float[] left, float[] right, long start, int root, RandomSource random, float[] scratch)
    {
        void Note(long at, int note, int length, double level)
        {
            var s = BassNote(scratch, Synth.Midi(note), length, level);
            Synth.MixWrapped(left, at, s, 0.5f);
            Synth.MixWrapped(right, at, s, 0.5f);
        }
        Note(start, root, (int)(Beat * 1.5), 0.22 * Humanize(random));
        Note(start + 2 * Beat, root, Beat, 0.18 * Humanize(random));
        Note(start + 3 * Beat + Eighth, root + 7, Eighth, 0.14 * Humanize(random));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ReadOnlySpan<float> BassNote(float[] into, double frequency, int length, double level)
    {
        int tail = (int)(0.08 * Synth.SampleRate);
        var osc = new Synth.Phasor(frequency);
        double decay = Synth.DecayFactor(0.6), env = 1.0;
        for (int i = 0; i < length + tail; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double shape = Synth.Rise(t, 0.008) * (env *= decay);
            if (i > length) shape *= 1.0 - (double)(i - length) / tail;
            into[i] = (float)(level * shape * (osc.Sin + 0.3 * osc.Sin2));
            osc.Next();
        }
        return into.AsSpan(0, length + tail);
    }

    /// <summary>A soft plucked string: quick attack, the overtone dying faster than the fundamental.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ReadOnlySpan<float> Pluck(float[] into, double frequency, double level, double decay)
    {
        int total = (int)(decay * 6 * Synth.SampleRate);
        var osc = new Synth.Phasor(frequency);
        double k = Synth.DecayFactor(decay), k2 = Synth.DecayFactor(decay * 0.4), env = 1.0, over = 1.0;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double shape = Synth.Rise(t, 0.004) * (env *= k);
            into[i] = (float)(level * shape * (osc.Sin + 0.3 * osc.Sin2 * (over *= k2)));
            osc.Next();
        }
        return into.AsSpan(0, total);
    }

    /// <summary>The melody voice: a bell-like pluck that rings on through its note with a late, gentle vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Lead(double frequency, int length, double level)
    {
        int total = length + (int)(0.9 * Synth.SampleRate);
        var into = new float[total];
        double phase = 0.0, step = 2 * Math.PI * frequency / Synth.SampleRate;
        var lfo = new Synth.Phasor(5.0);
        double body = Synth.DecayFactor(0.7), second = Synth.DecayFactor(0.15), third = Synth.DecayFactor(0.08);
        double release = Synth.DecayFactor(0.18);
        double env = 1.0, e2 = 1.0, e3 = 1.0, off = 1.0;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Synth.SampleRate;
            phase += step * (1.0 + 0.003 * Synth.Rise(t, 0.5) * lfo.Sin);
            lfo.Next();
            var (s1, c1) = Math.SinCos(phase);
            double s2 = 2 * s1 * c1, s3 = s1 * (3 - 4 * s1 * s1);
            if (i > length) off *= release;
            double shape = Synth.Rise(t, 0.006) * (env *= body) * off;
            into[i] = (float)(level * shape * (s1 + 0.35 * s2 * (e2 *= second) + 0.1 * s3 * (e3 *= third)));
        }
        return into;
    }

    /// <summary>Soft kick on one and three, a rim on two and four, a shaker on every eighth.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Drums(float[] left, float[] right, long start, RandomSource random, float[] scratch)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            long at = start + (long)beat * Beat;
            if (beat % 2 == 0)
            {
                var kick = Kick(scratch, 0.3 * Humanize(random));
                Synth.MixWrapped(left, at, kick, 0.5f);
                Synth.MixWrapped(right, at, kick, 0.5f);
            }
            else
            {
                var rim = Rim(scratch, 0.08 * Humanize(random), random);
                Synth.MixWrapped(left, at, rim, 0.6f);
                Synth.MixWrapped(right, at, rim, 0.4f);
            }
        }
        for (int e = 0; e < 8; e++)
        {
            var shaker = Shaker(scratch, (e % 2 == 1 ? 0.04 : 0.02) * Humanize(random), random);
            Synth.MixWrapped(left, start + (long)e * Eighth, shaker, 0.4f);
            Synth.MixWrapped(right, start + (long)e * Eighth, shaker, 0.6f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ReadOnlySpan<float> Kick(float[] into, double level)
    {
        int total = (int)(0.4 * Synth.SampleRate);
        double phase = 0.0, sweep = 1.0, env = 1.0;
        double sweepK = Synth.DecayFactor(0.03), envK = Synth.DecayFactor(0.16);
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double f = 45.0 + 75.0 * (sweep *= sweepK);
            phase += 2 * Math.PI * f / Synth.SampleRate;
            into[i] = (float)(level * Synth.Rise(t, 0.002) * (env *= envK) * Math.Sin(phase));
        }
        return into.AsSpan(0, total);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ReadOnlySpan<float> Rim(float[] into, double level, RandomSource random)
    {
        int total = (int)(0.25 * Synth.SampleRate);
        var body = new Synth.Phasor(190.0);
        double low = 0.0, lower = 0.0, noiseEnv = 1.0, bodyEnv = 1.0;
        double noiseK = Synth.DecayFactor(0.05), bodyK = Synth.DecayFactor(0.04);
        for (int i = 0; i < total; i++)
        {
            double n = Synth.Noise(random);
            low += 0.35 * (n - low);
            lower += 0.08 * (low - lower);
            into[i] = (float)(level * ((noiseEnv *= noiseK) * (low - lower) * 1.6 + 0.6 * (bodyEnv *= bodyK) * body.Sin));
            body.Next();
        }
        return into.AsSpan(0, total);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ReadOnlySpan<float> Shaker(float[] into, double level, RandomSource random)
    {
        int total = (int)(0.12 * Synth.SampleRate);
        double low = 0.0, env = 1.0, k = Synth.DecayFactor(0.028);
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double n = Synth.Noise(random);
            low += 0.25 * (n - low);
            into[i] = (float)(level * Synth.Rise(t, 0.003) * (env *= k) * (n - low));
        }
        return into.AsSpan(0, total);
    }

    /// <summary>The melody in the middle and a dotted-eighth echo that leans left, both round the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixWithEcho(float[] left, float[] right, float[] melody)
    {
        int n = melody.Length;
        int delay = Eighth * 3 / 2;
        var wet = new float[n];
        // The echo feeds on itself round the loop; a second pass lets the start hear the end's echoes.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                int j = i >= delay ? i - delay : i - delay + n;
                wet[i] = 0.35f * melody[j] + 0.4f * wet[j];
            }
        for (int i = 0; i < n; i++)
        {
            left[i] += 0.5f * melody[i] + 0.7f * wet[i];
            right[i] += 0.55f * melody[i] + 0.35f * wet[i];
        }
    }
}
