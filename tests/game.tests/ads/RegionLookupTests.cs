using Evosaur.Engine;
using Oru;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

public sealed class RegionLookupTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    public enum Outcome { Listed, Free, Unknown }

    public static TheoryData<string, LoopbackServer.Answer, Outcome, string?> Answers => new()
    {
        // what, the lookup's answer, region afterwards, error logged
        { "listed city in a JSON body", LoopbackServer.Answer.Text("""{"ip":"203.0.113.9","city":"广州市","isp":"x"}"""), Outcome.Listed, null },
        { "listed city in plain text", LoopbackServer.Answer.Text("您的位置：中国 深圳市 南山区"), Outcome.Listed, null },
        { "no listed city", LoopbackServer.Answer.Text("""{"ip":"203.0.113.9","city":"杭州市"}"""), Outcome.Free, null },
        { "error status naming a city", LoopbackServer.Answer.Text("北京市", 500), Outcome.Unknown, "HTTP/1.1 500" },
        { "hang past the time-out", LoopbackServer.Answer.Hanging, Outcome.Unknown, "Request timeout" },
        { "malformed bytes", LoopbackServer.Answer.Bytes(new byte[] { 0xFF, 0xFE, 0xC3, 0x28, 0xE5, 0xB9, 0x00, 0x80 }), Outcome.Free, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheLookupBodyDecidesTheRegion(string what, LoopbackServer.Answer answer, Outcome outcome, string? error)
    {
        _server.Set("/getIp", answer);
        var asset = Assets.Make(a => a.LimitLocationOpen = true);
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), asset, more: o =>
            o.Settings = new ChannelSettings { SwitchFileHost = "", IpLookupHost = _server.BaseUrl.TrimEnd('/'), RequestTimeoutSeconds = 0.3 });
        var lookup = ADSDK.Instance!.RegionLookup!;
        w.StepUntil(() => !lookup.IsRunning);

        Assert.Contains("/getIp", _server.Requested);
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
        Assert.True(expected.SequenceEqual(w.TextsSince(mark)), what);
    }

    [Fact]
    public void AKnownRegionIsNotLookedUpAgainAndAHeldBackOneStays()
    {
        _server.Set("/getIp", LoopbackServer.Answer.Text("上海市"));
        var settings = new ChannelSettings { IpLookupHost = _server.BaseUrl };
        using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), more: o => o.Settings = settings);
        var lookup = ADSDK.Instance!.RegionLookup!;
        w.StepUntil(() => !lookup.IsRunning);
        Assert.True(ADSDK.isLimitLocation);

        // A later copy of the policy starts no lookup, and a free answer would not release the region anyway.
        _server.Set("/getIp", LoopbackServer.Answer.Text("杭州市"));
        w.Runtime.Scenes.Register(1, "Game", rt => Evosaur.Game.Content.AdObject.Create(rt, (p, _) => p.adParamScriptObject = Assets.Make()));
        w.Runtime.Scenes.Load(1);
        w.Step(3);
        Assert.Single(_server.Requested, p => p == "/getIp");
        Assert.True(ADSDK.isLimitLocation);
        Assert.True(ADSDK.Instance.CheckLimitLocalition());
    }

    public void Dispose() => _server.Dispose();
}
