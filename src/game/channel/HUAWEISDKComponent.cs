/*
 * Ties HUAWEI's event numbers to the request and reply handling shared by the vendor components.
 * Each request method gives Request an event number, an optional text, the caller's callback and,
 * by reference, the slot for that callback. A reply comes back through CommonSDKHelper, which
 * passes HandlerCallBack the event number, and TryGetSlot names the slot that belongs to it. The
 * startup chain in UIComponent uses the advert, game-centre and login requests in that order.
 */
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

    /// <summary>
    /// Agrees with the 300 to 399 range that CommonSDKHelper.Update routes here. Reply 307 gives
    /// 307 % 100 = 7, the login event.
    /// </summary>
    protected override int VendorBase => 300;
    protected override string Prefix => "HUAWEI";
    /// <summary>
    /// Yields the constant's name as text, "PLATFORM_HUAWEI", not its value 3.
    /// </summary>
    protected override string ChannelConstant => nameof(PlatformMessage.PLATFORM_HUAWEI);

    public void HUAWEICommon(int eventid) => SendCommon(eventid);

    public void HUAWEIADInit(string? strJson, Action<int>? callback) =>
        Request(AdInit, EVENT_INITAD, strJson, ref ADInitCallback, callback);

    public void HUAWEIGameCenterInit(string? str, Action<int>? callback) =>
        Request(GameCenterInit, EVENT_INITGAMECENTER, str, ref GameCenterCallback, callback);

    public void HUAWEILogin(string? strJson, Action<int>? callback) =>
        Request(Login, EVENT_HWLOGIN, strJson, ref HWLoginCallback, callback);

    public void HUAWEIADVideoPlay(string? str, Action<int>? callback) =>
        Request(VideoPlay, EVENT_ADVIDEO, str, ref ADVideoCallback, callback);

    public void HUAWEIADInsterVideoPlay(string? str, Action<int>? callback) =>
        Request(InsterVideoPlay, EVENT_ADINSERTVIDEO, str, ref ADInsterVideoCallback, callback);

    public void HUAWEIADInitCallback(int code) => ADInitCallback?.Invoke(code);
    public void HUAWEIGameCenterCallback(int code) => GameCenterCallback?.Invoke(code);
    public void HUAWEIADVideoCallback(int code) => ADVideoCallback?.Invoke(code);
    public void HUAWEIADInsterVideoCallback(int code) => ADInsterVideoCallback?.Invoke(code);
    public void HUAWEILoginCallback(int code) => HWLoginCallback?.Invoke(code);

    /// <summary>
    /// An event that takes a callback needs an arm here as well as its request method. Banner,
    /// insert and splash events have none and give (false, null), whereas a known event gives true
    /// even while its slot is still null.
    /// </summary>
    protected override bool TryGetSlot(int eventId, out Action<int>? slot)
    {
        bool known;
        (known, slot) = eventId switch
        {
            EVENT_INITAD => (true, ADInitCallback),
            EVENT_INITGAMECENTER => (true, GameCenterCallback),
            EVENT_ADVIDEO => (true, ADVideoCallback),
            EVENT_HWLOGIN => (true, HWLoginCallback),
            EVENT_ADINSERTVIDEO => (true, ADInsterVideoCallback),
            _ => (false, null),
        };
        return known;
    }
}
