using System.Net;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Oru;

/// <summary>
/// Where the channel bridge and the ad policy fetch their remote data. The defaults ship in the game's content;
/// a host replaces <see cref="Current"/> before the start scene boots.
/// </summary>
public sealed class ChannelSettings
{
    private const string DefaultsResource = "Evosaur.Game.content.channel_settings.json";
    private static ChannelSettings? _current;

    static ChannelSettings() => Evosaur.Engine.ProcessWide.Register(() => _current = null);

    /// <summary>Base address of the remote switch file ("VeloAD/plorvend.txt" is appended).</summary>
    [JsonPropertyName("switchFileHost")]
    public string SwitchFileHost { get; init; } = "";

    /// <summary>Base address of the IP-to-city lookup ("/getIp" is appended).</summary>
    [JsonPropertyName("ipLookupHost")]
    public string IpLookupHost { get; init; } = "";

    /// <summary>Time-out of each of the two fetches.</summary>
    [JsonPropertyName("requestTimeoutSeconds")]
    public double RequestTimeoutSeconds { get; init; } = 8;

    public string SwitchFileUrl => Join(SwitchFileHost, "VeloAD/plorvend.txt");
    public string IpLookupUrl => Join(IpLookupHost, "getIp");
    public TimeSpan RequestTimeout => TimeSpan.FromSeconds(RequestTimeoutSeconds);

    public static ChannelSettings Current
    {
        get => _current ??= Defaults();
        set => _current = value;
    }

    /// <summary>The settings shipped with the game.</summary>
    public static ChannelSettings Defaults()
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(DefaultsResource)
            ?? throw new InvalidOperationException($"Missing resource {DefaultsResource}.");
        using var reader = new StreamReader(s);
        if (!TryParse(reader.ReadToEnd(), out var settings, out var error))
            throw new InvalidOperationException($"Shipped channel settings are invalid: {error}");
        return settings;
    }

    /// <summary>Reads settings from JSON; unknown keys are ignored, missing ones keep the built-in values.</summary>
    public static bool TryParse(string json, out ChannelSettings settings, out string error)
    {
        settings = new ChannelSettings();
        try
        {
            var parsed = JsonSerializer.Deserialize<ChannelSettings>(json, new JsonSerializerOptions { MaxDepth = 8 });
            if (parsed == null)
            {
                error = "empty settings";
                return false;
            }
            if (parsed.SwitchFileHost == null || parsed.IpLookupHost == null)
            {
                error = "switchFileHost and ipLookupHost must be texts";
                return false;
            }
            if (!(parsed.RequestTimeoutSeconds > 0 && parsed.RequestTimeoutSeconds <= 120))
            {
                error = "requestTimeoutSeconds must be in (0, 120]";
                return false;
            }
            settings = parsed;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Broken text (a lone surrogate) is refused like broken JSON.
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// True for an absolute HTTPS address, or plain HTTP to this machine only (test servers); the fetched data
    /// decides whether adverts are shown, so it must not come over an open network in the clear.
    /// </summary>
    public static bool IsAllowedAddress(string url, out string reason)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = $"not an absolute address: \"{url}\"";
            return false;
        }
        // ".invalid" never resolves: it marks a host that has not been configured, so nothing is sent.
        if (uri.Host.EndsWith(".invalid", StringComparison.OrdinalIgnoreCase) || uri.Host.Equals("invalid", StringComparison.OrdinalIgnoreCase))
        {
            reason = $"no host configured (\"{uri.Host}\")";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            reason = "";
            return true;
        }
        bool loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip));
        if (uri.Scheme == Uri.UriSchemeHttp && loopback)
        {
            reason = "";
            return true;
        }
        reason = $"only HTTPS is allowed: \"{url}\"";
        return false;
    }

    private static string Join(string host, string path) =>
        string.IsNullOrWhiteSpace(host) ? "" : host.TrimEnd('/') + "/" + path;
}
