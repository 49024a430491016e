using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Evosaur.Desktop.Audio;
using Evosaur.Engine;
using Raylib_cs;

namespace Evosaur.Desktop.Tests;

/// <summary>
/// The raylib backend against a real mixer. ALSA's "null" device stands in for speakers, so the same
/// test runs on machines without sound hardware; a mixer tap measures what would have been heard.
/// </summary>
public sealed unsafe class RaylibAudioBackendTests : IDisposable
{
    private static float _peak;
    private static long _mixedFrames;

    private readonly Runtime _rt = new(new RuntimeOptions
    {
        StorePath = Path.Combine(Path.GetTempPath(), $"evosaur-rlaudio-{Guid.NewGuid():N}.json"),
        RethrowExceptions = true,
    });

    public void Dispose() => _rt.Dispose();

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
            source.PlayOneShot(clip, 0.2f);
            source.PlayOneShot(clip, 0.2f);
            Assert.Equal(2, backend.VoiceCount);
            Assert.True(HeardWithin(0.5f), "nothing reached the mixer");
            while (source.IsPlaying) StepRealTime();
            StepRealTime();
            Assert.Equal(0, backend.VoiceCount);
            Assert.False(HeardWithin(0.15f), "sound went on after the model ended it");

            // A looping clip is streamed and keeps sounding past its length until stopped.
            source.Clip = clip;
            source.Loop = true;
            source.Volume = 0.2f;
            source.Play();
            for (int i = 0; i < 25; i++) StepRealTime(); // 0.5 s, beyond the 0.3 s clip
            Assert.Equal(1, backend.VoiceCount);
            Assert.True(HeardWithin(0.3f), "the loop fell silent");
            source.Stop();
            Assert.Equal(0, backend.VoiceCount);
            Assert.False(HeardWithin(0.15f), "the loop went on after Stop");
        }
        finally
        {
            Raylib.DetachAudioMixedProcessor(&Tap);
            backend.Dispose();
        }
        Assert.False(Raylib.IsAudioDeviceReady());
    }

    private void StepRealTime()
    {
        _rt.Step(GameTime.FixedStep);
        Thread.Sleep(20);
    }

    // True when the mixer produced a non-silent frame within the wait (the stream is also fed meanwhile).
    private bool HeardWithin(float seconds)
    {
        Volatile.Write(ref _peak, 0f);
        long start = Interlocked.Read(ref _mixedFrames);
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            _rt.GetSystem<AudioSystem>().Backend.Update(0.02f);
            Thread.Sleep(10);
        }
        Assert.True(Interlocked.Read(ref _mixedFrames) > start, "the mixer did not run");
        return Volatile.Read(ref _peak) > 1e-3f;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Tap(void* buffer, uint frames)
    {
        var samples = (float*)buffer; // the device mixes 32-bit float stereo
        float peak = 0f;
        for (uint i = 0; i < frames * 2; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        if (peak > Volatile.Read(ref _peak)) Volatile.Write(ref _peak, peak);
        Interlocked.Add(ref _mixedFrames, frames);
    }

    // ALSA reads ~/.asoundrc when the device opens; point HOME at one that makes the default device "null".
    private static RaylibAudioBackend OpenNullDevice()
    {
        var home = Path.Combine(Path.GetTempPath(), $"evosaur-alsa-{Guid.NewGuid():N}");
        Directory.CreateDirectory(home);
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
            Directory.Delete(home, recursive: true); // read once when the device opened
        }
        return backend;
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv(string name, string value, int overwrite);
}
