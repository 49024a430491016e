/*
 * Checks the sound player in the menu world: footsteps with a delay, music that can be stopped and
 * replayed, clicks and one-shot effects. The tests call AudioManager and then look either at its
 * sources or at w.Audio.Sounding, the list of voices playing at that moment. WithMenu already
 * starts the music, so one voice is sounding before a test does anything. AudioManager.Instance is
 * static and is replaced when a later player appears, while the music source is shared between the
 * two.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// AudioManager.Instance is static.
/// </summary>
[Collection(GameCollection.Name)]
public class AudioManagerTests
{
    /// <summary>
    /// Builds a silent mono clip at 1000 samples a second, so 0.4 seconds becomes 400 samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) =>
        AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Reads the static Instance anew on each call. After a second player has taken over it returns
    /// that one, so a test that needs the first must keep its own reference.
    /// </summary>
    private static AudioManager Player(GameWorld w) => AudioManager.Instance!;

    private static AudioSource Music(GameWorld w) => Player(w).bgmSource!;

    /// <summary>
    /// The sound starts after the entry's delay of 0.2 s, and its object is removed one second per
    /// clip after that: 0.2 + 3 × 1 = 3.2 s. The number of clips in the entry counts, not their
    /// length of 0.4 s.
    /// </summary>
    [Fact]
    public void AFootstepStartsAfterItsDelayAndItsObjectGoesOneSecondPerClipLater()
    {
        using var w = new GameWorld().WithMenu();
        var clips = new[] { Tone("a", 0.4f), Tone("b", 0.4f), Tone("c", 0.4f) };
        Player(w).footstepAudioData = new FootstepAudioDataSO
        {
            FootstepAudios = { new FootstepAudio { Tag = "Step", AudioClips = clips.ToList(), Delay = 0.2f } },
        };
        double called = w.Runtime.Time.TimeAsDouble;
        Player(w).PlayFootstepAudio(0);
        // The tmp_ fields keep the last pick, so the test can tell which of the three clips was
        // drawn.
        Assert.Equal(3, Player(w).tmp_AudioCount);
        Assert.InRange(Player(w).tmp_AudioIndex, 0, 2);
        Assert.Same(clips[Player(w).tmp_AudioIndex], Player(w).tmp_FootstepAudioClip);

        // The holder exists as soon as the call returns, although its source stays silent until
        // the delay is over.
        var holder = w.Runtime.Find(AudioManager.FootstepObjectName)!;
        Assert.Equal(Vector3.Zero, holder.Position);
        var source = holder.GetComponent<AudioSource>()!;
        Assert.Same(Player(w).tmp_FootstepAudioClip, source.Clip);
        double? startedAt = null, goneAt = null;
        while (w.Runtime.Time.TimeAsDouble - called < 4.0)
        {
            w.Step();
            double t = w.Runtime.Time.TimeAsDouble - called;
            // Only the first moment of each event is kept. The holder is checked for destruction
            // before its source is read, since both go together.
            if (startedAt == null && !holder.IsDestroyed && source.IsPlaying) startedAt = t;
            if (goneAt == null && holder.IsDestroyed) goneAt = t;
        }
        // The tolerance is needed because the state is seen only between frames, so an event can
        // show up to a frame late.
        Assert.Equal(0.2, startedAt!.Value, 0.021);
        Assert.Equal(3.2, goneAt!.Value, 0.021);
        Assert.Null(w.Runtime.Find(AudioManager.FootstepObjectName));
    }

    [Fact]
    public void OneClipEntriesAlwaysPlayThatClipAndPicksFollowTheWorldsSeed()
    {
        // Each call builds its own world, so both runs start from the same seed with no random
        // state carried over.
        List<int> Picks(int seed)
        {
            using var w = new GameWorld(seed: seed).WithMenu();
            var player = Player(w);
            var only = Tone("only", 0.1f);
            // The entry is added to the live data with neither tag nor delay; its index is the
            // last one, whatever the data already holds.
            player.footstepAudioData!.FootstepAudios.Add(new FootstepAudio { AudioClips = { only } });
            int onlyIndex = player.footstepAudioData.FootstepAudios.Count - 1;
            var picks = new List<int>();
            for (int i = 0; i < 20; i++)
            {
                player.PlayFootstepAudio(onlyIndex);
                Assert.Same(only, player.tmp_FootstepAudioClip);
                player.PlayFootstepAudio(FootstepAudioDataSO.AttackIndex);
                picks.Add(player.tmp_AudioIndex);
            }
            return picks;
        }
        var a = Picks(3);
        Assert.Equal(a, Picks(3));
        // With the seed fixed at 3 the twenty picks are the same on each run, so this count cannot
        // fail by chance.
        Assert.Equal(3, a.Distinct().Count()); // every attack sound comes up
    }

    /// <summary>
    /// An index past the end and a negative one must both return without throwing and without
    /// leaving a footstep object behind.
    /// </summary>
    [Fact]
    public void AnEntryThatIsNotThereIsLoggedAndPlaysNothing()
    {
        using var w = new GameWorld().WithMenu();
        Player(w).PlayFootstepAudio(9);
        Player(w).PlayFootstepAudio(-1);
        Assert.True(w.Runtime.Log.Contains("footstep entry 9", LogLevel.Warning));
        Assert.Null(w.Runtime.Find(AudioManager.FootstepObjectName));
    }

    /// <summary>
    /// Replaying stops the old voice and starts a new one with another id, rather than letting the
    /// playing clip run on. After one second of music the position has to be back at zero.
    /// </summary>
    [Fact]
    public void PlayingTheMusicAgainRestartsItFromTheBeginning()
    {
        using var w = new GameWorld().WithMenu();
        var first = Assert.Single(w.Audio.Sounding);
        w.Runtime.RunFor(1f, GameWorld.Frame);
        Assert.Equal(1f, Music(w).Time, 0.05f);
        Player(w).PlayClip("BGM", true);
        Assert.True(first.Stopped);
        var second = Assert.Single(w.Audio.Sounding);
        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal("BGM", second.Clip.Name);
        Assert.Equal(0f, Music(w).Time, 0.001f);
        Assert.True(Music(w).IsPlaying);
    }

    /// <summary>
    /// StopBGM disables the source and StartBGM only enables it again. The clip is gone by then, so
    /// there is nothing to resume and PlayClip has to load it anew.
    /// </summary>
    [Fact]
    public void StoppingThenStartingTheMusicStaysSilentUntilTheNextPlay()
    {
        using var w = new GameWorld().WithMenu();
        Player(w).StopBGM();
        Assert.Empty(w.Audio.Sounding);
        Assert.False(Music(w).Enabled);

        Player(w).StartBGM();
        w.Runtime.RunFor(1f);
        Assert.True(Music(w).Enabled);
        Assert.Null(Music(w).Clip);
        Assert.False(Music(w).IsPlaying);
        Assert.Empty(w.Audio.Sounding);

        Player(w).PlayClip("BGM", true);
        Assert.True(Music(w).IsPlaying);
        Assert.Equal("BGM", Assert.Single(w.Audio.Sounding).Clip.Name);
    }

    /// <summary>
    /// It is the same voice that must survive, not a restarted one, hence the check on the voice
    /// taken before the load.
    /// </summary>
    [Fact]
    public void TheMusicPlaysOnAcrossSceneLoads()
    {
        using var w = new GameWorld().WithPlayScene().WithMenu();
        var music = Assert.Single(w.Audio.Sounding);
        w.Runtime.Scenes.Load(2);
        w.Runtime.RunFor(1f);
        Assert.True(w.Runtime.Scenes.IsLoaded(2));
        Assert.False(music.Stopped);
        Assert.True(Music(w).IsPlaying);
        Assert.False(Player(w).IsDestroyed);
    }

    /// <summary>
    /// Loading the menu again creates a second player, which becomes Instance but takes over the
    /// first one's music source. Without that sharing, StopBGM on the new player could not silence
    /// music the old one started.
    /// </summary>
    [Fact]
    public void ALaterSoundPlayerTakesOverAndStillControlsTheMusic()
    {
        using var w = new GameWorld().WithMenu();
        var first = Player(w);
        var music = Assert.Single(w.Audio.Sounding);
        w.Runtime.Scenes.Load(MenuScene.BuildIndex);
        w.Step(2);
        var later = AudioManager.Instance!;
        Assert.NotSame(first, later);
        Assert.Same(first.bgmSource, later.bgmSource);
        later.StopBGM();
        Assert.True(music.Stopped);
        later.StartBGM();
        later.PlayClip("BGM", true);
        Assert.Equal("BGM", Assert.Single(w.Audio.Sounding).Clip.Name);
    }

    [Fact]
    public void AClickPlaysOnTheSoundObjectsFirstSourceAndLeavesTheMusicAlone()
    {
        using var w = new GameWorld().WithMenu();
        Player(w).PlayClick(SoundAssets.Click);
        // Names are sorted first, because the order of the sounding voices is not part of the
        // check.
        var sounding = w.Audio.Sounding.Select(v => v.Clip.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "BGM", "Click" }, sounding);
        var first = w.Runtime.Find("AudioManager")!.GetComponent<AudioSource>()!;
        Assert.Equal("Click", first.Clip!.Name);
        Assert.NotSame(first, Music(w));
    }

    [Fact]
    public void AnEffectPlaysOnceWhereThePlayerStandsOnATemporaryObject()
    {
        using var w = new GameWorld().WithMenu();
        // A position away from the origin shows that the effect takes the player's place and not a
        // default.
        Player(w).Transform.Position = new Vector3(3f, 1f, -2f);
        Player(w).PlayEffect("Roar");
        var oneShot = w.Runtime.Find(AudioSource.OneShotObjectName)!;
        Assert.Equal(new Vector3(3f, 1f, -2f), oneShot.Position);
        var length = w.Runtime.Resources.Load<AudioClip>("Audio/Roar")!.Length;
        // The extra 0.1 s carries the run past the clip's end, when the temporary object has to be
        // gone.
        w.Runtime.RunFor(length + 0.1f);
        Assert.Null(w.Runtime.Find(AudioSource.OneShotObjectName));
    }

    /// <summary>
    /// A failed load does not leave the old music running: the source loses its clip and the voice
    /// from the menu falls silent.
    /// </summary>
    [Fact]
    public void AMissingSoundIsLoggedAndLeavesTheMusicSourceEmpty()
    {
        using var w = new GameWorld().WithMenu();
        Player(w).PlayClip("NoSuchSound", true);
        Assert.True(w.Runtime.Log.Contains("Audio/NoSuchSound", LogLevel.Warning));
        Assert.Null(Music(w).Clip);
        Assert.Empty(w.Audio.Sounding);
    }
}
