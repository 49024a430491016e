/*
 * Checks the game's sounds: each named clip loads from the runtime's resources with the expected
 * rate, level and length, and the footstep table lists its clips in the expected order. The music
 * is built directly through SoundAssets.Make, and its raw samples are measured for repeatability,
 * a smooth loop point and steady loudness.
 */
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

[Collection(GameCollection.Name)]
public class SoundAssetsTests
{
    [Fact]
    public void EverySoundLoadsUnderItsNameAndIsAudible()
    {
        using var w = new GameWorld();
        foreach (var name in SoundAssets.Names)
        {
            var clip = w.Runtime.Resources.Load<AudioClip>("Audio/" + name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip!.Name);
            Assert.Equal(44100, clip.SampleRate);
            float peak = 0f;
            foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
            // The lower bound catches a clip that is silent or nearly so, the upper one catches
            // samples beyond full scale.
            Assert.InRange(peak, 0.2f, 1f);
            Assert.InRange(clip.Length, 0.03f, 32f);
        }
    }

    [Fact]
    public void TheFootstepTableHoldsThreeStepsThreeAttacksAndThreeGrowls()
    {
        using var w = new GameWorld();
        var table = w.Runtime.Resources.Load<FootstepAudioDataSO>(SoundAssets.FootstepTablePath)!;
        Assert.Equal(3, table.FootstepAudios.Count);
        // Names are compared in order, so swapping two clips within a set fails too.
        Assert.Equal(SoundAssets.Steps, table.FootstepAudios[FootstepAudioDataSO.StepIndex].AudioClips.Select(c => c.Name));
        Assert.Equal(SoundAssets.Attacks, table.FootstepAudios[FootstepAudioDataSO.AttackIndex].AudioClips.Select(c => c.Name));
        Assert.Equal(SoundAssets.Growls, table.FootstepAudios[FootstepAudioDataSO.GrowlIndex].AudioClips.Select(c => c.Name));
        // Three different growls, not one clip three times.
        var growls = table.FootstepAudios[FootstepAudioDataSO.GrowlIndex].AudioClips;
        Assert.Equal(3, growls.Select(c => c.Length).Distinct().Count());
    }

    [Fact]
    public void TheMusicIsALongSeamlessStereoLoopThatIsTheSameEveryBuild()
    {
        var clip = SoundAssets.Make(SoundAssets.Music);
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Length, 16f, 32f);
        Assert.True(clip.Samples.SequenceEqual(SoundAssets.Make(SoundAssets.Music).Samples));

        var s = clip.Samples;
        int frames = clip.Frames;
        for (int ch = 0; ch < 2; ch++)
        {
            float largestStep = 0f;
            // Samples are interleaved, the two channels in turn: frame i of a channel sits at i *
            // 2 + ch. The largest step inside the clip is the yardstick for the jump from the last
            // frame back to the first, which may be at most a quarter of it.
            for (int i = 1; i < frames; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i * 2 + ch] - s[(i - 1) * 2 + ch]));
            float seam = MathF.Abs(s[ch] - s[(frames - 1) * 2 + ch]);
            Assert.True(seam <= largestStep * 0.25f, $"channel {ch}: seam {seam}, largest step {largestStep}");
        }

        // Music all the way through: no silent stretch, nothing near clipping.
        int second = clip.SampleRate;
        // Takes whole seconds; a remainder shorter than one second is not measured.
        for (int start = 0; start + second <= frames; start += second)
        {
            double sum = 0;
            for (int i = start; i < start + second; i++) sum += s[2 * i] * s[2 * i] + s[2 * i + 1] * s[2 * i + 1];
            double rms = Math.Sqrt(sum / (2 * second));
            Assert.InRange(rms, 0.03, 0.4);
        }
    }
}
