/*
 * Sends the XiaoMi requests, login among them, and routes their replies. Each awaited request
 * stores its callback in a slot before the message leaves, and TryGetSlot later finds that slot
 * again from the event id of the reply. Requests made through XiaoMiCommon store no callback.
 */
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
    /// <summary>
    /// Event numbers belong to one vendor: 8 is EVENT_NATIVE here but EVENT_ADINSERTVIDEO in
    /// VIVOSDKComponent, so ids must not be carried from one component to another.
    /// </summary>
    public const int EVENT_NATIVE = 8;
    public const int EVENT_ADNATIVEADVERSE = 9;

    /// <summary>
    /// The login slot lives here because the base class has none for login; XiaoMiLogin fills it.
    /// </summary>
    public Action<int>? HWLoginCallback;

    /// <summary>
    /// EVENT_OYLOGIN, 7, is therefore sent as message 507.
    /// </summary>
    protected override int VendorBase => 500;
    protected override string Prefix => "XiaoMi";
    protected override string ChannelConstant => nameof(PlatformMessage.PLATFORM_XiaoMi);

    public void XiaoMiCommon(int eventid) => SendCommon(eventid);

    public void XiaoMiADInit(string? strJson, Action<int>? callback) =>
        Request(AdInit, EVENT_INITAD, strJson, ref ADInitCallback, callback);

    public void XiaoMiGameCenterInit(string? str, Action<int>? callback) =>
        Request(GameCenterInit, EVENT_INITGAMECENTER, str, ref GameCenterCallback, callback);

    public void XiaoMiLogin(string? strJson, Action<int>? callback) =>
        Request(Login, EVENT_OYLOGIN, strJson, ref HWLoginCallback, callback);

    public void XiaoMiADVideoPlay(string? str, Action<int>? callback) =>
        Request(VideoPlay, EVENT_ADVIDEO, str, ref ADVideoCallback, callback);

    public void XiaoMiADInitCallback(int code) => ADInitCallback?.Invoke(code);
    public void XiaoMiGameCenterCallback(int code) => GameCenterCallback?.Invoke(code);
    public void XiaoMiADVideoCallback(int code) => ADVideoCallback?.Invoke(code);
    public void XiaoMiADInsterVideoCallback(int code) => ADInsterVideoCallback?.Invoke(code);
    public void XiaoMiLoginCallback(int code) => HWLoginCallback?.Invoke(code);

    /// <summary>
    /// A new awaited event needs an arm here as well as its request method; without the arm
    /// HandlerCallBack logs its reply as an unknown event and the callback is not called.
    /// </summary>
    protected override bool TryGetSlot(int eventId, out Action<int>? slot)
    {
        bool known;
        (known, slot) = eventId switch
        {
            EVENT_INITAD => (true, ADInitCallback),
            EVENT_INITGAMECENTER => (true, GameCenterCallback),
            EVENT_ADVIDEO => (true, ADVideoCallback),
            EVENT_OYLOGIN => (true, HWLoginCallback),
            _ => (false, null),
        };
        return known;
    }
}
