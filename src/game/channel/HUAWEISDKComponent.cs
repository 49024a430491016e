namespace Oru;

/// <summary>The HUAWEI channel: adverts, game centre and login.</summary>
public sealed class HUAWEISDKComponent : VendorSDKComponent
{
    public const int EVENT_INITAD = 1;
    public const int EVENT_INITGAMECENTER = 2;
    public const int EVENT_ADBANNER = 3;
    public const int EVENT_ADINSERT = 4;
    public const int EVENT_ADVIDEO = 5;
    public const int EVENT_ADKAIPING = 6;
    public const int EVENT_HWLOGIN = 7;
    public const int EVENT_ADINSERTVIDEO = 8;

    public Action<int>? HWLoginCallback;

    protected override int VendorBase => 300;
    protected override string Prefix => "HUAWEI";
    protected override string ChannelConstant => nameof(PlatformMessage.PLATFORM_HUAWEI);

    public void HUAWEICommon(int eventid) => SendCommon(eventid);

    public void HUAWEIADInit(string? strJson, Action<int>? callback)
    {
        LogRequest(AdInit, strJson);
        ADInitCallback = callback;
        Send(EVENT_INITAD, strJson);
    }

    public void HUAWEIGameCenterInit(string? str, Action<int>? callback)
    {
        LogRequest(GameCenterInit, str);
        GameCenterCallback = callback;
        Send(EVENT_INITGAMECENTER, str);
    }

    public void HUAWEILogin(string? strJson, Action<int>? callback)
    {
        LogRequest(Login, strJson);
        HWLoginCallback = callback;
        Send(EVENT_HWLOGIN, strJson);
    }

    public void HUAWEIADVideoPlay(string? str, Action<int>? callback)
    {
        LogRequest(VideoPlay, str);
        ADVideoCallback = callback;
        Send(EVENT_ADVIDEO, str);
    }

    public void HUAWEIADInsterVideoPlay(string? str, Action<int>? callback)
    {
        LogRequest(InsterVideoPlay, str);
        ADInsterVideoCallback = callback;
        Send(EVENT_ADINSERTVIDEO, str);
    }

    public void HUAWEIADInitCallback(int code) => ADInitCallback?.Invoke(code);
    public void HUAWEIGameCenterCallback(int code) => GameCenterCallback?.Invoke(code);
    public void HUAWEIADVideoCallback(int code) => ADVideoCallback?.Invoke(code);
    public void HUAWEIADInsterVideoCallback(int code) => ADInsterVideoCallback?.Invoke(code);
    public void HUAWEILoginCallback(int code) => HWLoginCallback?.Invoke(code);

    protected override bool TryGetSlot(int eventId, out Action<int>? slot)
    {
        slot = eventId switch
        {
            EVENT_INITAD => ADInitCallback,
            EVENT_INITGAMECENTER => GameCenterCallback,
            EVENT_ADVIDEO => ADVideoCallback,
            EVENT_HWLOGIN => HWLoginCallback,
            EVENT_ADINSERTVIDEO => ADInsterVideoCallback,
            _ => null,
        };
        return eventId is EVENT_INITAD or EVENT_INITGAMECENTER or EVENT_ADVIDEO or EVENT_HWLOGIN or EVENT_ADINSERTVIDEO;
    }
}
