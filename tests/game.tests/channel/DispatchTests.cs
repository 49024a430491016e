/*
 * Checks how replies from the Android side reach the vendor callbacks. A reply is JSON with iMsgId
 * and iPararm1; it waits until the next step, which works through the waiting messages in arrival
 * order. The hundreds of the id choose the vendor component and the remainder the event, whose
 * stored callback is then run with the code. Requests such as HUAWEIADVideoPlay fill those
 * callback slots, so a test has to make its request before it steps the reply through.
 */
using Evosaur.Engine;
using Oru;

namespace Evosaur.Game.Tests;

public class DispatchTests
{
    /// <summary>Fills every callback slot of every vendor with a recorder writing "vendor.slot:code".</summary>
    private static List<string> ArmAllSlots()
    {
        // The recorders below append to this one list, so it shows the order across vendors as
        // well as which slot ran.
        var calls = new List<string>();
        Action<int> Rec(string name) => code => calls.Add($"{name}:{code}");

        // A request stores its second argument in the slot for its event, replacing what was
        // there; the first argument plays no part in these tests and is null.
        var oppo = GameEntry.OPPOSDK!;
        oppo.OPPOADInit(null, Rec("OPPO.init"));
        oppo.OPPOGameCenterInit(null, Rec("OPPO.gc"));
        oppo.OPPOADVideoPlay(null, Rec("OPPO.video"));
        oppo.OPPOADInsterVideoPlay(null, Rec("OPPO.inster"));

        var vivo = GameEntry.VIVOSDK!;
        vivo.VIVOADInit(null, Rec("VIVO.init"));
        vivo.VIVOGameCenterInit(null, Rec("VIVO.gc"));
        vivo.VIVOADVideoPlay(null, Rec("VIVO.video"));
        vivo.VIVOADInsterVideoPlay(null, Rec("VIVO.inster"));

        var hw = GameEntry.HUAWEISDK!;
        hw.HUAWEIADInit(null, Rec("HUAWEI.init"));
        hw.HUAWEIGameCenterInit(null, Rec("HUAWEI.gc"));
        hw.HUAWEIADVideoPlay(null, Rec("HUAWEI.video"));
        hw.HUAWEIADInsterVideoPlay(null, Rec("HUAWEI.inster"));
        hw.HUAWEILogin(null, Rec("HUAWEI.login"));

        var oy = GameEntry.OhayooSDK!;
        oy.OhayooADInit(null, Rec("Ohayoo.init"));
        oy.OhayooGameCenterInit(null, Rec("Ohayoo.gc"));
        oy.OhayooADVideoPlay(null, Rec("Ohayoo.video"));
        oy.OhayooLogin(null, Rec("Ohayoo.login"));
        oy.ADInsterVideoCallback = Rec("Ohayoo.inster"); // no request fills it, no event reaches it

        var mi = GameEntry.XiaoMiSDK!;
        mi.XiaoMiADInit(null, Rec("XiaoMi.init"));
        mi.XiaoMiGameCenterInit(null, Rec("XiaoMi.gc"));
        mi.XiaoMiADVideoPlay(null, Rec("XiaoMi.video"));
        mi.XiaoMiLogin(null, Rec("XiaoMi.login"));
        mi.ADInsterVideoCallback = Rec("XiaoMi.inster");
        return calls;
    }

    /// <summary>
    /// Reading the id: 305 is vendor 3, event 5, so HUAWEI's video callback; 210 is vendor 2, event
    /// 10, which VIVO does not have. Ids below 100 or above 599 belong to no vendor and leave no
    /// log line. Events differ between vendors: 307 and 407 are logins, while 207 is an error. The
    /// code goes through untouched, even 7 or -3.
    /// </summary>
    public static TheoryData<int, int, string?, string?> Table => new()
    {
        // id, code, callback that runs, error logged (null: none)
        { 305, 1, "HUAWEI.video:1", null },
        { 210, 1, null, "PlatformMessage.PLATFORM_VIVO No EventId:10" },
        { 100, 1, null, "PlatformMessage.PLATFORM_OPPO No EventId:0" },
        { 99, 1, null, null },
        { 600, 1, null, null },
        { 0, 1, null, null },
        { -2, 1, null, null },
        { 101, 0, "OPPO.init:0", null },
        { 108, 1, "OPPO.inster:1", null },
        { 202, 7, "VIVO.gc:7", null },
        { 207, 1, null, "PlatformMessage.PLATFORM_VIVO No EventId:7" },
        { 307, 1, "HUAWEI.login:1", null },
        { 303, 1, null, "PlatformMessage.PLATFORM_HUAWEI No EventId:3" },
        { 401, 1, "Ohayoo.init:1", null },
        { 407, 0, "Ohayoo.login:0", null },
        { 408, 1, null, "PlatformMessage.PLATFORM_Ohayoo No EventId:8" },
        { 505, -3, "XiaoMi.video:-3", null },
        { 508, 1, null, "PlatformMessage.PLATFORM_XiaoMi No EventId:8" },
        { 599, 1, null, "PlatformMessage.PLATFORM_XiaoMi No EventId:99" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void RepliesGoToTheVendorOfTheirRangeWithTheEventId(int id, int code, string? called, string? error)
    {
        using var w = World.Create();
        w.Step();
        var calls = ArmAllSlots();
        // Taken after arming the slots, so that the log lines compared below come from the reply
        // alone.
        int mark = w.LogMark();

        w.Reply(id, code);
        Assert.Empty(calls); // nothing before the next frame
        w.Step();

        // Compares the complete list, so a second slot firing for the same reply would fail as
        // well.
        Assert.Equal(called == null ? Array.Empty<string>() : new[] { called }, calls);
        var lines = w.LogSince(mark);
        if (error == null)
        {
            Assert.Empty(lines); // routed ones log nothing of their own; foreign ids are dropped silently
        }
        else
        {
            var line = Assert.Single(lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Equal(error, line.Text);
        }
    }

    [Fact]
    public void MessagesArrivingBeforeOneFrameAreAllDispatchedInThatFrameInArrivalOrder()
    {
        using var w = World.Create();
        w.Step();
        var calls = ArmAllSlots();
        w.Reply(502, 1);
        w.Reply(105, 0);
        // Belongs to no vendor: it must vanish without holding up the reply behind it.
        w.Reply(999, 1);
        w.Reply(301, 1);
        long frame = w.Runtime.Time.FrameCount;
        w.Step();
        Assert.Equal(frame + 1, w.Runtime.Time.FrameCount);
        Assert.Equal(new[] { "XiaoMi.gc:1", "OPPO.video:0", "HUAWEI.init:1" }, calls);
        Assert.Empty(GameEntry.CommonSDK!.m_CommonSDKHelper!.msgQueue);
    }

    [Fact]
    public void ASlotKeepsItsCallbackForRepeatsUntilTheNextRequestOfItsKindReplacesIt()
    {
        using var w = World.Create();
        w.Step();
        var got = new List<string>();

        GameEntry.HUAWEISDK!.HUAWEIADVideoPlay(null, c => got.Add("a" + c));
        w.Reply(305, 1);
        w.Step();
        w.Reply(305, 1);
        w.Reply(305, 0);
        w.Step();
        Assert.Equal(new[] { "a1", "a1", "a0" }, got);

        // Two requests before any reply: the first callback is lost.
        got.Clear();
        GameEntry.OPPOSDK!.OPPOADVideoPlay(null, c => got.Add("first" + c));
        GameEntry.OPPOSDK.OPPOADVideoPlay(null, c => got.Add("second" + c));
        w.Reply(105, 1);
        w.Step();
        Assert.Equal(new[] { "second1" }, got);

        // A reply for an answered event with an empty slot does nothing at all.
        int mark = w.LogMark();
        // 302 is HUAWEI's game centre event, known but not requested in this test: an empty slot
        // is no error, unlike an unknown event.
        w.Reply(302, 1);
        w.Step();
        Assert.Empty(w.LogSince(mark));
        Assert.Equal(new[] { "second1" }, got);

        // The invokers call the slot directly, and do nothing when it is empty.
        GameEntry.HUAWEISDK.HUAWEIADVideoCallback(9);
        // The game centre slot is still empty and adds nothing; a9 comes from the video callback
        // stored at the start of the test, which the earlier replies have not cleared.
        GameEntry.HUAWEISDK.HUAWEIGameCenterCallback(9);
        Assert.Equal(new[] { "second1", "a9" }, got);
    }

    [Fact]
    public void AReplyForAVendorMissingFromTheRegistryIsReportedAndTheRestOfTheQueueStillRuns()
    {
        using var w = World.Create();
        w.Step();
        var got = new List<int>();
        GameEntry.OPPOSDK!.OPPOADVideoPlay(null, got.Add);
        // Clears the registry entry after start-up to imitate an absent vendor. Id 305 still falls
        // into its range, so the loss is logged as an error rather than dropped silently like a
        // foreign id.
        GameEntry.HUAWEISDK = null;

        w.Reply(305, 1);
        w.Reply(105, 1);
        w.Step();
        Assert.True(w.Log.Contains("No HUAWEI channel component for message 305; dropped.", LogLevel.Error));
        Assert.Equal(new[] { 1 }, got);
    }

    /// <summary>
    /// The checks run in stages, and the warning shows how far a text got. Size, JSON form and
    /// iMsgId are judged before a vendor is known, hence the general prefix; iPararm1 is judged
    /// after routing, hence "HUAWEI reply 305". A repeated key and 200 nested arrays count as
    /// invalid JSON, and 99999999999 is refused because it exceeds the int limit of 2147483647.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        // text as the Android side sent it, the warning it earns
        { "", "Platform message dropped: empty text" },
        { "not json", "Platform message dropped: not valid JSON" },
        { "[305, 1]", "Platform message dropped: expected a JSON object, got Array" },
        { "\"305\"", "Platform message dropped: expected a JSON object, got String" },
        { """{"iPararm1":1}""", "Platform message dropped: no \"iMsgId\"" },
        { """{"iMsgId":"305","iPararm1":1}""", "Platform message dropped: \"iMsgId\" is not an integer" },
        { """{"iMsgId":305.5,"iPararm1":1}""", "Platform message dropped: \"iMsgId\" is not an integer" },
        { """{"iMsgId":99999999999,"iPararm1":1}""", "Platform message dropped: \"iMsgId\" is not an integer" },
        { """{"iMsgId":null,"iPararm1":1}""", "Platform message dropped: \"iMsgId\" is not an integer" },
        { """{"iMsgId":305,"iMsgId":100,"iPararm1":1}""", "Platform message dropped: not valid JSON" },
        { """{"iMsgId":305,"iPararm1":1,"pad":""" + "\"" + new string('x', 70_000) + "\"}", "Platform message dropped: text of" },
        { """{"iMsgId":305,"iPararm1":1,"d":""" + new string('[', 200) + new string(']', 200) + "}", "Platform message dropped: not valid JSON" },
        { """{"iMsgId":305,"iPararm1":1,""", "Platform message dropped: not valid JSON" },
        { """{"iMsgId":305}""", "HUAWEI reply 305 dropped: no \"iPararm1\"" },
        { """{"iMsgId":305,"iPararm1":"1"}""", "HUAWEI reply 305 dropped: \"iPararm1\" is not an integer" },
        { """{"iMsgId":305,"iPararm1":true}""", "HUAWEI reply 305 dropped: \"iPararm1\" is not an integer" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void UntrustedTextsThatAreNotWellFormedRepliesAreLoggedAndDroppedWhileGoodOnesStillArrive(string text, string warning)
    {
        using var w = World.Create();
        w.Step();
        var got = new List<int>();
        GameEntry.HUAWEISDK!.HUAWEIADVideoPlay(null, got.Add);
        int mark = w.LogMark();

        // The bad text goes first, so a failure that stopped the queue would also lose the good
        // reply.
        w.Post(text);
        w.Reply(305, 1);
        w.Step();

        Assert.Equal(new[] { 1 }, got); // only the good reply ran the callback
        var line = Assert.Single(w.LogSince(mark));
        Assert.Equal(LogLevel.Warning, line.Level);
        // Matches the start only, since the table holds just the beginning of some warnings, such
        // as the one ending in "text of".
        Assert.StartsWith(warning, line.Text);
        Assert.Empty(GameEntry.CommonSDK!.m_CommonSDKHelper!.msgQueue);
    }
}
