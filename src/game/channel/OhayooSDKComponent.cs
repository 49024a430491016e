/*
 * Ties Ohayoo's event numbers to the request and reply handling shared by the vendor components. A
 * request passes its callback slot to Request by reference, and TryGetSlot maps the reply's event
 * number back to that slot. The startup chain uses the advert and game-centre requests and then
 * loads the game without a login step.
 */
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
    /// <summary>
    /// Event numbers have meaning only within one vendor: 8 is the account switch here but the
    /// inserted video for HUAWEI and OPPO. The id range keeps them apart, 408 against 308 and 108.
    /// </summary>
    public const int EVENT_SwitchAccount = 8;
    public const int EVENT_SwitchBindAccount = 9;
    public const int EVENT_OPENPRIVACY = 10;

    /// <summary>
    /// Holds the Ohayoo login callback. HUAWEISDKComponent has a field of the same name, but the
    /// two are separate.
    /// </summary>
    public Action<int>? HWLoginCallback;

    /// <summary>
    /// Agrees with the 400 to 499 range that CommonSDKHelper.Update routes here. Reply 407 gives 7,
    /// EVENT_OYLOGIN.
    /// </summary>
    protected override int VendorBase => 400;
    protected override string Prefix => "Ohayoo";
    protected override string ChannelConstant => nameof(PlatformMessage.PLATFORM_Ohayoo);

    public void OhayooCommon(int eventid) => SendCommon(eventid);

    public void OhayooADInit(string? strJson, Action<int>? callback) =>
        Request(AdInit, EVENT_INITAD, strJson, ref ADInitCallback, callback);

    public void OhayooGameCenterInit(string? str, Action<int>? callback) =>
        Request(GameCenterInit, EVENT_INITGAMECENTER, str, ref GameCenterCallback, callback);

    public void OhayooLogin(string? strJson, Action<int>? callback) =>
        Request(Login, EVENT_OYLOGIN, strJson, ref HWLoginCallback, callback);

    public void OhayooADVideoPlay(string? str, Action<int>? callback) =>
        Request(VideoPlay, EVENT_ADVIDEO, str, ref ADVideoCallback, callback);

    public void OhayooADInitCallback(int code) => ADInitCallback?.Invoke(code);
    public void OhayooGameCenterCallback(int code) => GameCenterCallback?.Invoke(code);
    public void OhayooADVideoCallback(int code) => ADVideoCallback?.Invoke(code);
    public void OhayooADInsterVideoCallback(int code) => ADInsterVideoCallback?.Invoke(code);
    public void OhayooLoginCallback(int code) => HWLoginCallback?.Invoke(code);

    /// <summary>
    /// Account switch, account binding and privacy events have no slot here and give (false, null).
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
