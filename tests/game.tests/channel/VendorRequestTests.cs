/*
 * Checks what the vendor SDK components send to the platform and log on the way. A message id is
 * the vendor's base plus the event number, so HUAWEI's 300 and event 5 give 305. Each test steps a
 * fresh world once so that the components exist, clears the calls recorded so far, makes its
 * requests and compares the recorded calls.
 */
using Oru;

namespace Evosaur.Game.Tests;

public class VendorRequestTests
{
    [Fact]
    public void EveryRequestLogsThenSendsVendorBasePlusEventWithANullText()
    {
        using var w = World.Create();
        w.Step();
        w.Platform.Calls.Clear();
        // Taken after start-up, so that TextsSince returns only the lines of the requests below.
        int mark = w.LogMark();

        var hw = GameEntry.HUAWEISDK!;
        hw.HUAWEICommon(3);
        hw.HUAWEIADInit(null, _ => { });
        hw.HUAWEIGameCenterInit(null, _ => { });
        hw.HUAWEILogin(null, _ => { });
        hw.HUAWEIADVideoPlay(null, _ => { });
        hw.HUAWEIADInsterVideoPlay(null, _ => { });
        GameEntry.OPPOSDK!.OPPOCommon(12);
        GameEntry.OPPOSDK.OPPOADInsterVideoPlay(null, null);
        GameEntry.VIVOSDK!.VIVOADInit(null, null);
        GameEntry.OhayooSDK!.OhayooGameCenterInit(null, null);
        GameEntry.OhayooSDK.OhayooADVideoPlay(null, null);
        GameEntry.XiaoMiSDK!.XiaoMiLogin(null, null);
        GameEntry.XiaoMiSDK.XiaoMiADVideoPlay(null, null);

        // Ids are listed in call order. An event keeps its number across vendors, so video play is
        // 305, 405 and 505, while the Common calls add their argument: OPPOCommon(12) gives 100 +
        // 12 = 112.
        Assert.Equal(new[] { 303, 301, 302, 307, 305, 308, 112, 108, 201, 402, 405, 507, 505 }, w.Platform.SentIds());
        // Each request's own line comes before the send line. With a null text nothing follows the
        // arrow, and the double space in the video lines is part of the expected text.
        Assert.Equal(new[]
        {
            "HUAWEI HUAWEICommon =>3", "SendVeloMessageToPlatform in velo:303",
            "HUAWEI AD init =>", "SendVeloMessageToPlatform in velo:301",
            "HUAWEI GameCenter Init =>", "SendVeloMessageToPlatform in velo:302",
            "HUAWEI Login =>", "SendVeloMessageToPlatform in velo:307",
            "HUAWEI video play  =>", "SendVeloMessageToPlatform in velo:305",
            "HUAWEI inster video play  =>", "SendVeloMessageToPlatform in velo:308",
            "OPPO OPPOCommon =>12", "SendVeloMessageToPlatform in velo:112",
            "OPPO inster video play  =>", "SendVeloMessageToPlatform in velo:108",
            "VIVO AD init =>", "SendVeloMessageToPlatform in velo:201",
            "Ohayoo GameCenter Init =>", "SendVeloMessageToPlatform in velo:402",
            "Ohayoo video play  =>", "SendVeloMessageToPlatform in velo:405",
            "XiaoMi Login =>", "SendVeloMessageToPlatform in velo:507",
            "XiaoMi video play  =>", "SendVeloMessageToPlatform in velo:505",
        }, w.TextsSince(mark));
    }

    [Fact]
    public void ARequestTextIsLoggedAndPassedOn()
    {
        using var w = World.Create();
        w.Step();
        w.Platform.Calls.Clear();
        GameEntry.VIVOSDK!.VIVOADVideoPlay("{\"k\":1}", null);
        Assert.True(w.Log.Contains("VIVO video play  =>{\"k\":1}"));
        var call = Assert.Single(w.Platform.Calls);
        Assert.Equal("SendVeloMessageToPlatform", call.Method);
        // The text must arrive unchanged beside the id, 200 + 5 for VIVO video play.
        Assert.Equal(new object?[] { 205, "{\"k\":1}" }, call.Args);
    }

    [Fact]
    public void CommonRequestsRegisterNothingAndMessageIdsAreBasePlusEvent()
    {
        using var w = World.Create();
        w.Step();
        var mi = GameEntry.XiaoMiSDK!;
        w.Platform.Calls.Clear();
        mi.XiaoMiCommon(4);
        Assert.Equal(new[] { 504 }, w.Platform.SentIds());
        // A Common request takes no callback, so all these slots must still be empty after it.
        Assert.Null(mi.ADInitCallback);
        Assert.Null(mi.GameCenterCallback);
        Assert.Null(mi.ADVideoCallback);
        Assert.Null(mi.ADInsterVideoCallback);
        Assert.Null(mi.HWLoginCallback);

        // The same event asked of each vendor shows the bases, 100 to 500.
        Assert.Equal(new[] { 105, 205, 305, 405, 505 }, new VendorSDKComponent[]
        {
            GameEntry.OPPOSDK!, GameEntry.VIVOSDK!, GameEntry.HUAWEISDK!, GameEntry.OhayooSDK!, GameEntry.XiaoMiSDK!,
        }.Select(v => v.GetMessageId(5)));
    }
}
