using Evosaur.Engine;
using Oru;

namespace Evosaur.Tests.Support;

/// <summary>What a <see cref="TestWorld"/> is made with; unset fields take the test defaults.</summary>
public sealed class TestWorldOptions
{
    public int Seed { get; init; } = 7;

    /// <summary>The Android side; null means none.</summary>
    public IPlatformBridge? Platform { get; init; }

    /// <summary>Channel settings for the run; null means <see cref="TestWorld.Offline"/>.</summary>
    public ChannelSettings? Settings { get; init; }

    /// <summary>The wall clock; null means the machine's.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Where HTTP goes; null means a fresh <see cref="InMemoryHttpService"/> (no socket).</summary>
    public IHttpService? Http { get; init; }

    /// <summary>A store file the test keeps across worlds; null means one of the world's own, removed with it.</summary>
    public string? StorePath { get; init; }
}

/// <summary>
/// A headless runtime for tests, made the one way every fixture makes it: the process-wide state reset, the
/// channel settings set, a store of its own (removed on dispose), callback exceptions thrown. Frames are 0.02 s.
/// </summary>
public class TestWorld : IDisposable
{
    public const float Frame = GameTime.FixedStep;

    /// <summary>Settings that make no request at all: the fetches see an unconfigured host.</summary>
    public static readonly ChannelSettings Offline = new() { SwitchFileHost = "", IpLookupHost = "" };

    private readonly bool _ownsStore;

    public TestWorld(TestWorldOptions? options = null)
    {
        var o = options ?? new TestWorldOptions();
        ProcessWide.ResetAll();
        ChannelSettings.Current = o.Settings ?? Offline;
        _ownsStore = o.StorePath == null;
        StorePath = o.StorePath ?? TestFiles.NewStorePath();
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = o.Seed,
            StorePath = StorePath,
            Platform = o.Platform,
            Clock = o.Clock,
            Http = o.Http ?? new InMemoryHttpService(),
            RethrowExceptions = true,
        });
    }

    public Runtime Runtime { get; }
    public string StorePath { get; }
    public Log Log => Runtime.Log;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Wait(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps frames until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of game time.</summary>
    public void StepUntil(Func<bool> done, float maxSeconds = 10f)
    {
        int frames = 0;
        while (!done())
        {
            Assert.True(frames++ < maxSeconds / Frame, $"not done after {maxSeconds} s of game time");
            Runtime.Step(Frame);
        }
    }

    /// <summary>Taps the middle of <paramref name="target"/> (see <see cref="Taps.Click"/>).</summary>
    public void Click(Component target) => Taps.Click(Runtime, target);

    public virtual void Dispose()
    {
        Runtime.Dispose();
        ProcessWide.ResetAll();
        if (_ownsStore) TestFiles.DeleteStore(StorePath);
        GC.SuppressFinalize(this);
    }
}
