/*
 * Tests how AudioSource plays clips, by stepping a real Runtime and looking at both sides: the
 * source's own state, and the voices that AudioSystem asked a RecordingAudioBackend to play. Time
 * moves only through Frames, in fixed steps of 0.02 s, so each expected end is a count of frames.
 * The checks stay a frame or so away from the exact end, where float rounding could decide either
 * way. xUnit makes a new instance for each test, so runtime, backend and clip are not shared
 * between tests.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public sealed class AudioSourceTests : IDisposable
{
    private const float Step = GameTime.FixedStep;
    private readonly Runtime _rt;
    private readonly RecordingAudioBackend _speaker = new();
    private readonly AudioClip _second = Tone("second", 1f);

    public AudioSourceTests()
    {
        // RethrowExceptions is on so that an exception raised inside a step can reach the test
        // instead of staying in the runtime.
        _rt = new Runtime(new RuntimeOptions
        {
            StorePath = TestFiles.NewStorePath(),
            RethrowExceptions = true,
        });
        // The backend has to be in place before a source plays, or the voices would not be
        // recorded. The one step that follows gets the runtime's first frame out of the way before
        // a test counts its own.
        _rt.GetSystem<AudioSystem>().Backend = _speaker;
        _rt.Step(Step);
    }

    public void Dispose() => _rt.Dispose();

    private static AudioClip Tone(string name, float seconds, int rate = 8000)
    {
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(i * 0.3f);
        return AudioClip.Create(name, samples, 1, rate);
    }

    /// <summary>
    /// With no clip the source can still play one-shots, which bring their own.
    /// </summary>
    private AudioSource NewSource(AudioClip? clip = null, string name = "Speaker")
    {
        var source = _rt.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _rt.Step(Step);
    }

    /// <summary>
    /// Play time is clip length over pitch. The 1 s clip at pitch 2 should end at frame 25, so
    /// frame 24 must still sound and frame 26 must not.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 49, 51)]  // a 1 s clip sounds for 1 s of game time
    [InlineData(2.0f, 24, 26)]  // twice the pitch, half as long
    [InlineData(0.5f, 99, 101)] // half the pitch, twice as long
    public void A_clip_plays_for_its_length_over_the_pitch(float pitch, int framesStillPlaying, int framesEnded)
    {
        var source = NewSource(_second);
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        var voice = _speaker.Only(_second);
        Assert.Equal(pitch, voice.Pitch);
        Assert.False(voice.Loop);

        Frames(framesStillPlaying);
        Assert.True(source.IsPlaying);
        // Time counts seconds of the clip, not of the game: 99 frames at pitch 0.5 are 1.98 s of
        // game time but 0.99 s into the clip.
        Assert.Equal(framesStillPlaying * Step * pitch, source.Time, 3);
        Assert.False(voice.Stopped);

        Frames(framesEnded - framesStillPlaying);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // The recording backend never ends a voice by itself, so this shows that the engine told
        // it to stop.
        Assert.True(voice.Stopped);
        Assert.Equal(0, _rt.GetSystem<AudioSystem>().ActiveSourceCount);
    }

    [Fact]
    public void PlayDelayed_starts_after_the_delay_of_game_time()
    {
        var source = NewSource(_second);
        source.PlayDelayed(0.2f);
        Frames(9); // 0.18 s
        Assert.False(source.IsPlaying);
        Assert.True(source.IsWaiting);
        // While the delay runs, the backend has not been given a voice at all, not even a silent
        // one.
        Assert.Empty(_speaker.Voices);

        Frames(2); // 0.22 s
        Assert.True(source.IsPlaying);
        Assert.False(source.IsWaiting);
        // The part of the last step that goes beyond the delay counts as playing time: 0.22 - 0.2
        // = 0.02 s.
        Assert.Equal(0.02f, source.Time, 3);
        Assert.Single(_speaker.Sounding);

        Frames(49); // 1.20 s less a float's worth
        Assert.True(source.IsPlaying);
        Frames(2); // 1.24 s
        Assert.False(source.IsPlaying);
        Assert.Empty(_speaker.Sounding);
    }

    [Fact]
    public void A_delay_does_not_pass_while_the_game_is_paused()
    {
        var source = NewSource(_second);
        source.PlayDelayed(0.1f);
        _rt.Time.TimeScale = 0f;
        // One second of real steps goes by, ten times the delay, but at time scale 0 no game time
        // passes. The 6 frames after it give 0.12 s, just enough.
        Frames(50);
        Assert.True(source.IsWaiting);
        Assert.Empty(_speaker.Voices);
        _rt.Time.TimeScale = 1f;
        Frames(6);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_again_restarts_from_the_beginning()
    {
        var source = NewSource(_second);
        source.Play();
        Frames(25);
        Assert.Equal(0.5f, source.Time, 3);
        var first = _speaker.Only(_second);

        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.True(first.Stopped);
        // A restart ends the old voice and opens one with a new id. Only skips stopped voices, so
        // the same call now finds the second one.
        var second = _speaker.Only(_second);
        Assert.NotEqual(first.Id, second.Id);

        // The first playback had 25 frames left, so a leftover end time from it would silence the
        // source here.
        Frames(45); // past where the first playback would have ended
        Assert.True(source.IsPlaying);
        Assert.Equal(0.9f, source.Time, 3);
        Frames(6);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_until_stopped()
    {
        var source = NewSource(_second);
        source.Loop = true;
        source.Play();
        Assert.True(_speaker.Only(_second).Loop);

        // 2.5 s is two full passes and half of a third, so Time wraps to 0.5 instead of growing
        // past the clip's length.
        Frames(125); // 2.5 s
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(_speaker.Sounding);
        Frames(1);
        Assert.Equal(0, _rt.GetSystem<AudioSystem>().ActiveSourceCount);
    }

    [Fact]
    public void Turning_looping_off_lets_the_current_pass_finish()
    {
        var source = NewSource(_second);
        source.Loop = true;
        source.Play();
        Frames(70); // 1.4 s: 0.4 s into the second pass
        // The change goes to the voice already sounding and keeps its position: 0.4 + 28 x 0.02 =
        // 0.96 is still inside the pass, and 4 more frames reach 1.04.
        source.Loop = false;
        Assert.False(_speaker.Only(_second).Loop);
        Frames(28); // 0.96 of the pass
        Assert.True(source.IsPlaying);
        Frames(4);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Game_time_drives_the_clock_so_a_paused_game_holds_the_position()
    {
        var source = NewSource(_second);
        source.Play();
        Frames(10);
        _rt.Time.TimeScale = 0f;
        // 200 frames would be four times the clip's length if real time drove the clock. The
        // position stays at 0.2 s, and 39 more frames bring it to 0.98.
        Frames(200);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);
        _rt.Time.TimeScale = 1f;
        Frames(39);
        Assert.True(source.IsPlaying);
        Frames(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_UnPause_carries_on()
    {
        var source = NewSource(_second);
        source.Play();
        Frames(20);
        source.Pause();
        // Only still finds a paused voice, since it leaves out just the stopped ones. The same
        // voice object is checked after UnPause, so the sound must resume and not start anew.
        var voice = _speaker.Only(_second);
        Assert.True(voice.Paused);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);

        Frames(100);
        Assert.Equal(0.4f, source.Time, 3);
        source.UnPause();
        Assert.False(voice.Paused);
        Assert.True(source.IsPlaying);
        Frames(29);
        Assert.True(source.IsPlaying);
        Frames(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_on_one_source_and_end_on_their_own()
    {
        var shortClip = Tone("short", 0.3f);
        var source = NewSource();
        source.Volume = 0.8f;
        source.PlayOneShot(shortClip, 0.5f);
        Frames(10);
        source.PlayOneShot(shortClip);
        Assert.Equal(2, source.OneShotCount);
        Assert.True(source.IsPlaying);
        // Each one-shot's volume is the source's times its own scale: 0.8 x 0.5 = 0.4, and 0.8 for
        // the one with no scale given. They are sorted because the order of the voices does not
        // matter.
        var volumes = _speaker.Sounding.Select(v => v.Volume).OrderBy(v => v).ToArray();
        Assert.Equal(new[] { 0.4f, 0.8f }, volumes);

        // 0.3 s is 15 frames. The first one-shot has now had 16 and the second only 6; ten more
        // take the second to 16.
        Frames(6); // the first has played its 0.3 s
        Assert.Equal(1, source.OneShotCount);
        Assert.Single(_speaker.Sounding);
        Frames(10);
        Assert.Equal(0, source.OneShotCount);
        Assert.False(source.IsPlaying);
        Assert.Empty(_speaker.Sounding);
    }

    [Fact]
    public void A_one_shot_leaves_the_main_clip_alone_and_follows_the_pitch()
    {
        var shortClip = Tone("short", 0.3f);
        var source = NewSource(_second);
        source.Play();
        // The pitch changes after Play, so it must reach the running main voice as well as the
        // one-shot started next.
        source.Pitch = 0.5f;
        source.PlayOneShot(shortClip);
        Assert.All(_speaker.Sounding, v => Assert.Equal(0.5f, v.Pitch));
        Frames(29); // 0.58 s at half speed is 0.29 s of the clip
        Assert.Equal(1, source.OneShotCount);
        Frames(2);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);
        // The main clip ran at half speed from its start: 31 x 0.02 x 0.5 = 0.31 s. The end of the
        // one-shot did not touch it.
        Assert.Equal(0.31f, source.Time, 3);
    }

    [Fact]
    public void PlayClipAtPoint_makes_a_temporary_object_removed_after_the_clip()
    {
        var clip = Tone("splash", 0.5f);
        var source = AudioSource.PlayClipAtPoint(_rt, clip, new Vector3(3, 1, -2), 0.7f);
        Assert.NotNull(source);
        var o = _rt.Find(AudioSource.OneShotObjectName);
        Assert.NotNull(o);
        Assert.Same(o, source!.SceneObject);
        Assert.Equal(new Vector3(3, 1, -2), o!.Transform.Position);
        Assert.Equal(0.7f, _speaker.Only(clip).Volume);

        // The clip lasts 25 frames. At 24 the object must still exist, and at 26 it must be gone
        // from both the lookup and the root list.
        Frames(24);
        Assert.NotNull(_rt.Find(AudioSource.OneShotObjectName));
        Assert.True(source.IsPlaying);
        Frames(2);
        Assert.Null(_rt.Find(AudioSource.OneShotObjectName));
        Assert.DoesNotContain(o, _rt.RootObjects);
        Assert.Empty(_speaker.Sounding);
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_disabling_stops_it()
    {
        var source = NewSource(_second);
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Empty(_speaker.Voices);
        Assert.True(_rt.Log.Contains("disabled", LogLevel.Warning));

        // Switched off first, so that the sound checked below can come only from the call to Play.
        // Looping then makes sure that the clip cannot end by itself before the source is
        // disabled.
        source.PlayOnAwake = false;
        source.Enabled = true;
        source.Loop = true;
        source.Play();
        Frames(5);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Empty(_speaker.Sounding);

        // Back on with play-on-awake and no clip stays silent: the clip is what plays.
        source.Clip = null;
        source.PlayOnAwake = true;
        source.Enabled = true;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_a_source_built_in_a_template()
    {
        var template = new Template("Ambience", rt =>
        {
            var o = rt.CreateObject("Ambience");
            var s = o.AddComponent<AudioSource>();
            s.Clip = _second;
            s.Loop = true;
            return o;
        });
        // Neither PlayOnAwake nor Play is used, so the test relies on play-on-awake being on by
        // default. No step follows either: the copy must already sound when Instantiate returns.
        var copy = _rt.Instantiate(template);
        Assert.True(copy.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(_speaker.Only(_second).Loop);
    }

    [Fact]
    public void Changing_the_clip_or_destroying_the_object_stops_the_sound()
    {
        var source = NewSource(_second);
        source.Play();
        source.Clip = Tone("other", 1f);
        Assert.False(source.IsPlaying);
        Assert.Empty(_speaker.Sounding);

        source.Play();
        source.PlayOneShot(_second);
        // One voice is the new main clip, the other a one-shot of the old clip; destroying the
        // object must end both kinds.
        Assert.Equal(2, _speaker.Sounding.Count());
        _rt.Destroy(source.SceneObject);
        // Destruction is carried out at the end of a frame, so one step is needed before the
        // checks.
        Frames(1);
        Assert.Empty(_speaker.Sounding);
        Assert.Equal(0, _rt.GetSystem<AudioSystem>().ActiveSourceCount);
    }

    [Fact]
    public void Volume_and_mute_reach_the_voice()
    {
        var source = NewSource(_second);
        source.Play();
        var voice = _speaker.Only(_second);
        // Volume is clamped to 1 before it reaches the voice. Mute sends 0 instead, without
        // stopping the playback.
        source.Volume = 2f;
        Assert.Equal(1f, voice.Volume);
        source.Volume = 0.25f;
        Assert.Equal(0.25f, voice.Volume);
        source.Mute = true;
        Assert.Equal(0f, voice.Volume);
        Assert.True(source.IsPlaying); // muted is still playing
    }

    [Fact]
    public void A_new_backend_takes_over_the_voices_that_are_sounding()
    {
        var source = NewSource(_second);
        source.Loop = true;
        source.Play();
        Frames(3);
        var next = new RecordingAudioBackend();
        // Setting the backend hands over at once, with no step between: the old one is told to
        // stop its voices, and the new one gets them with their loop setting. A later Stop must go
        // to the new one.
        _rt.GetSystem<AudioSystem>().Backend = next;
        Assert.Empty(_speaker.Sounding);
        Assert.True(next.Only(_second).Loop);
        source.Stop();
        Assert.Empty(next.Sounding);
    }
}
