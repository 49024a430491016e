/*
 * Turns the host's extra command-line options into one settings object for the simulated channel
 * side. From looks up each option in the host's Extra dictionary, checks it and throws
 * HostOptionsException on a bad value, so the object is built only after the channel, server,
 * login and advert length values have passed. Options that are absent fall back to the defaults,
 * and the init-only properties keep the result unchanged afterwards. The two host URLs listed in
 * Usage are not read here but by RemoteHosts, from the same dictionary.
 */
using System.Globalization;
using Evosaur.Desktop.Host;
using Oru;

namespace Evosaur.Desktop.Channel;

/// <summary>What the desktop stand-in for the Android channel side says and does, from the host's command line.</summary>
public sealed class StandInOptions
{
    /// <summary>Channel of the platform info, 0–5; 0 means no platform side at all.</summary>
    public int Channel { get; init; } = PlatformMessage.PLATFORM_OPPO;

    public string ServerType { get; init; } = PlatformMessage.SERVER_PUBLIC;
    public string Company { get; init; } = "Evosaur Games Ltd.";
    public string Contact { get; init; } = "客服邮箱 support@evosaur.invalid";

    /// <summary>Login requests answered 0: this many of the first ones, or every one when null and <see cref="LoginFailsAlways"/>.</summary>
    public int LoginFailures { get; init; }
    /// <summary>
    /// Set by --login-fails without a number. LoginFailures then stays 0, so a reader has to look
    /// at this flag as well as the count.
    /// </summary>
    public bool LoginFailsAlways { get; init; }

    /// <summary>Length of a reward video in real seconds.</summary>
    public float AdSeconds { get; init; } = 5f;

    /// <summary>Headless runs: answer reward videos as skipped.</summary>
    public bool SkipAds { get; init; }

    /// <summary>Show adverts as UI objects; off in headless runs.</summary>
    public bool BuildUi { get; init; } = true;

    /// <summary>Delay of every initialisation and login answer, in real seconds.</summary>
    public float AnswerSeconds { get; init; } = 0.4f;

    /// <summary>
    /// The position of a name is the number stored in Channel, so the order is fixed: "huawei" at
    /// index 3 is channel 3. VendorRequest.Vendors follows the same order.
    /// </summary>
    public static readonly string[] ChannelNames = { "none", "oppo", "vivo", "huawei", "ohayoo", "xiaomi" };

    public const string Usage = """
          --channel NAME        platform side: none|oppo|vivo|huawei|ohayoo|xiaomi (default oppo)
          --server public|dev   server type the platform reports (dev skips the start-up chain)
          --company TEXT        company named in the agreement
          --contact TEXT        contact named in the agreement
          --login-fails [N]     login answers fail (all of them, or the first N)
          --ad-seconds S        length of a reward video (default 5)
          --skip-ads            (headless) reward videos answer "skipped"
          --switch-host URL     host of the remote switch file
          --region-host URL     host of the IP-to-city lookup
        """;

    /// <summary>
    /// Assigns the channel, server and advert length in every case, so the defaults of these
    /// locals, not the property initialisers, decide what an absent option means. A default has to
    /// be changed in both places.
    /// </summary>
    public static StandInOptions From(HostOptions host)
    {
        var x = host.Extra;
        int channel = PlatformMessage.PLATFORM_OPPO;
        if (x.TryGetValue("--channel", out var ch))
        {
            // Case is ignored: "Vivo" becomes "vivo" and gives 2. An option without a value
            // becomes the empty string, which is not in the list, so it gives -1 and is refused.
            channel = Array.IndexOf(ChannelNames, (ch ?? "").ToLowerInvariant());
            if (channel < 0) throw new HostOptionsException($"--channel wants one of {string.Join("|", ChannelNames)}, not \"{ch}\".");
        }
        string server = PlatformMessage.SERVER_PUBLIC;
        if (x.TryGetValue("--server", out var sv))
        {
            // Unlike the channel name, this match is case-sensitive, and a missing value lands in
            // the last arm and throws.
            server = sv switch
            {
                "public" => PlatformMessage.SERVER_PUBLIC,
                "dev" => PlatformMessage.SERVER_DEV,
                _ => throw new HostOptionsException($"--server wants public or dev, not \"{sv}\"."),
            };
        }
        int failures = 0;
        bool always = false;
        if (x.TryGetValue("--login-fails", out var lf))
        {
            // No value means every login fails, "3" means the first three, and "-1" or "x" throws.
            // "0" is accepted and has the same effect as leaving the option out.
            if (lf == null) always = true;
            else if (!int.TryParse(lf, NumberStyles.Integer, CultureInfo.InvariantCulture, out failures) || failures < 0)
                throw new HostOptionsException($"--login-fails takes no value or a count, not \"{lf}\".");
        }
        float seconds = 5f;
        if (x.TryGetValue("--ad-seconds", out var ads))
        {
            // The range test is written as a negation so that NaN is refused too, since every
            // comparison with NaN is false. "0" throws, "120" passes, and the decimal sign is a
            // point whatever the system's culture.
            if (!float.TryParse(ads, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !(seconds > 0f && seconds <= 120f))
                throw new HostOptionsException($"--ad-seconds wants a number of seconds in (0, 120], not \"{ads}\".");
        }
        return new StandInOptions
        {
            Channel = channel,
            ServerType = server,
            Company = Text(x, "--company") ?? new StandInOptions().Company,
            Contact = Text(x, "--contact") ?? new StandInOptions().Contact,
            LoginFailures = failures,
            LoginFailsAlways = always,
            AdSeconds = seconds,
            SkipAds = Flag(x, "--skip-ads"),
            BuildUi = !host.Headless,
        };
    }

    /// <summary>
    /// Null means the option is absent and lets the caller use its default. An option given without
    /// a value throws instead of silently taking that default.
    /// </summary>
    private static string? Text(Dictionary<string, string?> x, string key)
    {
        if (!x.TryGetValue(key, out var v)) return null;
        return v ?? throw new HostOptionsException($"Option {key} needs a value.");
    }

    /// <summary>
    /// The bare option counts as on, and "0" or "false" turns it off explicitly. Matching is
    /// case-sensitive, so "True" throws.
    /// </summary>
    private static bool Flag(Dictionary<string, string?> x, string key)
    {
        if (!x.TryGetValue(key, out var v)) return false;
        return v switch
        {
            null or "1" or "true" => true,
            "0" or "false" => false,
            _ => throw new HostOptionsException($"{key} is a switch; \"{v}\" is not a value it takes."),
        };
    }
}
