/*
 * Synthesises the click, step, bite and roar clips sample by sample into a float buffer at
 * Synth.SampleRate and wraps each as a one-channel clip. Every call makes its own noise source
 * from a fixed seed, so a variant comes out the same each time; adding or reordering noise draws
 * changes the sound. No state is shared between calls, which lets SoundAssets build clips on pool
 * threads.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The short sounds made in code: a UI click, footstep thuds, jaw snaps and a roar (mono).</summary>
internal static class SoundEffects
{
    public static AudioClip Click()
    {
        var random = new RandomSource(11);
        var s = new float[(int)(0.06 * Synth.SampleRate)];
        var tone = new Synth.Phasor(1750.0);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Synth.SampleRate;
            // The overtone is damped by both exponentials, so it dies with a time constant of
            // about 2.7 ms against 8 ms for the fundamental.
            double v = Math.Exp(-t / 0.008) * (tone.Sin + 0.3 * tone.Sin2 * Math.Exp(-t / 0.004))
                + 0.25 * Math.Exp(-t / 0.0015) * Synth.Noise(random);
            s[i] = (float)(0.55 * Synth.Rise(t, 0.0005) * v);
            tone.Next();
        }
        return AudioClip.Create("Click", s, 1, Synth.SampleRate);
    }

    /// <summary>A heavy foot landing: a falling low thump, a sub-bass push and a little crunch of ground.</summary>
    public static AudioClip Step(int variant)
    {
        var random = new RandomSource(100 + variant);
        double top = variant switch { 1 => 95.0, 2 => 72.0, _ => 84.0 };
        var s = new float[(int)(0.45 * Synth.SampleRate)];
        double phase = 0.0, low = 0.0;
        var sub = new Synth.Phasor(34.0 + variant * 2);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Synth.SampleRate;
            // The pitch slides from top towards half of it, for example 84 to 42 Hz for variant 0.
            double f = top * (0.5 + 0.5 * Math.Exp(-t / 0.05));
            // Phase is summed per sample because the frequency moves; computing it as frequency
            // times t would bend the pitch wrongly.
            phase += 2 * Math.PI * f / Synth.SampleRate;
            low += 0.06 * (Synth.Noise(random) - low);
            double v = 0.9 * Math.Exp(-t / 0.09) * Math.Sin(phase)
                + 0.35 * Math.Exp(-t / 0.16) * sub.Sin
                + 1.4 * Math.Exp(-t / 0.04) * low;
            // Tanh bounds the three summed layers, so the output stays within 0.8, and the rise
            // starts it from zero.
            s[i] = (float)(0.8 * Synth.Rise(t, 0.003) * Math.Tanh(v));
            sub.Next();
        }
        return AudioClip.Create("Step" + (variant + 1), s, 1, Synth.SampleRate);
    }

    /// <summary>Jaws snapping shut: sharp clacks of bone with a short thud behind them.</summary>
    public static AudioClip Bite(int variant)
    {
        var random = new RandomSource(200 + variant);
        var s = new float[(int)(0.4 * Synth.SampleRate)];
        // Variant 0 snaps twice, 75 ms apart, at a lower weight because the second clack is added
        // over the first one's tail.
        double[] clacks = variant == 0 ? new[] { 0.0, 0.075 } : new[] { 0.0 };
        double weight = variant == 0 ? 0.75 : 1.0;
        foreach (var at in clacks)
        {
            int offset = (int)(at * Synth.SampleRate);
            var ring = new Synth.Phasor(variant == 0 ? 1150.0 : 900.0);
            var thud = new Synth.Phasor(150.0);
            double low = 0.0;
            for (int i = offset; i < s.Length; i++)
            {
                double t = (double)(i - offset) / Synth.SampleRate;
                double n = Synth.Noise(random);
                // A one-pole low-pass; subtracting it from the noise below leaves the bright part.
                low += 0.3 * (n - low);
                double v = Math.Exp(-t / 0.012) * (n - low) * 1.2
                    + 0.35 * Math.Exp(-t / 0.018) * ring.Sin
                    + 0.55 * Math.Exp(-t / 0.035) * thud.Sin;
                s[i] += (float)(0.7 * weight * Synth.Rise(t, 0.0008) * v);
                ring.Next();
                thud.Next();
            }
        }
        // Limits only after all clacks are summed, since overlapping ones can add up past 1.
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i]);
        return AudioClip.Create("Bite" + (variant + 1), s, 1, Synth.SampleRate);
    }

    /// <summary>A throaty roar: a rough, rich voice that rises and falls, with breath under it.</summary>
    public static AudioClip Roar() => Roar(0);

    /// <summary>Variant 0 is the roar; higher variants are shorter and pitched differently, for growls that do not repeat.</summary>
    public static AudioClip Roar(int variant)
    {
        var random = new RandomSource(300 + variant);
        // Variants 0, 1 and 2 last 1.5, 1.3 and 1.1 s at pitch 1, 0.86 and 1.28. The length falls
        // below zero from variant 8, so variants must stay small.
        double length = 1.5 - 0.2 * variant;
        double pitch = 1.0 + 0.14 * variant * (variant % 2 == 0 ? 1 : -1);
        var s = new float[(int)(length * Synth.SampleRate)];
        double phase = 0.0, breath = 0.0, rough = 0.0, smooth = 0.0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Synth.SampleRate;
            // Peaks at 42.5% of the length and is back to zero at 85%, where Min holds it: 62 to
            // 108 and back to 62 Hz for variant 0.
            double contour = Math.Sin(Math.PI * Math.Min(1.0, t / (length * 0.85)));
            double f0 = (62.0 + 46.0 * contour) * pitch;
            // Such a small step turns noise into a slow random drift, which makes the pitch
            // unsteady.
            rough += 0.002 * (Synth.Noise(random) - rough);
            double wobble = 1.0 + 0.04 * Math.Sin(2 * Math.PI * 5.5 * t) + 2.0 * rough;
            phase += 2 * Math.PI * f0 * wobble / Synth.SampleRate;
            double voice = 0.0;
            for (int k = 1; k <= 12; k++) voice += Math.Sin(k * phase) / k;
            breath += 0.15 * (Synth.Noise(random) - breath);
            double env = Synth.Rise(t, 0.18) * (t > length - 0.45 ? Math.Max(0.0, (length - t) / 0.45) : 1.0);
            double growl = 1.0 + 0.35 * Math.Sin(2 * Math.PI * 31.0 * t);
            // The envelope sits inside the tanh, so loud parts distort more than the fading ends.
            double v = Math.Tanh(1.8 * env * (0.55 * voice * growl + 0.9 * breath));
            smooth += 0.35 * (v - smooth);
            s[i] = (float)(0.85 * smooth);
        }
        return AudioClip.Create(variant == 0 ? "Roar" : "Roar" + (variant + 1), s, 1, Synth.SampleRate);
    }
}
