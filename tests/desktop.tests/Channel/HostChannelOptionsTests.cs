/*
 * Checks how command-line text turns into settings, without starting a host process.
 * HostOptions.Parse reads the argument array first; StandInOptions.From then derives the channel
 * settings, or RemoteHosts.Settings the remote addresses. Bad input must surface as a
 * HostOptionsException.
 */
using Evosaur.Desktop.Channel;
using Evosaur.Desktop.Host;
using Oru;

namespace Evosaur.Desktop.Tests;

public class HostChannelOptionsTests
{
    /// <summary>
    /// Runs both stages, so a refusal test passes whichever of the two throws.
    /// </summary>
    private static StandInOptions Parse(string args) => StandInOptions.From(HostOptions.Parse(Split(args)));

    /// <summary>
    /// Knows no quoting, so a value containing a space cannot be written here. Dropping empty
    /// entries makes "" an empty argument array instead of one blank argument.
    /// </summary>
    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void TheDefaultsAreAnOppoReleaseBuildWithUi()
    {
        var o = Parse("");
        Assert.Equal(PlatformMessage.PLATFORM_OPPO, o.Channel);
        Assert.Equal(PlatformMessage.SERVER_PUBLIC, o.ServerType);
        Assert.Equal(5f, o.AdSeconds);
        Assert.False(o.SkipAds);
        Assert.False(o.LoginFailsAlways);
        Assert.Equal(0, o.LoginFailures);
        Assert.True(o.BuildUi);
        Assert.False(Parse("--headless").BuildUi);
    }

    /// <summary>
    /// The rows also cover upper-case names and the "--name=value" form.
    /// </summary>
    [Theory]
    [InlineData("--channel none", 0)]
    [InlineData("--channel vivo", 2)]
    [InlineData("--channel HUAWEI", 3)]
    [InlineData("--channel=ohayoo", 4)]
    [InlineData("--channel xiaomi", 5)]
    public void ChannelsByName(string args, int channel) => Assert.Equal(channel, Parse(args).Channel);

    [Fact]
    public void EveryOptionIsRead()
    {
        var o = Parse("--headless --server dev --company 星火 --contact QQ1 --login-fails 2 --ad-seconds 1.5 --skip-ads");
        Assert.Equal(PlatformMessage.SERVER_DEV, o.ServerType);
        Assert.Equal("星火", o.Company);
        Assert.Equal("QQ1", o.Contact);
        Assert.Equal(2, o.LoginFailures);
        Assert.False(o.LoginFailsAlways);
        Assert.Equal(1.5f, o.AdSeconds);
        Assert.True(o.SkipAds);
        // Followed by another option instead of a number, --login-fails means that every login
        // fails; with "2" above it sets a count and leaves this flag false.
        Assert.True(Parse("--login-fails --headless").LoginFailsAlways);
    }

    /// <summary>
    /// Unlike --login-fails, --company may not stand without a value. Zero is refused for
    /// --ad-seconds.
    /// </summary>
    [Theory]
    [InlineData("--channel apple")]
    [InlineData("--server staging")]
    [InlineData("--ad-seconds 0")]
    [InlineData("--ad-seconds lots")]
    [InlineData("--login-fails -1")]
    [InlineData("--skip-ads maybe")]
    [InlineData("--company")]
    public void BadValuesAreRefused(string args) => Assert.Throws<HostOptionsException>(() => Parse(args));

    [Fact]
    public void TheRemoteHostsCanBeReplaced()
    {
        var shipped = ChannelSettings.Defaults();
        var same = RemoteHosts.Settings(HostOptions.Parse(Array.Empty<string>()));
        Assert.Equal(shipped.SwitchFileUrl, same.SwitchFileUrl);
        Assert.Equal(shipped.IpLookupUrl, same.IpLookupUrl);

        // One base ends in a slash and the other does not, yet both results have a single slash
        // before the appended path. Plain HTTP is accepted here because the address is this
        // machine.
        var s = RemoteHosts.Settings(HostOptions.Parse(Split("--switch-host https://cfg.example.test/base/ --region-host http://127.0.0.1:8123")));
        Assert.Equal("https://cfg.example.test/base/VeloAD/plorvend.txt", s.SwitchFileUrl);
        Assert.Equal("http://127.0.0.1:8123/getIp", s.IpLookupUrl);
        Assert.Equal(shipped.RequestTimeoutSeconds, s.RequestTimeoutSeconds);
    }

    [Theory]
    [InlineData("--switch-host http://cfg.example.test")] // plain HTTP off this machine
    [InlineData("--region-host notaurl")]
    [InlineData("--region-host")]
    public void UnsafeOrBrokenHostsAreRefused(string args) =>
        Assert.Throws<HostOptionsException>(() => RemoteHosts.Settings(HostOptions.Parse(Split(args))));

    [Fact]
    public void ScriptedClicksAreReadAsPixelsAndSeconds()
    {
        var o = HostOptions.Parse(new[] { "--click", "880,65@0.8;1106.5,664@1" });
        Assert.Equal(new[] { new ScriptedClicks.Click(880, 65, 0.8f), new ScriptedClicks.Click(1106.5f, 664, 1f) }, o.Clicks);
        // The semicolon separates clicks, so this reads as "880" and "65@1", neither of which has
        // both coordinates.
        Assert.Throws<HostOptionsException>(() => HostOptions.Parse(new[] { "--click", "880;65@1" }));
        Assert.Throws<HostOptionsException>(() => HostOptions.Parse(new[] { "--click", "1,2@-1" }));
    }
}
