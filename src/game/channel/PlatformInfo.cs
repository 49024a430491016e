namespace Oru;

/// <summary>The "getInfo" answer of the Android side, checked before any of it is used.</summary>
internal readonly record struct PlatformInfo(
    bool HasServertype, string? Servertype,
    bool HasChannel, int Channel,
    bool HasCompany, string? Company,
    bool HasQQ, string? QQ)
{
    /// <summary>False when the text is not an object or a present key has the wrong type; missing keys are allowed.</summary>
    public static bool TryRead(string text, out PlatformInfo info, out string reason)
    {
        info = default;
        if (!UntrustedJson.TryParseObject(text, out var o, out reason)) return false;
        var server = UntrustedJson.GetString(o, "mServertype", out var servertype);
        var channel = UntrustedJson.GetInt(o, "mChannel", out var ch);
        var company = UntrustedJson.GetString(o, "mCompany", out var comp);
        var qq = UntrustedJson.GetString(o, "mQQ", out var contact);
        if (server == UntrustedJson.Field.WrongType) return Wrong("mServertype", out reason);
        if (channel == UntrustedJson.Field.WrongType) return Wrong("mChannel", out reason);
        if (company == UntrustedJson.Field.WrongType) return Wrong("mCompany", out reason);
        if (qq == UntrustedJson.Field.WrongType) return Wrong("mQQ", out reason);
        info = new PlatformInfo(
            server == UntrustedJson.Field.Ok, servertype,
            channel == UntrustedJson.Field.Ok, ch,
            company == UntrustedJson.Field.Ok, comp,
            qq == UntrustedJson.Field.Ok, contact);
        return true;
    }

    private static bool Wrong(string key, out string reason)
    {
        reason = $"\"{key}\" has the wrong type";
        return false;
    }
}
