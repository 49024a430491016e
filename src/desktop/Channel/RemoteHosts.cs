using Evosaur.Desktop.Host;
using Oru;

namespace Evosaur.Desktop.Channel;

/// <summary>The command line's replacements for the hosts of the remote switch file and of the IP-to-city lookup.</summary>
public static class RemoteHosts
{
    /// <summary>The shipped settings with <c>--switch-host</c> and <c>--region-host</c> applied.</summary>
    public static ChannelSettings Settings(HostOptions host)
    {
        var shipped = ChannelSettings.Defaults();
        var settings = new ChannelSettings
        {
            SwitchFileHost = Host(host, "--switch-host") ?? shipped.SwitchFileHost,
            IpLookupHost = Host(host, "--region-host") ?? shipped.IpLookupHost,
            RequestTimeoutSeconds = shipped.RequestTimeoutSeconds,
        };
        return settings;
    }

    private static string? Host(HostOptions host, string key)
    {
        if (!host.Extra.TryGetValue(key, out var v)) return null;
        if (string.IsNullOrWhiteSpace(v)) throw new HostOptionsException($"{key} needs an address.");
        // The same rule the fetches apply: HTTPS, or plain HTTP to this machine.
        if (!ChannelSettings.IsAllowedAddress(v, out var reason)) throw new HostOptionsException($"{key}: {reason}.");
        return v;
    }
}
