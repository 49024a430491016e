/*
 * Checks how the answer of the IP lookup becomes a region, and how that region then holds ads
 * back. An in-memory server supplies the answer, the world is stepped until the lookup stops
 * running, and the result is read from the static flags isAdInit and isLimitLocation. LimitCheck
 * is called last, to show that the flags lead to the right decision and log lines.
 */
using Evosaur.Engine;
using Oru;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

public sealed class RegionLookupTests
{
    private const string Host = "https://where.example.test";
    /// <summary>
    /// xUnit creates a new test class instance for each case, so every case starts with an empty
    /// request list.
    /// </summary>
    private readonly InMemoryHttpService _server = new();

    public enum Outcome { Listed, Free, Unknown }

    /// <summary>
    /// The body is searched as text, so a city is found in JSON and in a plain sentence alike. An
    /// error status counts as no answer even if its body names a listed city. Undecodable bytes are
    /// still an answer: no listed city is found in them, so the region is free and no error is
    /// logged.
    /// </summary>
    public static TheoryData<string, InMemoryHttpService.Answer, Outcome, string?> Answers => new()
    {
        // what, the lookup's answer, region afterwards, error logged
        { "listed city in a JSON body", InMemoryHttpService.Answer.Text("""{"ip":"203.0.113.9","city":"广州市","isp":"x"}"""), Outcome.Listed, null },
        { "listed city in plain text", InMemoryHttpService.Answer.Text("您的位置：中国 深圳市 南山区"), Outcome.Listed, null },
        { "no listed city", InMemoryHttpService.Answer.Text("""{"ip":"203.0.113.9","city":"杭州市"}"""), Outcome.Free, null },
        { "error status naming a city", InMemoryHttpService.Answer.ErrorStatus(500, "北京市"), Outcome.Unknown, "HTTP/1.1 500" },
        { "hang past the time-out", InMemoryHttpService.Answer.TimedOut, Outcome.Unknown, "Request timeout" },
        { "malformed bytes", InMemoryHttpService.Answer.Bytes(new byte[] { 0xFF, 0xFE, 0xC3, 0x28, 0xE5, 0xB9, 0x00, 0x80 }), Outcome.Free, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheLookupBodyDecidesTheRegion(string what, InMemoryHttpService.Answer answer, Outcome outcome, string? error)
    {
        _server.Set("/getIp", answer);
        // With the rule off, LimitCheck would ignore the region and every outcome would be
        // allowed.
        var asset = Assets.Make(a => a.LimitLocationOpen = true);
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), asset, more: o =>
        {
            // A time-out of 0.3 seconds keeps the hanging case short, and the request is checked
            // below to carry exactly this value.
            o.Settings = new ChannelSettings { SwitchFileHost = "", IpLookupHost = Host, RequestTimeoutSeconds = 0.3 };
            o.Http = _server;
        });
        var lookup = ADSDK.Instance!.RegionLookup!;
        w.StepUntil(() => !lookup.IsRunning);

        Assert.Equal(Host + "/getIp", Assert.Single(_server.Requests).Url);
        Assert.Equal(TimeSpan.FromSeconds(0.3), _server.Requests[0].Timeout);
        // Unknown leaves isAdInit false, and this is how a failed lookup differs from a free
        // region; isLimitLocation is false in both.
        Assert.Equal(outcome != Outcome.Unknown, ADSDK.isAdInit);
        Assert.Equal(outcome == Outcome.Listed, ADSDK.isLimitLocation);
        if (error != null) Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(error, StringComparison.Ordinal));
        else Assert.DoesNotContain(w.Log.Entries, e => e.Level == LogLevel.Error);

        int mark = w.LogMark();
        Assert.Equal(outcome == Outcome.Free, ADSDK.Instance.LimitCheck(false));
        var expected = outcome switch
        {
            Outcome.Listed => new[] { "屏蔽原因 : 当前地区被屏蔽" },
            Outcome.Unknown => new[] { "当前地区被屏蔽原因 ： 广告初始化失败", "屏蔽原因 : 当前地区被屏蔽" },
            _ => Array.Empty<string>(),
        };
        // SequenceEqual inside Assert.True lets the failure message name the row through what.
        Assert.True(expected.SequenceEqual(w.TextsSince(mark)), what);
    }

    /// <summary>
    /// Nothing here turns the location rule on, yet the lookup runs and stores its result, so the
    /// switch governs only the use of the region.
    /// </summary>
    [Fact]
    public void AKnownRegionIsNotLookedUpAgainAndAHeldBackOneStays()
    {
        _server.Set("/getIp", InMemoryHttpService.Answer.Text("上海市"));
        var settings = new ChannelSettings { IpLookupHost = Host };
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), more: o =>
        {
            o.Settings = settings;
            o.Http = _server;
        });
        var lookup = ADSDK.Instance!.RegionLookup!;
        w.StepUntil(() => !lookup.IsRunning);
        Assert.True(ADSDK.isLimitLocation);

        // A later copy of the policy starts no lookup, and a free answer would not release the region anyway.
        _server.Set("/getIp", InMemoryHttpService.Answer.Text("杭州市"));
        w.Runtime.Scenes.Register(1, "Game", rt => Evosaur.Game.Content.AdObject.Create(rt, (p, _) => p.adParamScriptObject = Assets.Make()));
        w.Runtime.Scenes.Load(1);
        w.Step(3);
        // The one recorded request is the first lookup. A second would have met the new answer, a
        // city that is not listed.
        Assert.Single(_server.RequestedPaths, p => p == "/getIp");
        Assert.True(ADSDK.isLimitLocation);
        // This call reports the region as held back even though the test never sets
        // LimitLocationOpen.
        Assert.True(ADSDK.Instance.CheckLimitLocalition());
    }

}
