using System.Diagnostics;
using Evosaur.Engine;
using Oru;
using Oru.ADParam;
using Xunit.Abstractions;

namespace Evosaur.Game.Tests;

/// <summary>
/// The two fetches (the switch file and the region lookup) over the real network client against servers on
/// 127.0.0.1 that misbehave: frames never wait for them, the time-out holds, and the fetch counts as failed.
/// </summary>
[Collection(GameCollection.Name)]
public class NetworkFaultTests(ITestOutputHelper output)
{
    private const double TimeoutSeconds = 1.0;

    // Generous: a frame that waited on the network would take the whole time-out.
    private const double FrameLimitMs = 250;

    public static TheoryData<Fault, bool> Faults => new()
    {
        // fault, whether the lookup's answer is read (a 200 with a body of noise is an answer that names no city)
        { Fault.Hang, false },
        { Fault.Reset, false },
        { Fault.SlowBytes, false },
        { Fault.HugeBody, false },
        { Fault.GarbageBody, true },
        { Fault.GarbageResponse, false },
        { Fault.BadCertificate, false },
        { Fault.TlsHang, false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AMisbehavingServerNeverHoldsAFrameTheTimeOutHoldsAndTheFetchFails(Fault fault, bool answerRead)
    {
        using var server = new FaultyServer(fault);
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), Assets.Make(a => a.LimitLocationOpen = true), more: o =>
        {
            o.Settings = new ChannelSettings { SwitchFileHost = server.BaseUrl, IpLookupHost = server.BaseUrl, RequestTimeoutSeconds = TimeoutSeconds };
            o.Network = NetworkHttpService.Instance;
        });
        w.Step();
        var lookup = ADSDK.Instance!.RegionLookup!;
        var fetch = w.Boot.GetComponent<GameEntry>()!.SwitchFetch!;

        var wall = Stopwatch.StartNew();
        double worstMs = 0;
        int frames = 0;
        while ((lookup.IsRunning || fetch.IsRunning) && wall.Elapsed < TimeSpan.FromSeconds(20))
        {
            long t0 = Stopwatch.GetTimestamp();
            w.Step();
            worstMs = Math.Max(worstMs, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            frames++;
            Thread.Sleep(4);
        }
        double seconds = wall.Elapsed.TotalSeconds;
        output.WriteLine($"{fault}: both fetches ended after {seconds:F2} s, {frames} frames, worst frame {worstMs:F1} ms");

        Assert.False(lookup.IsRunning || fetch.IsRunning, $"{fault}: still fetching after {seconds:F1} s");
        Assert.True(seconds < TimeoutSeconds + 1.5, $"{fault}: the time-out did not hold ({seconds:F2} s)");
        Assert.True(worstMs < FrameLimitMs, $"{fault}: a frame took {worstMs:F0} ms");
        Assert.True(server.Connections > 0, "the server was never reached");

        Assert.False(PlatformMessage.mNetSwitch);
        Assert.True(w.Log.Contains("Error While Sending: ", LogLevel.Info) || w.Log.Contains("Remote switch file ignored: ", LogLevel.Warning),
            "the switch fetch failed silently");
        Assert.False(ADSDK.isLimitLocation);
        Assert.Equal(answerRead, ADSDK.isAdInit);
        if (!answerRead) Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
