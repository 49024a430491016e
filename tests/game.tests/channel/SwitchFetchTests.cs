/*
 * Boots a game world against an in-memory HTTP server and checks what the remote switch file does
 * to PlatformMessage.mNetSwitch. Boot builds the world with a channel and a time-out, AwaitFetch
 * steps it until the fetch held by GameEntry has stopped, and the tests then read static game
 * state, the log and the recorded requests. The server's answer has to be set before the world is
 * stepped. The last two tests boot no world and call ChannelSettings directly.
 */
using Evosaur.Engine;
using Oru;

namespace Evosaur.Game.Tests;

public sealed class SwitchFetchTests
{
    private const string SwitchPath = "/VeloAD/plorvend.txt";
    private const string Host = "https://config.example.test/";
    private readonly InMemoryHttpService _server = new();

    /// <summary>
    /// The JSON carries the channel that decides which key of the switch file is read. With
    /// IpLookupHost empty, the switch request is the one request the tests expect to find in
    /// _server.Requests.
    /// </summary>
    private World Boot(int channel, double timeoutSeconds = 5) => World.Create(o =>
    {
        o.Info = $$"""{"mServertype":"public_server","mChannel":{{channel}}}""";
        o.Settings = new ChannelSettings { SwitchFileHost = Host, IpLookupHost = "", RequestTimeoutSeconds = timeoutSeconds };
        o.Http = _server;
    });

    /// <summary>
    /// The world must be stepped once before SwitchFetch is read, since the fetch belongs to a
    /// component of the booted game. Waiting on IsRunning covers success, refusal and time-out
    /// alike.
    /// </summary>
    private static void AwaitFetch(World w)
    {
        w.Step();
        var fetch = w.Boot.GetComponent<GameEntry>()!.SwitchFetch;
        Assert.NotNull(fetch);
        w.StepUntil(() => !fetch!.IsRunning);
    }

    [Theory]
    [InlineData(1, "oppo")]
    [InlineData(2, "vivo")]
    [InlineData(3, "hw")]
    [InlineData(4, "hw")]
    [InlineData(5, "hw")]
    [InlineData(0, "hw")]
    public void TheSwitchIsReadFromTheKeyOfTheChannel(int channel, string key)
    {
        // The key under test gets the opposite value of the other two, so reading a wrong key
        // gives a wrong result in both rounds. For "vivo", mine: true gives oppo false, vivo true,
        // hw false; mine: false gives oppo true, vivo false, hw true.
        string Body(bool mine) =>
            "{" + string.Join(",", new[] { "oppo", "vivo", "hw" }.Select(k => $"\"{k}\":{((k == key) == mine ? "true" : "false")}")) + "}";

        _server.Set(SwitchPath, InMemoryHttpService.Answer.Text(Body(mine: true)));
        using (var w = Boot(channel))
        {
            AwaitFetch(w);
            Assert.True(PlatformMessage.mNetSwitch);
        }

        // mNetSwitch is static and was true a moment ago, so this round shows that a new world
        // ends with false when its own key says false.
        _server.Set(SwitchPath, InMemoryHttpService.Answer.Text(Body(mine: false)));
        using (var w = Boot(channel))
        {
            AwaitFetch(w);
            Assert.False(PlatformMessage.mNetSwitch);
        }
        // One request per world, with the slash at the end of the host not doubled when the path
        // is joined on.
        Assert.Equal(new[] { Host + "VeloAD/plorvend.txt", Host + "VeloAD/plorvend.txt" }, _server.Requests.Select(r => r.Url));
    }

    /// <summary>
    /// Several bodies hold a true that must not count. Log lines are matched by their start, so the
    /// "huge" row can stop before the length. In "deep", the object and 64 arrays make 65 levels,
    /// refused as invalid although the brackets balance.
    /// </summary>
    public static TheoryData<string, InMemoryHttpService.Answer, string, LogLevel> Failures => new()
    {
        // what, the server's answer, log line that tells, its level
        { "error status with a tempting body", InMemoryHttpService.Answer.ErrorStatus(500, """{"hw":true}"""), "Error While Sending: HTTP/1.1 500", LogLevel.Info },
        { "hang past the time-out", InMemoryHttpService.Answer.TimedOut, "Error While Sending: Request timeout", LogLevel.Info },
        { "not JSON", InMemoryHttpService.Answer.Text("hw=true"), "Remote switch file ignored: not valid JSON", LogLevel.Warning },
        { "truncated", InMemoryHttpService.Answer.Text("""{"hw":tr"""), "Remote switch file ignored: not valid JSON", LogLevel.Warning },
        { "wrong type", InMemoryHttpService.Answer.Text("""{"hw":"true"}"""), "Remote switch file ignored: \"hw\" is not a boolean", LogLevel.Warning },
        { "number for a boolean", InMemoryHttpService.Answer.Text("""{"hw":1}"""), "Remote switch file ignored: \"hw\" is not a boolean", LogLevel.Warning },
        { "other channel's key only", InMemoryHttpService.Answer.Text("""{"oppo":true,"vivo":true}"""), "Remote switch file ignored: no \"hw\"", LogLevel.Warning },
        { "array", InMemoryHttpService.Answer.Text("[true]"), "Remote switch file ignored: expected a JSON object", LogLevel.Warning },
        { "empty body", InMemoryHttpService.Answer.Text(""), "Remote switch file ignored: empty text", LogLevel.Warning },
        { "huge", InMemoryHttpService.Answer.Text("""{"hw":true,"pad":""" + "\"" + new string('x', 100_000) + "\"}"), "Remote switch file ignored: text of", LogLevel.Warning },
        { "deep", InMemoryHttpService.Answer.Text("""{"hw":true,"d":""" + new string('[', 64) + new string(']', 64) + "}"), "Remote switch file ignored: not valid JSON", LogLevel.Warning },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedOrMalformedFetchLeavesTheSwitchOffAndTheStartUpUnchanged(string what, InMemoryHttpService.Answer answer, string log, LogLevel level)
    {
        _server.Set(SwitchPath, answer);
        // Channel 3 reads "hw", the key the rows are written around. The short time-out keeps the
        // hanging row quick and is checked again on the recorded request.
        using var w = Boot(channel: 3, timeoutSeconds: 0.3);
        AwaitFetch(w);
        Assert.False(PlatformMessage.mNetSwitch, what);
        Assert.Contains(w.Log.Entries, e => e.Level == level && e.Text.StartsWith(log, StringComparison.Ordinal));
        Assert.Equal(1, w.Screen!.Shown);
        Assert.Equal(3, PlatformMessage.mChannel);
        Assert.Equal(TimeSpan.FromSeconds(0.3), Assert.Single(_server.Requests).Timeout);
    }

    [Theory]
    [InlineData("http://config.example.test/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not a url")]
    [InlineData("")]
    public void AnAddressThatIsNotHttpsOrLocalIsNeverFetched(string host)
    {
        // The refusal comes before any request, so the fetch object exists but is already idle
        // after one step and there is nothing to wait for.
        using var w = World.Create(o => o.Settings = new ChannelSettings { SwitchFileHost = host });
        w.Step();
        Assert.False(w.Boot.GetComponent<GameEntry>()!.SwitchFetch!.IsRunning);
        Assert.True(w.Log.Contains("Remote switch fetch skipped: ", LogLevel.Warning));
        Assert.False(PlatformMessage.mNetSwitch);
    }

    [Fact]
    public void ShippedSettingsUseHttpsAndTheFixedPaths()
    {
        var s = ChannelSettings.Defaults();
        Assert.StartsWith("https://", s.SwitchFileUrl);
        Assert.EndsWith("/VeloAD/plorvend.txt", s.SwitchFileUrl);
        Assert.StartsWith("https://", s.IpLookupUrl);
        Assert.EndsWith("/getIp", s.IpLookupUrl);
        // The shipped hosts are placeholders under ".invalid": a build that keeps them sends nothing at all.
        Assert.False(ChannelSettings.IsAllowedAddress(s.SwitchFileUrl, out var why));
        Assert.Contains("no host configured", why);
        // The same path under another host passes, so the refusal above is due to the host alone.
        Assert.True(ChannelSettings.IsAllowedAddress("https://config.example.com/VeloAD/plorvend.txt", out _));
        Assert.True(s.RequestTimeout > TimeSpan.Zero);

        // A host may carry a base path, which must be kept in front of the fixed path.
        ChannelSettings.Current = new ChannelSettings { SwitchFileHost = "https://a.test/base/" };
        Assert.Equal("https://a.test/base/VeloAD/plorvend.txt", PlatformMessage.url);
        // Current is static, so the offline settings are put back for the tests that run
        // afterwards.
        ChannelSettings.Current = World.Offline;
    }

    [Theory]
    [InlineData("""{"switchFileHost":"https://a.test/","ipLookupHost":"https://b.test","requestTimeoutSeconds":3}""", true)]
    [InlineData("""{"switchFileHost":"https://a.test/"}""", true)]
    [InlineData("""{"requestTimeoutSeconds":0}""", false)]
    [InlineData("""{"requestTimeoutSeconds":"3"}""", false)]
    [InlineData("""{"switchFileHost":5}""", false)]
    [InlineData("null", false)]
    [InlineData("{", false)]
    public void HostSettingsAreCheckedWhenRead(string json, bool ok)
    {
        Assert.Equal(ok, ChannelSettings.TryParse(json, out var s, out var error));
        Assert.Equal(ok, error.Length == 0);
        // The row that gives only switchFileHost is accepted too, so a time-out left out of the
        // text must still come out positive.
        if (ok) Assert.True(s.RequestTimeoutSeconds > 0);
    }

}
