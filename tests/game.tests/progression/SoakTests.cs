using System.Numerics;
using Evosaur.Bench;
using Evosaur.Engine;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

/// <summary>
/// Two game minutes of the bench's hour-long soak: the real play scene, the herds' AI and the scripted player,
/// with the same checks (faults, positions, stuck dinosaurs, effects removed on time, flat counts).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SoakTests : IDisposable
{
    public SoakTests() => Oru.ChannelSettings.Current = Oru.ChannelSettings.Defaults();

    public void Dispose() => ADSDK.Instance = null;

    [Fact]
    public void Two_minutes_of_play_with_the_ai_and_a_scripted_player_stay_clean_and_flat()
    {
        using var soak = new SoakRun(seed: 16);
        var samples = soak.Run(gameSeconds: 120d, sampleEvery: 15d, warmUp: 30d);

        Assert.True(soak.Failures.Count == 0, string.Join("\n", soak.Failures));
        Assert.True(samples.Count >= 9, $"{samples.Count} samples");
        Assert.InRange(samples[^1].GameSeconds, 120d, 121d);
        // The player took the experience key and levelled, and the herds were fought.
        Assert.True(soak.BestLevel >= 2, $"level {soak.BestLevel}");
        var recorder = Camera.MainOf(soak.Runtime)!.GetComponent<AiRecorder>()!;
        Assert.True(recorder.Hunts + recorder.Battles + recorder.PlayFights > 0, "nobody fought");
        Assert.All(samples, s => Assert.Equal(0, s.Errors));
    }

    [Fact]
    public void The_soak_catches_a_lingering_effect_a_runaway_dinosaur_and_growth()
    {
        using var soak = new SoakRun(seed: 16);
        var rt = soak.Runtime;
        soak.EachSecond = t =>
        {
            if (t is > 2d and < 3d)
            {
                rt.CreateObject("Blood(Clone)");
                soak.Creatures.First(c => c.useAI).Transform.Position = new Vector3(5000f, 0f, 5000f);
            }
            if (t is > 12d and < 13d)
                for (int i = 0; i < 400; i++) rt.CreateObject("Leak");
        };
        soak.Run(gameSeconds: 24d, sampleEvery: 4d, warmUp: 8d);

        Assert.Contains(soak.Failures, f => f.Contains("\"Blood(Clone)\" alive for", StringComparison.Ordinal));
        Assert.Contains(soak.Failures, f => f.Contains("ran away to", StringComparison.Ordinal));
        Assert.Contains(soak.Failures, f => f.Contains("objects (effects aside) grew", StringComparison.Ordinal));
    }
}
