using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Evosaur.Desktop.Audio;
using Evosaur.Engine;
using Raylib_cs;

namespace Evosaur.Desktop.Tests;

/// <summary>
/// The raylib backend against a real mixer. ALSA's "null" device stands in for speakers, so the same
/// test runs on machines without sound hardware; a mixer tap measures what would have been heard.
/// The device is opened with HOME pointed elsewhere for a moment, so these tests run alone, with nothing
/// else in the process reading the environment meanwhile.
/// </summary>
[Collection(SoundDeviceCollection.Name)]
public sealed unsafe class RaylibAudioBackendTests : IDisposable
{
    private static float _peak;
    private static long _mixedFrames;
    private static long _loudFrames;

    private static readonly string StorePath = TestFiles.NewStorePath();

    private readonly Runtime _rt = new(new RuntimeOptions { StorePath = StorePath, RethrowExceptions = true });

    public void Dispose()
    {
        _rt.Dispose();
        TestFiles.DeleteStore(StorePath);
    }

    private static AudioClip Tone(string name, float seconds, float amplitude = 0.5f)
    {
        const int rate = 22050;
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(i * 2f * MathF.PI * 440f / rate);
        return AudioClip.Create(name, s, 1, rate);
    }

    [Fact]
    public void Without_a_device_nothing_is_sent_and_the_model_keeps_time()
    {
        using var backend = new RaylibAudioBackend(); // never initialised: no device
        _rt.GetSystem<AudioSystem>().Backend = backend;
        var source = _rt.CreateObject("s").AddComponent<AudioSource>();
        source.Clip = Tone("t", 0.2f);
        source.Play();
        source.PlayOneShot(source.Clip);
        source.Loop = true;
        source.Play();
        _rt.RunFor(0.5f, GameTime.FixedStep);
        Assert.False(backend.DeviceReady);
        Assert.Equal(0, backend.VoiceCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void On_a_device_voices_sound_while_the_model_plays_them_and_fall_silent_after()
    {
        var backend = OpenNullDevice();
        try
        {
            Raylib.AttachAudioMixedProcessor(&Tap);
            _rt.GetSystem<AudioSystem>().Backend = backend;
            var source = _rt.CreateObject("s").AddComponent<AudioSource>();
            var clip = Tone("t", 0.3f);

            // A one-shot pair on one source, then the model ends them.
            ResetTap();
            source.PlayOneShot(clip, 0.2f);
            source.PlayOneShot(clip, 0.2f);
            Assert.Equal(2, backend.VoiceCount);
            long clipFrames = ClipFramesOnDevice(clip);
            Mix(3 * clipFrames);
            // The device may mix the first voice whole before the second starts: between one and two lengths.
            Assert.True(LoudFrames >= clipFrames * 9 / 10, $"the pair was hardly heard: {LoudFrames} loud frames, the clip has {clipFrames}");
            Assert.True(LoudFrames <= 2 * clipFrames + MixPeriod, $"the pair sounded past its length: {LoudFrames} loud frames, the clip has {clipFrames}");
            while (source.IsPlaying) _rt.Step(GameTime.FixedStep);
            _rt.Step(GameTime.FixedStep);
            Assert.Equal(0, backend.VoiceCount);
            AssertSilent("sound went on after the model ended it");

            // A looping clip is streamed and keeps sounding past its length until stopped.
            source.Clip = clip;
            source.Loop = true;
            source.Volume = 0.2f;
            ResetTap();
            source.Play();
            for (int i = 0; i < 25; i++) _rt.Step(GameTime.FixedStep); // 0.5 s of game time, beyond the 0.3 s clip
            Assert.Equal(1, backend.VoiceCount);
            MixUntil(() => LoudFrames > 2 * clipFrames, $"the loop fell silent: {LoudFrames} loud frames, the clip has {clipFrames}");
            source.Stop();
            Assert.Equal(0, backend.VoiceCount);
            AssertSilent("the loop went on after Stop");
        }
        finally
        {
            Raylib.DetachAudioMixedProcessor(&Tap);
            backend.Dispose();
        }
        Assert.False(Raylib.IsAudioDeviceReady());
    }

    // ALSA's null device takes frames as fast as the mixer makes them (hundreds of times real time), so every
    // wait here counts the device's own frames, never wall time; the wall clock only bounds a stuck mixer.
    private const long MixPeriod = 4096;

    private static long LoudFrames => Interlocked.Read(ref _loudFrames);

    private static void ResetTap()
    {
        Interlocked.Exchange(ref _loudFrames, 0);
        Volatile.Write(ref _peak, 0f);
    }

    private static long ClipFramesOnDevice(AudioClip clip) =>
        (long)Math.Ceiling((double)clip.Frames * AssumedDeviceRate / clip.SampleRate);

    // Mixes at least this many more device frames, feeding streams as the frame loop would.
    private void Mix(long frames)
    {
        long until = Interlocked.Read(ref _mixedFrames) + frames;
        MixUntil(() => Interlocked.Read(ref _mixedFrames) >= until, "the mixer did not run");
    }

    // The wall clock only ends a wait that would never end; generous, so a loaded machine cannot fail it.
    private void MixUntil(Func<bool> done, string stuckMessage)
    {
        var stuck = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < stuck, stuckMessage);
            _rt.GetSystem<AudioSystem>().Backend.Update(0.02f);
            Thread.Sleep(1);
        }
    }

    // Lets what was mixed before the change drain, then listens to a quarter second of device frames.
    private void AssertSilent(string message)
    {
        Mix(2 * MixPeriod);
        ResetTap();
        Mix(AssumedDeviceRate / 4);
        Assert.True(LoudFrames == 0, $"{message}: {LoudFrames} loud frames, peak {Volatile.Read(ref _peak)}");
    }

    // The null device mixes at 48 kHz; the bounds above leave room for 44.1 kHz.
    private const int AssumedDeviceRate = 48000;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Tap(void* buffer, uint frames)
    {
        var samples = (float*)buffer; // the device mixes 32-bit float stereo
        float peak = 0f;
        for (uint i = 0; i < frames * 2; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        if (peak > Volatile.Read(ref _peak)) Volatile.Write(ref _peak, peak);
        if (peak > 1e-3f) Interlocked.Add(ref _loudFrames, frames);
        Interlocked.Add(ref _mixedFrames, frames);
    }

    // ALSA reads ~/.asoundrc when the device opens; point HOME at one that makes the default device "null".
    private static RaylibAudioBackend OpenNullDevice()
    {
        var home = TestFiles.NewDirectory("alsa");
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        var oldHome = Environment.GetEnvironmentVariable("HOME") ?? "";
        setenv("HOME", home, 1);
        var backend = new RaylibAudioBackend();
        try
        {
            Assert.True(backend.Init(), "no audio device, not even ALSA's null device");
        }
        finally
        {
            setenv("HOME", oldHome, 1);
            TestFiles.Delete(home); // read once when the device opened
        }
        return backend;
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv(string name, string value, int overwrite);
}

/// <summary>Tests that open the sound device run alone: nothing else reads the environment while HOME is moved.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundDeviceCollection
{
    public const string Name = "Sound device";
}
