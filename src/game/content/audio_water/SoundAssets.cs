using Evosaur.Engine;

namespace Evosaur.Game.Content;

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
    public static readonly string[] Growls = { "Roar", "Roar2", "Roar3" };
    public const string Underwater = "Underwater";
    public const string Splash = "Splash1";

    /// <summary>Where the footstep table is registered.</summary>
    public const string FootstepTablePath = "Data/FootstepAudioData";

    public static IEnumerable<string> Names => Builders.Keys;

    private static readonly Dictionary<string, Func<AudioClip>> Builders = new(StringComparer.Ordinal)
    {
        [Music] = MusicLoop.Build,
        [Click] = SoundEffects.Click,
        ["Step1"] = () => SoundEffects.Step(0),
        ["Step2"] = () => SoundEffects.Step(1),
        ["Step3"] = () => SoundEffects.Step(2),
        ["Bite1"] = () => SoundEffects.Bite(0),
        ["Bite2"] = () => SoundEffects.Bite(1),
        ["Roar"] = SoundEffects.Roar,
        ["Roar2"] = () => SoundEffects.Roar(1),
        ["Roar3"] = () => SoundEffects.Roar(2),
        [Underwater] = WaterSounds.Underwater,
        [Splash] = () => WaterSounds.Splash(0),
    };

    /// <summary>Builds a fresh copy of a sound, bypassing the shared one.</summary>
    public static AudioClip Make(string name) => Builders[name]();

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> Shared = new(StringComparer.Ordinal);

    private static Lazy<AudioClip> SharedClip(string name) => Shared.GetOrAdd(name, n => new Lazy<AudioClip>(() => Make(n)));

    /// <summary>Starts making every sound on the thread pool (the music takes a moment), so the menu rarely waits for them.</summary>
    public static void StartMaking()
    {
        // The music first: the menu plays it at once.
        MakeAhead.Start(SharedClip(Music));
        foreach (var name in Builders.Keys)
            if (name != Music) MakeAhead.Start(SharedClip(name));
    }

    /// <summary>Makes (or waits for) every shared clip on the calling thread (a load's worker), so no world waits for one.</summary>
    public static void MakeShared()
    {
        foreach (var name in Builders.Keys) _ = SharedClip(name).Value;
    }

    public static void Register(Runtime runtime)
    {
        foreach (var name in Builders.Keys)
        {
            var shared = SharedClip(name);
            runtime.Resources.RegisterLazy(AudioManager.ClipFolder + name, () => shared.Value);
        }
        StartMaking();
        runtime.Resources.RegisterLazy(FootstepTablePath, () => FootstepTable(runtime));
    }

    /// <summary>Entry 0: the three thuds, at once. Entry 1: two bites and a roar, just after the button. Entry 2: three growls.</summary>
    private static FootstepAudioDataSO FootstepTable(Runtime runtime)
    {
        List<AudioClip> Load(string[] names) =>
            names.Select(n => ContentLookup.Load<AudioClip>(runtime, AudioManager.ClipFolder + n, "that step or bite is left out"))
                .OfType<AudioClip>().ToList();
        return new FootstepAudioDataSO
        {
            FootstepAudios =
            {
                new FootstepAudio { Tag = "Step", AudioClips = Load(Steps), Delay = 0f },
                new FootstepAudio { Tag = "Attack", AudioClips = Load(Attacks), Delay = 0.1f },
                new FootstepAudio { Tag = "Growl", AudioClips = Load(Growls), Delay = 0f },
            },
        };
    }
}
