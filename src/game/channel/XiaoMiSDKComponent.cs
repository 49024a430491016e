namespace Oru;

/// <summary>The XiaoMi channel: adverts, game centre and login; no inserted video.</summary>
public sealed class XiaoMiSDKComponent : VendorSDKComponent
{
    public const int EVENT_INITAD = 1;
    public const int EVENT_INITGAMECENTER = 2;
    public const int EVENT_ADBANNER = 3;
    public const int EVENT_ADINSERT = 4;
    public const int EVENT_ADVIDEO = 5;
    public const int EVENT_ADKAIPING = 6;
    public const int EVENT_OYLOGIN = 7;
    public const int EVENT_NATIVE = 8;
    public const int EVENT_ADNATIVEADVERSE = 9;

    public Action<int>? HWLoginCallback;

    protected override int VendorBase => 500;
    protected override string Prefix => "XiaoMi";
    protected override string ChannelConstant => nameof(PlatformMessage.PLATFORM_XiaoMi);

    public void XiaoMiCommon(int eventid) => SendCommon(eventid);

    public void XiaoMiADInit(string? strJson, Action<int>? callback)
    {
        LogRequest(AdInit, strJson);
        ADInitCallback = callback;
        Send(EVENT_INITAD, strJson);
    }

    public void XiaoMiGameCenterInit(string? str, Action<int>? callback)
    {
        LogRequest(GameCenterInit, str);
        GameCenterCallback = callback;
        Send(EVENT_INITGAMECENTER, str);
    }

    public void XiaoMiLogin(string? strJson, Action<int>? callback)
    {
        LogRequest(Login, strJson);
        HWLoginCallback = callback;
        Send(EVENT_OYLOGIN, strJson);
    }

    public void XiaoMiADVideoPlay(string? str, Action<int>? callback)
    {
        LogRequest(VideoPlay, str);
        ADVideoCallback = callback;
        Send(EVENT_ADVIDEO, str);
    }

    public void XiaoMiADInitCallback(int code) => ADInitCallback?.Invoke(code);
    public void XiaoMiGameCenterCallback(int code) => GameCenterCallback?.Invoke(code);
    public void XiaoMiADVideoCallback(int code) => ADVideoCallback?.Invoke(code);
    public void XiaoMiADInsterVideoCallback(int code) => ADInsterVideoCallback?.Invoke(code);
    public void XiaoMiLoginCallback(int code) => HWLoginCallback?.Invoke(code);

    protected override bool TryGetSlot(int eventId, out Action<int>? slot)
    {
        slot = eventId switch
        {
            EVENT_INITAD => ADInitCallback,
            EVENT_INITGAMECENTER => GameCenterCallback,
            EVENT_ADVIDEO => ADVideoCallback,
            EVENT_OYLOGIN => HWLoginCallback,
            _ => null,
        };
        return eventId is EVENT_INITAD or EVENT_INITGAMECENTER or EVENT_ADVIDEO or EVENT_OYLOGIN;
    }
}
