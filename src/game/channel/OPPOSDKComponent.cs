/*
 * Ties OPPO's event numbers to the request and reply handling shared by the vendor components.
 * Requests that expect an answer pass their inherited callback slot to Request by reference, and
 * TryGetSlot finds the same slot again from the reply's event number. Events without a callback,
 * such as the splash and the more-games page, go out through OPPOCommon.
 */
namespace Oru;

/// <summary>The OPPO channel: adverts, game centre and the more-games page; no login.</summary>
public sealed class OPPOSDKComponent : VendorSDKComponent
{
    public const int EVENT_INITAD = 1;
    public const int EVENT_INITGAMECENTER = 2;
    public const int EVENT_ADBANNER = 3;
    public const int EVENT_ADINSERT = 4;
    public const int EVENT_ADVIDEO = 5;
    public const int EVENT_ADKAIPING = 6;
    public const int EVENT_OPPOLOGIN = 7;
    public const int EVENT_ADINSERTVIDEO = 8;
    public const int EVENT_ADNATIVEADVERSE = 9;
    public const int EVENT_ADNATIVEBANNER = 10;
    public const int EVENT_ADICON = 11;
    /// <summary>
    /// Sent by MoreBtn through OPPOCommon. Event numbers must stay below 100, because replies are
    /// reduced with id % 100.
    /// </summary>
    public const int EVENT_MORE = 12;

    /// <summary>
    /// Agrees with the 100 to 199 range that CommonSDKHelper.Update routes here. Reply 108 gives 8,
    /// the inserted video.
    /// </summary>
    protected override int VendorBase => 100;
    protected override string Prefix => "OPPO";
    protected override string ChannelConstant => nameof(PlatformMessage.PLATFORM_OPPO);

    public void OPPOCommon(int eventid) => SendCommon(eventid);

    public void OPPOADInit(string? strJson, Action<int>? callback) =>
        Request(AdInit, EVENT_INITAD, strJson, ref ADInitCallback, callback);

    public void OPPOGameCenterInit(string? str, Action<int>? callback) =>
        Request(GameCenterInit, EVENT_INITGAMECENTER, str, ref GameCenterCallback, callback);

    public void OPPOADVideoPlay(string? str, Action<int>? callback) =>
        Request(VideoPlay, EVENT_ADVIDEO, str, ref ADVideoCallback, callback);

    public void OPPOADInsterVideoPlay(string? str, Action<int>? callback) =>
        Request(InsterVideoPlay, EVENT_ADINSERTVIDEO, str, ref ADInsterVideoCallback, callback);

    public void OPPOADInitCallback(int code) => ADInitCallback?.Invoke(code);
    public void OPPOGameCenterCallback(int code) => GameCenterCallback?.Invoke(code);
    public void OPPOADVideoCallback(int code) => ADVideoCallback?.Invoke(code);
    public void OPPOADInsterVideoCallback(int code) => ADInsterVideoCallback?.Invoke(code);

    /// <summary>
    /// Only the four events with a request method above have a slot. Event 12, for example, falls
    /// to the default arm and gives (false, null). A true result does not promise a callback, since
    /// the slot is null until one is set.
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
