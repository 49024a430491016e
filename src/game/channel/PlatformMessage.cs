namespace Oru;

/// <summary>Channel constants and what the Android side told us about this build.</summary>
public static class PlatformMessage
{
    public const int PLATFORM_EDITOR = 0;
    public const int PLATFORM_OPPO = 1;
    public const int PLATFORM_VIVO = 2;
    public const int PLATFORM_HUAWEI = 3;
    public const int PLATFORM_Ohayoo = 4;
    public const int PLATFORM_XiaoMi = 5;

    public const string SERVER_DEV = "dev_server";
    public const string SERVER_PUBLIC = "public_server";

    public const string SCENE_STARE = "Start";
    public const string SCENE_GAME = "Game";

    /// <summary>Address of the remote switch file; the host comes from the channel settings.</summary>
    public static string url => ChannelSettings.Current.SwitchFileUrl;

    public static string? mServertype;
    public static int mChannel;
    public static string? mCompany;
    public static string? mQQ;

    /// <summary>This channel's value from the remote switch file; published for the game.</summary>
    public static bool mNetSwitch;

    static PlatformMessage() => Evosaur.Engine.ProcessWide.Register(Reset);

    /// <summary>Back to the state before any platform info was read (a fresh process).</summary>
    private static void Reset()
    {
        mServertype = null;
        mChannel = PLATFORM_EDITOR;
        mCompany = null;
        mQQ = null;
        mNetSwitch = false;
    }
}
