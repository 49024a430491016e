using Evosaur.Engine;

/// <summary>
/// The game's sound player: looping music, clicks, one-shot effects and the player's step and attack sounds,
/// all loaded by name from "Audio/".
/// </summary>
public class AudioManager : Component
{
    public const string ClipFolder = "Audio/";
    public const string FootstepObjectName = "FootstepAudioSource";

    /// <summary>The most recently made sound player.</summary>
    public static AudioManager? Instance { get; private set; }

    static AudioManager() => ProcessWide.Register(() => Instance = null);

    public FootstepAudioDataSO? footstepAudioData;

    /// <summary>Clips in the entry played last.</summary>
    public int tmp_AudioCount;

    /// <summary>Index of the clip picked last.</summary>
    public int tmp_AudioIndex;

    public float delayTime;
    public AudioClip? tmp_FootstepAudioClip;

    /// <summary>The music source, added by <see cref="Init"/>.</summary>
    public AudioSource? bgmSource;

    protected override void Awake()
    {
        // A later sound player (the menu scene loaded again) takes over; it keeps the music that already plays,
        // so stopping and restarting the music still works through it.
        if (ProcessWide.LiveIn(Instance, Runtime) is { } earlier && earlier != this)
            bgmSource ??= earlier.bgmSource;
        Instance = this;
        Runtime.MarkSurvivesSceneLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Adds the music source.</summary>
    public void Init() => bgmSource = SceneObject.AddComponent<AudioSource>();

    /// <summary>Plays "Audio/" + <paramref name="name"/> on the music source from its beginning.</summary>
    public void PlayClip(string name, bool isLoop)
    {
        if (bgmSource is not { IsDestroyed: false }) Init();
        var source = bgmSource!;
        source.Clip = LoadClip(name);
        source.Loop = isLoop;
        source.Play();
    }

    /// <summary>Plays a random clip of table entry <paramref name="index"/> after the entry's delay.</summary>
    public void PlayFootstepAudio(int index)
    {
        var entries = footstepAudioData?.FootstepAudios;
        if (entries == null || index < 0 || index >= entries.Count || entries[index].AudioClips.Count == 0)
        {
            Log.Warning($"AudioManager: footstep entry {index} has no sounds.");
            return;
        }
        var entry = entries[index];
        tmp_AudioCount = entry.AudioClips.Count;
        tmp_AudioIndex = Runtime.Random.Range(0, tmp_AudioCount);
        tmp_FootstepAudioClip = entry.AudioClips[tmp_AudioIndex];

        var holder = Runtime.CreateObject(FootstepObjectName);
        var source = holder.AddComponent<AudioSource>();
        source.Clip = tmp_FootstepAudioClip;
        source.PlayDelayed(entry.Delay);
        // One second per variant, not the clip's length: the table's delays are tuned to that.
        Destroy(holder, entry.Delay + tmp_AudioCount);
    }

    /// <summary>Plays "Audio/" + <paramref name="name"/> on the first audio source of the object named "AudioManager".</summary>
    public void PlayClick(string name)
    {
        var source = Runtime.Find("AudioManager")?.GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Warning("AudioManager: no audio source on \"AudioManager\" for clicks.");
            return;
        }
        source.Clip = LoadClip(name);
        source.Play();
    }

    /// <summary>Plays "Audio/" + <paramref name="name"/> once where the sound player stands.</summary>
    public void PlayEffect(string name) => AudioSource.PlayClipAtPoint(Runtime, LoadClip(name), Transform.Position);

    /// <summary>Switches the music source back on without a clip: silent until the next <see cref="PlayClip"/>.</summary>
    public void StartBGM()
    {
        if (bgmSource is not { IsDestroyed: false }) return;
        bgmSource.Clip = null;
        bgmSource.Enabled = true;
    }

    public void StopBGM()
    {
        if (bgmSource is { IsDestroyed: false }) bgmSource.Enabled = false;
    }

    private AudioClip? LoadClip(string name)
    {
        var clip = Runtime.Resources.Load<AudioClip>(ClipFolder + name);
        if (clip == null) Log.Warning($"AudioManager: no sound \"{ClipFolder}{name}\".");
        return clip;
    }
}
