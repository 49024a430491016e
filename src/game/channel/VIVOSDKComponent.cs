/*
 * Sends the VIVO requests and routes their replies. A request method passes its event id, text and
 * callback to the base class, which stores the callback in a slot and then sends the message. The
 * reply arrives through HandlerCallBack, which asks TryGetSlot for the slot and calls it with the
 * result code. A slot holds one callback and stays filled after a reply, so a second request of
 * the same kind replaces the callback of the first.
 */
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

    /// <summary>
    /// Added to the event id to form the message id: EVENT_ADINSERTVIDEO, 8, goes out as 208.
    /// </summary>
    protected override int VendorBase => 200;
    protected override string Prefix => "VIVO";
    protected override string ChannelConstant => nameof(PlatformMessage.PLATFORM_VIVO);

    public void VIVOCommon(int eventid) => SendCommon(eventid);

    public void VIVOADInit(string? strJson, Action<int>? callback) =>
        Request(AdInit, EVENT_INITAD, strJson, ref ADInitCallback, callback);

    public void VIVOGameCenterInit(string? str, Action<int>? callback) =>
        Request(GameCenterInit, EVENT_INITGAMECENTER, str, ref GameCenterCallback, callback);

    public void VIVOADVideoPlay(string? str, Action<int>? callback) =>
        Request(VideoPlay, EVENT_ADVIDEO, str, ref ADVideoCallback, callback);

    public void VIVOADInsterVideoPlay(string? str, Action<int>? callback) =>
        Request(InsterVideoPlay, EVENT_ADINSERTVIDEO, str, ref ADInsterVideoCallback, callback);

    public void VIVOADInitCallback(int code) => ADInitCallback?.Invoke(code);
    public void VIVOGameCenterCallback(int code) => GameCenterCallback?.Invoke(code);
    public void VIVOADVideoCallback(int code) => ADVideoCallback?.Invoke(code);
    public void VIVOADInsterVideoCallback(int code) => ADInsterVideoCallback?.Invoke(code);

    /// <summary>
    /// On false HandlerCallBack logs an error and drops the reply. A known event whose slot is
    /// still null returns true, and its reply then calls nothing.
    /// </summary>
    protected override bool TryGetSlot(int eventId, out Action<int>? slot)
    {
        bool known;
        (known, slot) = eventId switch
        {
            EVENT_INITAD => (true, ADInitCallback),
            EVENT_INITGAMECENTER => (true, GameCenterCallback),
            EVENT_ADVIDEO => (true, ADVideoCallback),
            EVENT_ADINSERTVIDEO => (true, ADInsterVideoCallback),
            _ => (false, null),
        };
        return known;
    }
}
