using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The water's sounds made in code: the muffled underwater loop and the splashes of a body hitting the water.</summary>
internal static class WaterSounds
{
    /// <summary>
    /// Eight seconds that loop without a seam: a deep, slowly breathing rumble of filtered noise, a faint
    /// hum, and small bubbles rising now and then (mixed in wrapping around the loop's end).
    /// </summary>
    public static AudioClip Underwater()
    {
        var random = new RandomSource(400);
        const double seconds = 8.0;
        int n = (int)(seconds * Synth.SampleRate);
        int fade = Synth.SampleRate / 2;
        var rawL = new float[n + fade];
        var rawR = new float[n + fade];
        double l1 = 0, l2 = 0, r1 = 0, r2 = 0;
        for (int i = -Synth.SampleRate; i < n + fade; i++)
        {
            l1 += 0.004 * (Synth.Noise(random) - l1);
            l2 += 0.02 * (l1 - l2);
            r1 += 0.004 * (Synth.Noise(random) - r1);
            r2 += 0.02 * (r1 - r2);
            if (i < 0) continue; // a second of run-in so the filters have settled
            double t = (double)i / Synth.SampleRate;
            // Whole cycles per loop, so the swell meets itself at the seam.
            double swell = 0.75 + 0.25 * Math.Sin(2 * Math.PI * t * 2 / seconds) + 0.1 * Math.Sin(2 * Math.PI * t * 5 / seconds);
            double hum = 0.04 * Math.Sin(2 * Math.PI * 55.0 * t) + 0.02 * Math.Sin(2 * Math.PI * 82.5 * t);
            rawL[i] = (float)(swell * l2 * 14.0 + hum);
            rawR[i] = (float)(swell * r2 * 14.0 + hum);
        }
        // What runs on past the end fades into the start, so the loop's last sample leads into its first.
        var left = new float[n];
        var right = new float[n];
        for (int i = 0; i < n; i++)
        {
            float w = i < fade ? (float)Synth.Rise(i, fade) : 1f;
            left[i] = rawL[i] * w + (i < fade ? rawL[n + i] * (1f - w) : 0f);
            right[i] = rawR[i] * w + (i < fade ? rawR[n + i] * (1f - w) : 0f);
        }
        for (int k = 0; k < 26; k++)
        {
            long at = (long)(random.Range(0f, (float)seconds) * Synth.SampleRate);
            var bubble = Bubble(random, random.Range(380f, 900f), random.Range(0.04f, 0.09f));
            float pan = random.Value;
            Synth.MixWrapped(left, at, bubble, 0.18f * (1f - pan));
            Synth.MixWrapped(right, at, bubble, 0.18f * pan);
        }
        Synth.Normalize(0.5f, left, right);
        return Synth.Stereo("Underwater", left, right);
    }

    /// <summary>A body slapping into the water: a hiss of spray, a low plunge and a few bubbles after it.</summary>
    public static AudioClip Splash(int variant)
    {
        var random = new RandomSource(500 + variant);
        var s = new float[(int)(0.9 * Synth.SampleRate)];
        double band = 0, low = 0;
        double plunge = variant == 0 ? 110.0 : 90.0;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double noise = Synth.Noise(random);
            band += 0.35 * (noise - band);
            low += 0.05 * (noise - low);
            phase += 2 * Math.PI * plunge * (0.6 + 0.4 * Math.Exp(-t / 0.08)) / Synth.SampleRate;
            double spray = (noise - band * 0.6) * Math.Exp(-t / 0.16) * Synth.Rise(t, 0.004);
            double body = 2.2 * low * Math.Exp(-t / 0.12) + 0.35 * Math.Sin(phase) * Math.Exp(-t / 0.07);
            s[i] = (float)(0.5 * spray + 0.6 * body);
        }
        for (int k = 0; k < 7; k++)
        {
            int at = (int)(random.Range(0.05f, 0.55f) * Synth.SampleRate);
            var bubble = Bubble(random, random.Range(300f, 700f), random.Range(0.03f, 0.07f));
            for (int i = 0; i < bubble.Length && at + i < s.Length; i++) s[at + i] += 0.25f * bubble[i];
        }
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(1.4f * s[i]) * 0.8f;
        return AudioClip.Create("Splash" + (variant + 1), s, 1, Synth.SampleRate);
    }

    /// <summary>One bubble: a short sine whose pitch rises as it closes.</summary>
    private static float[] Bubble(RandomSource random, float frequency, float seconds)
    {
        var b = new float[(int)(seconds * Synth.SampleRate)];
        double phase = random.Range(0f, MathF.Tau);
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Synth.SampleRate;
            phase += 2 * Math.PI * frequency * (1.0 + 1.6 * t / seconds) / Synth.SampleRate;
            b[i] = (float)(Math.Sin(phase) * Math.Exp(-t / (seconds * 0.35)) * Synth.Rise(t, 0.002));
        }
        return b;
    }
}
