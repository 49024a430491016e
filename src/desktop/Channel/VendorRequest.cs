namespace Evosaur.Desktop.Channel;

/// <summary>What a bridge request asks the channel side for.</summary>
public enum RequestKind
{
    /// <summary>Nothing this stand-in simulates; logged and left unanswered.</summary>
    Unsupported,
    AdInit,
    GameCenterInit,
    Login,
    RewardVideo,
    InsertedVideo,
    Banner,
    Native,
    Inserted,
    Splash,
    Icon,
    MoreGames,
}

/// <summary>A request by message id: vendor base (100 … 500) plus the vendor's own event number.</summary>
public readonly record struct VendorRequest(int Id, string Vendor, RequestKind Kind)
{
    public static readonly string[] Vendors = { "", "OPPO", "vivo", "HUAWEI", "Ohayoo", "Xiaomi" };

    /// <summary>Whether the game waits for an answer to this kind of request.</summary>
    public bool ExpectsReply => Kind is RequestKind.AdInit or RequestKind.GameCenterInit or RequestKind.Login
        or RequestKind.RewardVideo or RequestKind.InsertedVideo;

    public static VendorRequest Of(int id)
    {
        int family = id / 100, ev = id % 100;
        if (id < 100 || family > 5) return new VendorRequest(id, "", RequestKind.Unsupported);
        var vendor = Vendors[family];
        // Events 1–6 mean the same for every vendor; the rest differ.
        var kind = ev switch
        {
            1 => RequestKind.AdInit,
            2 => RequestKind.GameCenterInit,
            3 => RequestKind.Banner,
            4 => RequestKind.Inserted,
            5 => RequestKind.RewardVideo,
            6 => RequestKind.Splash,
            _ => (family, ev) switch
            {
                (1, 8) or (2, 8) or (3, 8) => RequestKind.InsertedVideo,
                (3, 7) or (4, 7) or (5, 7) => RequestKind.Login,
                (1, 9) or (1, 10) or (2, 10) or (5, 8) or (5, 9) => RequestKind.Native,
                (2, 9) => RequestKind.Inserted,
                (1, 11) or (2, 11) => RequestKind.Icon,
                (1, 12) => RequestKind.MoreGames,
                _ => RequestKind.Unsupported,
            },
        };
        return new VendorRequest(id, vendor, kind);
    }
}
