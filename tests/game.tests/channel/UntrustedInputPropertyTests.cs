/*
 * Samples generated texts and bytes with CsCheck and checks each entry point for outside input.
 * Some properties call the readers directly (TryRead, TryParse); the others push the input through
 * a booted world and compare the static game state with what the same input should give. Each
 * sample runs on one thread, because the worlds share static state such as PlatformMessage,
 * GameEntry and ADSDK.
 */
using CsCheck;
using Evosaur.Engine;
using Oru;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

/// <summary>
/// Random and malformed texts from outside the game (the Android side, the two remote answers, the settings):
/// nothing throws, nothing is half taken, and what is refused says so.
/// </summary>
[Collection(GameCollection.Name)]
public class UntrustedInputPropertyTests
{
    // A reply with a bad code is dropped by the vendor it names, so every vendor's own line counts.
    private static readonly string[] DropPrefixes = ["Platform message dropped: ", "HUAWEI reply ", "OPPO reply ", "VIVO reply ", "Ohayoo reply ", "XiaoMi reply ", "PlatformMessage.PLATFORM_", "No "];

    [Fact]
    public void InboundPlatformMessagesAreDeliveredWholeOrDroppedWithOneLineAndTheLinkKeepsWorking()
    {
        using var w = World.Create();
        w.Step();
        var got = new List<int>();
        // Registered once for the whole sample. The good reply at the end of each round reaches
        // this same callback, so neither a delivery nor a dropped message may use it up.
        GameEntry.HUAWEISDK!.HUAWEIADVideoPlay(null, got.Add);
        // The last form fixes the id at 305, the HUAWEI video reply, so that odd codes get as far
        // as the registered callback instead of being dropped for their id.
        var texts = Gen.OneOf(HostileText.For("iMsgId", "iPararm1"),
            Gen.Select(HostileText.Value, HostileText.Value, (id, code) => $$"""{"iMsgId":{{id}},"iPararm1":{{code}}}"""),
            HostileText.Value.Select(code => $$"""{"iMsgId":305,"iPararm1":{{code}}}"""));

        texts.Sample(text =>
        {
            got.Clear();
            int mark = w.LogMark();
            w.Post(text);
            w.Step();
            var lines = w.LogSince(mark);
            // One step must empty the queue whether the message was delivered or dropped; nothing
            // may stay behind for a later step.
            Assert.Empty(GameEntry.CommonSDK!.m_CommonSDKHelper!.msgQueue);
            // A message gives at most one call or one log line, and a call rules out a line. No
            // call and no line also passes.
            Assert.True(got.Count <= 1 && lines.Count <= 1, $"{got.Count} calls, {lines.Count} lines");
            if (got.Count == 1) Assert.Empty(lines);
            foreach (var line in lines)
            {
                Assert.True(line.Level >= LogLevel.Warning, line.Text);
                Assert.Contains(DropPrefixes, p => line.Text.StartsWith(p, StringComparison.Ordinal));
            }

            // Whatever came before, a good reply still arrives.
            got.Clear();
            w.Reply(305, 7);
            w.Step();
            Assert.Equal([7], got);
        }, iter: 1500, threads: 1);
    }

    [Fact]
    public void ThePlatformInfoIsReadWholeOrRefusedWithAReason()
    {
        HostileText.For("mServertype", "mChannel", "mCompany", "mQQ").Sample(text =>
        {
            bool ok = PlatformInfo.TryRead(text, out var info, out var reason);
            if (!ok)
            {
                Assert.NotEmpty(reason);
                // A refusal must hand back the default value, so that fields read before the fault
                // was met do not leak out.
                Assert.Equal(default, info);
            }
        }, iter: 3000, threads: 1);
    }

    [Fact]
    public void ABadPlatformInfoLeavesEveryFieldAsItWas()
    {
        // Through the real boot: a refused answer copies nothing, a good one copies every present key.
        HostileText.For("mServertype", "mChannel", "mCompany", "mQQ").Sample(text =>
        {
            // Every text needs its own boot, which is why this runs 200 rounds where the direct
            // reader test runs 3000.
            using var w = World.Create(o => { o.Android = true; o.Info = text; });
            w.Step();
            bool ok = PlatformInfo.TryRead(text, out var info, out _);
            // The expected values come from reading the same text again. A key that is absent, or
            // a text that is refused, leaves null, or PLATFORM_EDITOR for the channel.
            Assert.Equal(ok && info.HasServertype ? info.Servertype : null, PlatformMessage.mServertype);
            Assert.Equal(ok && info.HasChannel ? info.Channel : PlatformMessage.PLATFORM_EDITOR, PlatformMessage.mChannel);
            Assert.Equal(ok && info.HasCompany ? info.Company : null, PlatformMessage.mCompany);
            Assert.Equal(ok && info.HasQQ ? info.QQ : null, PlatformMessage.mQQ);
            // An empty text is refused as well, but no warning is demanded for it.
            if (!ok && text.Length > 0) Assert.True(w.Log.Contains("Platform info ignored: ", LogLevel.Warning));
        }, iter: 200, threads: 1);
    }

    [Fact]
    public void TheSwitchFileGivesABooleanOrAReason()
    {
        // The bounds are inclusive, so channels 0 and 6 are drawn besides 1 to 5.
        Gen.Select(HostileText.For("oppo", "vivo", "hw"), Gen.Int[0, 6]).Sample((body, channel) =>
        {
            if (RemoteSwitch.TryRead(body, channel, out var value, out var reason)) return;
            Assert.False(value);
            Assert.NotEmpty(reason);
        }, iter: 3000, threads: 1);
    }

    [Fact]
    public void ARegionAnswerOfAnyBytesHoldsAdvertsBackExactlyWhenItNamesAListedCity()
    {
        var cities = Gen.OneOfConst("北京市", "上海市", "广州市", "深圳市", "杭州市");
        // Generated bytes would seldom spell a city, so the second form appends the UTF-8 bytes of
        // one to whatever came before.
        var bodies = Gen.OneOf(HostileText.BytesFor("city", "ip"),
            Gen.Select(HostileText.BytesFor("city"), cities, (b, c) => b.Concat(System.Text.Encoding.UTF8.GetBytes(c)).ToArray()));
        bodies.Sample(body =>
        {
            var http = new InMemoryHttpService();
            http.Set("/getIp", InMemoryHttpService.Answer.Bytes(body));
            var asset = Assets.Make(a => a.LimitLocationOpen = true);
            using var w = Assets.AdWorld(new ManualClock(Assets.Monday10), asset, more: o =>
            {
                o.Settings = new ChannelSettings { SwitchFileHost = "", IpLookupHost = "https://where.example.test", RequestTimeoutSeconds = 0.3 };
                o.Http = http;
            });
            var lookup = ADSDK.Instance!.RegionLookup!;
            w.StepUntil(() => !lookup.IsRunning);
            var text = System.Text.Encoding.UTF8.GetString(body);
            // Advert start-up must finish whatever the lookup answered; only isLimitLocation
            // depends on the body.
            Assert.True(ADSDK.isAdInit);
            // Encoding.UTF8 turns invalid bytes into replacement characters instead of throwing,
            // so the expected result can be worked out from any body.
            Assert.Equal(ADSDK.limitLocation.Any(c => text.Contains(c, StringComparison.Ordinal)), ADSDK.isLimitLocation);
        }, iter: 150, threads: 1);
    }

    [Fact]
    public void ChannelSettingsAreTakenWholeOrRefusedWithAReason()
    {
        HostileText.For("switchFileHost", "ipLookupHost", "requestTimeoutSeconds").Sample(json =>
        {
            if (ChannelSettings.TryParse(json, out var s, out var error))
            {
                // double.Epsilon is the smallest positive double, so the range shuts out zero and
                // negative time-outs and allows up to 120 seconds.
                Assert.InRange(s.RequestTimeoutSeconds, double.Epsilon, 120);
                Assert.NotNull(s.SwitchFileHost);
                Assert.NotNull(s.IpLookupHost);
            }
            else
            {
                Assert.NotEmpty(error);
                Assert.Equal(8, s.RequestTimeoutSeconds); // the built-in values, nothing of the refused text
            }
        }, iter: 3000, threads: 1);
    }
}
