/*
 * Synthesizes the looping music clip sample by sample. Build lays pads, bass, arpeggio and drums
 * bar by bar into a left and a right buffer, and writes the melody into a buffer of its own so
 * that MixWithEcho can echo it alone. The voices take a start in frames and add to what the
 * buffers already hold through Synth.AddWrapped. One random source runs through the humanized
 * levels and the noise, so adding or moving a draw changes the values that later voices get.
 */
using Evosaur.Engine;

/// <summary>
/// The menu and play music "BGM": eight bars at 90 beats a minute in C major — soft pads, a bass, a plucked
/// melody with an echo, a quiet arpeggio and light percussion. Everything is written round the loop (tails
/// wrap to the start), so the end joins the beginning without a seam.
/// </summary>
internal static class MusicLoop
{
    /// <summary>
    /// A beat lasts 60 / 90 = 2/3 second. The lengths below derive from this whole number of
    /// frames, so a bar is about 2.67 seconds and the loop about 21.3.
    /// </summary>
    private const int Beat = Synth.SampleRate * 2 / 3; // 90 per minute
    private const int Eighth = Beat / 2;
    private const int Bar = Beat * 4;
    private const int Bars = 8;
    public const int Frames = Bar * Bars;

    /// <summary>
    /// Bass and Pad are note numbers for Synth.Midi. Pad needs at least four notes, because
    /// ArpeggioOrder indexes up to 3.
    /// </summary>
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

    /// <summary>
    /// Indexes into the chord's Pad, one for each eighth of the bar.
    /// </summary>
    private static readonly int[] ArpeggioOrder = { 0, 1, 2, 3, 2, 1, 2, 3 };

    public static AudioClip Build()
    {
        var random = new RandomSource(90210);
        var left = new float[Frames];
        var right = new float[Frames];
        var melody = new float[Frames];

        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            long start = (long)bar * Bar;
            foreach (var note in chord.Pad) Pad(left, right, start, Synth.Midi(note));
            Bass(left, right, start, chord.Bass, random);
            // The arpeggio is held back in the first four bars and comes up to full level in the
            // last four.
            float arpLevel = bar < 4 ? 0.6f : 1f;
            for (int i = 0; i < 8; i++)
            {
                // Twelve semitones lift the arpeggio an octave above the pad: the first C chord
                // gives 67, 72, 76, 79, 76, 72, 76, 79.
                int note = chord.Pad[ArpeggioOrder[i]] + 12;
                Pluck(left, right, start + (long)i * Eighth, Synth.Midi(note), 0.035 * arpLevel * Humanize(random), 0.18, 0.7, 0.3);
            }
            Drums(left, right, start, random);
        }
        // Bars and eighths count from zero: (1, 4, 69, 2) starts 12 eighths into the loop, at
        // about 4 seconds, and lasts two eighths.
        foreach (var (bar, at, note, length) in Melody)
            Lead(melody, (long)bar * Bar + (long)at * Eighth, Synth.Midi(note), length * Eighth, 0.16 * Humanize(random));
        // The echo reads the whole melody round the loop, so each melody note must be written
        // before this. Normalizing follows so that it takes in the echo too.
        MixWithEcho(left, right, melody);

        Synth.Normalize(0.8f, left, right);
        return Synth.Stereo("BGM", left, right);
    }

    /// <summary>
    /// A Value of 0 gives 0.92, 0.5 gives 1.0 and 1 gives 1.08, so repeated notes differ slightly
    /// in level.
    /// </summary>
    private static double Humanize(RandomSource random) => 0.92 + 0.16 * random.Value;

    /// <summary>Two slightly detuned organ-like voices, one leaning left, one right; slow attack, long release.</summary>
    private static void Pad(float[] left, float[] right, long start, double frequency)
    {
        const double attack = 0.6, release = 0.45;
        int hold = Bar;
        // Five release constants add 2.25 seconds, by which time the level is below one percent.
        // The tail overlaps the next bar's chord, and that of the last bar wraps to the start.
        int total = hold + (int)(release * 5 * Synth.SampleRate);
        for (int voice = 0; voice < 2; voice++)
        {
            double detune = voice == 0 ? 1.0023 : 0.9977;
            var osc = new Synth.Phasor(frequency * detune, voice * 1.3);
            double toLeft = voice == 0 ? 0.65 : 0.35;
            for (int i = 0; i < total; i++)
            {
                double t = (double)i / Synth.SampleRate;
                double env = Synth.Rise(t, attack);
                // The release starts from a factor of 1 at the end of the hold, so the level does
                // not jump there.
                if (i > hold) env *= Math.Exp(-(i - hold) / (release * Synth.SampleRate));
                double s = 0.045 * env * (osc.Sin + 0.2 * osc.Sin2 + 0.05 * osc.Sin3);
                Synth.AddWrapped(left, start + i, s * toLeft);
                Synth.AddWrapped(right, start + i, s * (1.0 - toLeft));
                osc.Next();
            }
        }
    }

    /// <summary>Root on beats one and three, the fifth on the last off-beat.</summary>
    private static void Bass(float[] left, float[] right, long start, int root, RandomSource random)
    {
        BassNote(left, right, start, Synth.Midi(root), (int)(Beat * 1.5), 0.22 * Humanize(random));
        BassNote(left, right, start + 2 * Beat, Synth.Midi(root), Beat, 0.18 * Humanize(random));
        // Seven semitones above the root is the fifth: root 48 gives 55. The note starts on the
        // last eighth and its tail runs into the next bar.
        BassNote(left, right, start + 3 * Beat + Eighth, Synth.Midi(root + 7), Eighth, 0.14 * Humanize(random));
    }

    private static void BassNote(float[] left, float[] right, long start, double frequency, int length, double level)
    {
        int tail = (int)(0.08 * Synth.SampleRate);
        var osc = new Synth.Phasor(frequency);
        for (int i = 0; i < length + tail; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double env = Synth.Rise(t, 0.008) * Math.Exp(-t / 0.6);
            // After one beat the decay has only come down to about a third, so a linear fade over
            // the tail brings the note to zero without a click.
            if (i > length) env *= 1.0 - (double)(i - length) / tail;
            double s = level * env * (osc.Sin + 0.3 * osc.Sin2);
            Synth.AddWrapped(left, start + i, s * 0.5);
            Synth.AddWrapped(right, start + i, s * 0.5);
            osc.Next();
        }
    }

    /// <summary>A soft plucked string: quick attack, the overtones dying faster than the fundamental.</summary>
    private static void Pluck(float[] left, float[] right, long start, double frequency, double level, double decay, double toLeft, double ring)
    {
        int total = (int)((decay * 5 + ring) * Synth.SampleRate);
        var osc = new Synth.Phasor(frequency);
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double env = Synth.Rise(t, 0.004) * Math.Exp(-t / decay);
            // The second harmonic fades 2.5 times as fast: with the arpeggio's decay of 0.18 its
            // own constant is 0.072 seconds, on top of the shared envelope.
            double s = level * env * (osc.Sin + 0.3 * osc.Sin2 * Math.Exp(-t / (decay * 0.4)));
            Synth.AddWrapped(left, start + i, s * toLeft);
            Synth.AddWrapped(right, start + i, s * (1.0 - toLeft));
            osc.Next();
        }
    }

    /// <summary>The melody voice: a bell-like pluck that rings on through its note with a late, gentle vibrato.</summary>
    private static void Lead(float[] into, long start, double frequency, int length, double level)
    {
        int total = length + (int)(0.9 * Synth.SampleRate);
        double phase = 0.0;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double vibrato = 1.0 + 0.003 * Synth.Rise(t, 0.5) * Math.Sin(2 * Math.PI * 5.0 * t);
            // The phase is summed step by step because the vibrato keeps changing the frequency;
            // multiplying the current frequency by t would make the phase swing ever wider.
            phase += 2 * Math.PI * frequency * vibrato / Synth.SampleRate;
            double env = Synth.Rise(t, 0.006) * Math.Exp(-t / 0.7);
            // The 0.9 seconds added to the length are five of these 0.18 second constants, enough
            // for the release to die away.
            if (i > length) env *= Math.Exp(-(i - length) / (0.18 * Synth.SampleRate));
            double s = Math.Sin(phase) + 0.35 * Math.Sin(2 * phase) * Math.Exp(-t / 0.15) + 0.1 * Math.Sin(3 * phase) * Math.Exp(-t / 0.08);
            Synth.AddWrapped(into, start + i, level * env * s);
        }
    }

    /// <summary>Soft kick on one and three, a rim on two and four, a shaker on every eighth.</summary>
    private static void Drums(float[] left, float[] right, long start, RandomSource random)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            long at = start + (long)beat * Beat;
            if (beat % 2 == 0) Kick(left, right, at, 0.3 * Humanize(random));
            else Rim(left, right, at, 0.08 * Humanize(random), random);
        }
        // Odd eighths are the off-beats, and they get twice the level of those on the beat.
        for (int e = 0; e < 8; e++)
            Shaker(left, right, start + (long)e * Eighth, (e % 2 == 1 ? 0.04 : 0.02) * Humanize(random), random);
    }

    private static void Kick(float[] left, float[] right, long start, double level)
    {
        int total = (int)(0.4 * Synth.SampleRate);
        double phase = 0.0;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Synth.SampleRate;
            // The pitch drops from 120 Hz towards 45 Hz and is near 73 Hz after 0.03 seconds,
            // which gives the thump.
            double f = 45.0 + 75.0 * Math.Exp(-t / 0.03);
            phase += 2 * Math.PI * f / Synth.SampleRate;
            double s = level * Synth.Rise(t, 0.002) * Math.Exp(-t / 0.16) * Math.Sin(phase);
            Synth.AddWrapped(left, start + i, s * 0.5);
            Synth.AddWrapped(right, start + i, s * 0.5);
        }
    }

    private static void Rim(float[] left, float[] right, long start, double level, RandomSource random)
    {
        int total = (int)(0.25 * Synth.SampleRate);
        var body = new Synth.Phasor(190.0);
        double low = 0.0, lower = 0.0;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double n = Synth.Noise(random);
            // Two smoothing filters in a row: low drops the fastest part of the noise, lower keeps
            // just the slow part, and their difference is the band between. The factors apply per
            // sample, so another sample rate would shift the band.
            low += 0.35 * (n - low);
            lower += 0.08 * (low - lower);
            double band = low - lower;
            double s = level * (Math.Exp(-t / 0.05) * band * 1.6 + 0.6 * Math.Exp(-t / 0.04) * body.Sin);
            Synth.AddWrapped(left, start + i, s * 0.6);
            Synth.AddWrapped(right, start + i, s * 0.4);
            body.Next();
        }
    }

    private static void Shaker(float[] left, float[] right, long start, double level, RandomSource random)
    {
        int total = (int)(0.12 * Synth.SampleRate);
        double low = 0.0;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double n = Synth.Noise(random);
            low += 0.25 * (n - low);
            // Subtracting the smoothed noise leaves the fast, hissing part.
            double s = level * Synth.Rise(t, 0.003) * Math.Exp(-t / 0.028) * (n - low);
            Synth.AddWrapped(left, start + i, s * 0.4);
            Synth.AddWrapped(right, start + i, s * 0.6);
        }
    }

    /// <summary>The melody in the middle and a dotted-eighth echo that leans left, both round the loop.</summary>
    private static void MixWithEcho(float[] left, float[] right, float[] melody)
    {
        int n = melody.Length;
        // One and a half eighths, about half a second.
        int delay = Eighth * 3 / 2;
        var wet = new float[n];
        // The echo feeds on itself round the loop; a few passes settle it, so the start hears the end's echoes.
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < n; i++)
            {
                // Adding n keeps the index from going negative: frame 0 reads frame n - delay,
                // near the end of the loop.
                int j = (i - delay + n) % n;
                // Each repeat has 0.4 times the level of the one before: 0.35, 0.14, 0.056. A
                // feedback factor of 1 or more would keep the echo from dying away.
                wet[i] = 0.35f * melody[j] + 0.4f * wet[j];
            }
        for (int i = 0; i < n; i++)
        {
            left[i] += 0.5f * melody[i] + 0.7f * wet[i];
            right[i] += 0.55f * melody[i] + 0.35f * wet[i];
        }
    }
}
