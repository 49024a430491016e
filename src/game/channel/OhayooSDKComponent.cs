namespace Oru;

/// <summary>The Ohayoo publishing channel: adverts, game centre and login; no inserted video.</summary>
public sealed class OhayooSDKComponent : VendorSDKComponent
{
    public const int EVENT_INITAD = 1;
    public const int EVENT_INITGAMECENTER = 2;
    public const int EVENT_ADBANNER = 3;
    public const int EVENT_ADINSERT = 4;
    public const int EVENT_ADVIDEO = 5;
    public const int EVENT_ADKAIPING = 6;
    public const int EVENT_OYLOGIN = 7;
    public const int EVENT_SwitchAccount = 8;
    public const int EVENT_SwitchBindAccount = 9;
    public const int EVENT_OPENPRIVACY = 10;

    public Action<int>? HWLoginCallback;

    protected override int VendorBase => 400;
    protected override string Prefix => "Ohayoo";
    protected override string ChannelConstant => nameof(PlatformMessage.PLATFORM_Ohayoo);

    public void OhayooCommon(int eventid) => SendCommon(eventid);

    public void OhayooADInit(string? strJson, Action<int>? callback)
    {
        LogRequest(AdInit, strJson);
        ADInitCallback = callback;
        Send(EVENT_INITAD, strJson);
    }

    public void OhayooGameCenterInit(string? str, Action<int>? callback)
    {
        LogRequest(GameCenterInit, str);
        GameCenterCallback = callback;
        Send(EVENT_INITGAMECENTER, str);
    }

    public void OhayooLogin(string? strJson, Action<int>? callback)
    {
        LogRequest(Login, strJson);
        HWLoginCallback = callback;
        Send(EVENT_OYLOGIN, strJson);
    }

    public void OhayooADVideoPlay(string? str, Action<int>? callback)
    {
        LogRequest(VideoPlay, str);
        ADVideoCallback = callback;
        Send(EVENT_ADVIDEO, str);
    }

    public void OhayooADInitCallback(int code) => ADInitCallback?.Invoke(code);
    public void OhayooGameCenterCallback(int code) => GameCenterCallback?.Invoke(code);
    public void OhayooADVideoCallback(int code) => ADVideoCallback?.Invoke(code);
    public void OhayooADInsterVideoCallback(int code) => ADInsterVideoCallback?.Invoke(code);
    public void OhayooLoginCallback(int code) => HWLoginCallback?.Invoke(code);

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
