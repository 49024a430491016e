namespace Oru;

/// <summary>The VIVO channel: adverts and game centre; no login.</summary>
public sealed class VIVOSDKComponent : VendorSDKComponent
{
    public const int EVENT_INITAD = 1;
    public const int EVENT_INITGAMECENTER = 2;
    public const int EVENT_ADBANNER = 3;
    public const int EVENT_ADINSERT = 4;
    public const int EVENT_ADVIDEO = 5;
    public const int EVENT_ADKAIPING = 6;
    public const int EVENT_ADINSERTVIDEO = 8;
    public const int EVENT_ADINSERTIMAGE = 9;
    public const int EVENT_ADMODELVIEW = 10;
    public const int EVENT_ADICON = 11;

    protected override int VendorBase => 200;
    protected override string Prefix => "VIVO";
    protected override string ChannelConstant => nameof(PlatformMessage.PLATFORM_VIVO);

    public void VIVOCommon(int eventid) => SendCommon(eventid);

    public void VIVOADInit(string? strJson, Action<int>? callback)
    {
        LogRequest(AdInit, strJson);
        ADInitCallback = callback;
        Send(EVENT_INITAD, strJson);
    }

    public void VIVOGameCenterInit(string? str, Action<int>? callback)
    {
        LogRequest(GameCenterInit, str);
        GameCenterCallback = callback;
        Send(EVENT_INITGAMECENTER, str);
    }

    public void VIVOADVideoPlay(string? str, Action<int>? callback)
    {
        LogRequest(VideoPlay, str);
        ADVideoCallback = callback;
        Send(EVENT_ADVIDEO, str);
    }

    public void VIVOADInsterVideoPlay(string? str, Action<int>? callback)
    {
        LogRequest(InsterVideoPlay, str);
        ADInsterVideoCallback = callback;
        Send(EVENT_ADINSERTVIDEO, str);
    }

    public void VIVOADInitCallback(int code) => ADInitCallback?.Invoke(code);
    public void VIVOGameCenterCallback(int code) => GameCenterCallback?.Invoke(code);
    public void VIVOADVideoCallback(int code) => ADVideoCallback?.Invoke(code);
    public void VIVOADInsterVideoCallback(int code) => ADInsterVideoCallback?.Invoke(code);

    protected override bool TryGetSlot(int eventId, out Action<int>? slot)
    {
        slot = eventId switch
        {
            EVENT_INITAD => ADInitCallback,
            EVENT_INITGAMECENTER => GameCenterCallback,
            EVENT_ADVIDEO => ADVideoCallback,
            EVENT_ADINSERTVIDEO => ADInsterVideoCallback,
            _ => null,
        };
        return eventId is EVENT_INITAD or EVENT_INITGAMECENTER or EVENT_ADVIDEO or EVENT_ADINSERTVIDEO;
    }
}
