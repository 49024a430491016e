using Evosaur.Engine;

/// <summary>
/// The game's sounds under "Audio/" + name and the footstep table. Clips are made once per process (they never
/// change) and handed to every world that asks.
/// </summary>
public static class SoundAssets
{
    public const string Music = "BGM";
    public const string Click = "Click";
    public static readonly string[] Steps = { "Step1", "Step2", "Step3" };
    public static readonly string[] Attacks = { "Bite1", "Bite2", "Roar" };

    /// <summary>Where the footstep table is registered.</summary>
    public const string FootstepTablePath = "Data/FootstepAudioData";

    private static readonly Dictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal)
    {
        [Music] = new(MusicLoop.Build),
        [Click] = new(SoundEffects.Click),
        ["Step1"] = new(() => SoundEffects.Step(0)),
        ["Step2"] = new(() => SoundEffects.Step(1)),
        ["Step3"] = new(() => SoundEffects.Step(2)),
        ["Bite1"] = new(() => SoundEffects.Bite(0)),
        ["Bite2"] = new(() => SoundEffects.Bite(1)),
        ["Roar"] = new(SoundEffects.Roar),
    };

    public static IEnumerable<string> Names => Clips.Keys;

    public static void Register(Runtime runtime)
    {
        foreach (var (name, clip) in Clips)
            runtime.Resources.RegisterLazy(AudioManager.ClipFolder + name, () => clip.Value);
        runtime.Resources.RegisterLazy(FootstepTablePath, () => FootstepTable(runtime));
    }

    /// <summary>Entry 0: the three thuds, at once. Entry 1: two bites and a roar, just after the button.</summary>
    private static FootstepAudioDataSO FootstepTable(Runtime runtime)
    {
        List<AudioClip> Load(string[] names) =>
            names.Select(n => runtime.Resources.Load<AudioClip>(AudioManager.ClipFolder + n)!).ToList();
        return new FootstepAudioDataSO
        {
            FootstepAudios =
            {
                new FootstepAudio { Tag = "Step", AudioClips = Load(Steps), Delay = 0f },
                new FootstepAudio { Tag = "Attack", AudioClips = Load(Attacks), Delay = 0.1f },
            },
        };
    }
}
