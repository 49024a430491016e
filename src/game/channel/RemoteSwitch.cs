namespace Oru;

/// <summary>The remote switch file: one boolean per channel family.</summary>
internal static class RemoteSwitch
{
    /// <summary>The key read for a channel: OPPO and VIVO have their own, every other channel shares "hw".</summary>
    public static string KeyFor(int channel) => channel switch
    {
        PlatformMessage.PLATFORM_OPPO => "oppo",
        PlatformMessage.PLATFORM_VIVO => "vivo",
        _ => "hw",
    };

    public static bool TryRead(string body, int channel, out bool value, out string reason)
    {
        value = false;
        if (!UntrustedJson.TryParseObject(body, out var o, out reason)) return false;
        var key = KeyFor(channel);
        switch (UntrustedJson.GetBool(o, key, out value))
        {
            case UntrustedJson.Field.Ok:
                return true;
            case UntrustedJson.Field.Missing:
                reason = $"no \"{key}\"";
                return false;
            default:
                reason = $"\"{key}\" is not a boolean";
                return false;
        }
    }
}
