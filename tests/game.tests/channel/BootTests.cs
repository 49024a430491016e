/*
 * Checks the start-up of the channel layer in two stages. Creating the world fills the GameEntry
 * registry and makes the message receiver; the first step reads the platform info into the static
 * PlatformMessage fields and shows the start-up screen. World.Create takes options that change the
 * info text, leave out the Android side or drop the screen. The tests then read the registry, the
 * static fields, the log and the platform double's recorded calls to see that a missing or bad
 * piece does not stop the rest.
 */
using Evosaur.Engine;
using Oru;

namespace Evosaur.Game.Tests;

public class BootTests
{
    [Fact]
    public void CreationFillsTheRegistryAndMakesTheReceiverThenTheFirstFrameReadsInfoAndShowsTheScreen()
    {
        using var w = World.Create();

        // Creation: every registry entry is the component on its named child.
        Assert.Same(w.Boot.Transform.Find("CommonSDK")!.SceneObject.GetComponent<CommonSDKComponent>(), GameEntry.CommonSDK);
        Assert.Same(w.Boot.Transform.Find("VIVOSDK")!.SceneObject.GetComponent<VIVOSDKComponent>(), GameEntry.VIVOSDK);
        Assert.Same(w.Boot.Transform.Find("OPPOSDK")!.SceneObject.GetComponent<OPPOSDKComponent>(), GameEntry.OPPOSDK);
        Assert.Same(w.Boot.Transform.Find("HUAWEISDK")!.SceneObject.GetComponent<HUAWEISDKComponent>(), GameEntry.HUAWEISDK);
        Assert.Same(w.Boot.Transform.Find("OhayooSDK")!.SceneObject.GetComponent<OhayooSDKComponent>(), GameEntry.OhayooSDK);
        Assert.Same(w.Boot.Transform.Find("XiaoMiSDK")!.SceneObject.GetComponent<XiaoMiSDKComponent>(), GameEntry.XiaoMiSDK);
        Assert.Same(w.Boot.Transform.Find("SceneMgr")!.SceneObject.GetComponent<SceneComponent>(), GameEntry.Scene);
        Assert.Same(w.Screen, GameEntry.UI);

        var receiver = w.Runtime.Find(CommonSDKComponent.ReceiverName);
        Assert.NotNull(receiver);
        // The receiver must outlive a scene change, and the bridge has to hold the helper that
        // sits on this very object, not another instance.
        Assert.True(receiver!.SurvivesSceneLoad);
        Assert.Same(receiver.GetComponent<CommonSDKHelper>(), GameEntry.CommonSDK!.m_CommonSDKHelper);
        Assert.Same(w.Platform, GameEntry.CommonSDK.m_GameHelperJavaClass);
        Assert.True(w.Log.Contains("Platform Init com.qalmo.minigame.MessageMaster"));

        // Nothing of the info is known before the first frame.
        Assert.Null(PlatformMessage.mServertype);
        Assert.Equal(0, w.Screen!.Shown);

        w.Step();
        Assert.Equal("public_server", PlatformMessage.mServertype);
        Assert.Equal(3, PlatformMessage.mChannel);
        Assert.Equal("C", PlatformMessage.mCompany);
        Assert.Equal("Q", PlatformMessage.mQQ);
        Assert.Equal(1, w.Screen.Shown);
        Assert.Equal(3, w.Screen.ChannelAtShow); // the screen sees the info already read
        Assert.Contains(w.Platform.Calls, c => c.Method == "getInfo");

        // Ten more frames must not repeat the first-frame work: the screen has still been shown
        // once.
        w.Step(10);
        Assert.Equal(1, w.Screen.Shown);
    }

    /// <summary>
    /// One bad field throws away the whole text: with mChannel given as "2", the valid mServertype
    /// is dropped too and the channel stays 0. Missing or null strings are accepted and stay null,
    /// unknown fields are ignored, and empty or null text counts as no info without a warning. The
    /// pad of 70,000 characters breaks the size limit, and the 50 nested arrays fail as invalid
    /// JSON.
    /// </summary>
    public static TheoryData<string?, string?, int, string?, string?, string?> InfoCases => new()
    {
        // text, servertype, channel, company, contact, warning expected
        { """{"mServertype":"dev_server","mChannel":5,"mCompany":"Co","mQQ":"123","extra":[1,2]}""", "dev_server", 5, "Co", "123", null },
        { """{"mChannel":2}""", null, 2, null, null, null },
        { """{"mChannel":1,"mCompany":null}""", null, 1, null, null, null },
        { "", null, 0, null, null, null },
        { null, null, 0, null, null, null },
        { """{"mServertype":"dev_server","mChannel":"2"}""", null, 0, null, null, "\"mChannel\" has the wrong type" },
        { """{"mServertype":7,"mChannel":2}""", null, 0, null, null, "\"mServertype\" has the wrong type" },
        { """{"mChannel":2.5}""", null, 0, null, null, "\"mChannel\" has the wrong type" },
        { "{mChannel:2}", null, 0, null, null, "not valid JSON" },
        { """[{"mChannel":2}]""", null, 0, null, null, "expected a JSON object" },
        { """{"mChannel":2,"pad":""" + "\"" + new string('x', 70_000) + "\"}", null, 0, null, null, "over the limit" },
        { """{"mChannel":2,"deep":""" + new string('[', 50) + new string(']', 50) + "}", null, 0, null, null, "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(InfoCases))]
    public void PlatformInfoIsTakenWholeOrNotAtAll(string? text, string? server, int channel, string? company, string? qq, string? warning)
    {
        using var w = World.Create(o => o.Info = text);
        w.Step();
        Assert.Equal(server, PlatformMessage.mServertype);
        Assert.Equal(channel, PlatformMessage.mChannel);
        Assert.Equal(company, PlatformMessage.mCompany);
        Assert.Equal(qq, PlatformMessage.mQQ);
        // Filters by prefix because the start-up logs other lines as well.
        var warnings = w.Log.Entries.Where(e => e.Text.StartsWith("Platform info ignored", StringComparison.Ordinal)).ToList();
        if (warning == null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            var line = Assert.Single(warnings);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains(warning, line.Text);
        }
        Assert.Equal(1, w.Screen!.Shown); // the start-up goes on either way
    }

    [Fact]
    public void WithoutAnAndroidSideRequestsAreSilentAndInfoIsEmpty()
    {
        using var w = World.Create(o => o.Android = false);
        Assert.Null(GameEntry.CommonSDK!.m_GameHelperJavaClass);
        w.Step();
        Assert.True(w.Log.Contains("不存在安卓对象"));
        Assert.Equal(PlatformMessage.PLATFORM_EDITOR, PlatformMessage.mChannel);
        Assert.Equal("", GameEntry.CommonSDK.GetPlatformInfo());

        // Marked after the first step, whose own notice about the missing Android object must not
        // count against the silent request.
        int mark = w.LogMark();
        GameEntry.CommonSDK.SendVeloMessageToPlatform(305, null);
        Assert.Empty(w.TextsSince(mark));
        Assert.Empty(w.Platform.Calls); // the double is not even attached
    }

    /// <summary>
    /// The error is logged during creation, before any step, and the registry still gets its HUAWEI
    /// entry; the step then reads the info although there is no screen to show.
    /// </summary>
    [Fact]
    public void AMissingStartupScreenIsReportedAndTheBootGoesOn()
    {
        using var w = World.Create(o => o.WithScreen = false);
        Assert.True(w.Log.Contains("GameEntry: child \"Canvas\" with IStartupScreen is missing.", LogLevel.Error));
        Assert.Null(GameEntry.UI);
        Assert.NotNull(GameEntry.HUAWEISDK);
        w.Step();
        Assert.Equal(3, PlatformMessage.mChannel);
    }

    [Fact]
    public void APresetReceiverObjectIsKeptAndNoOtherIsMade()
    {
        SceneObject? preset = null;
        // The default world already has a receiver of its own, so the test compares counts before
        // and after the load instead of expecting none.
        using var w = World.Create();
        // Build a second boot in a scene of its own whose bridge names an existing receiver.
        w.Runtime.Scenes.Register(5, "Preset", rt =>
        {
            preset = rt.CreateObject("MyReceiver");
            var boot = rt.CreateObject("Boot2");
            var sdk = rt.CreateObject("CommonSDK", boot.Transform).AddComponent<CommonSDKComponent>();
            // Assigned after AddComponent has returned, so the test also needs the component to
            // look at this field later than that call.
            sdk.m_PlatformObject = preset;
        });
        int before = w.Runtime.AllObjects().Count(o => o.Name == CommonSDKComponent.ReceiverName);
        w.Runtime.Scenes.LoadNow(5);
        Assert.Equal(before, w.Runtime.AllObjects().Count(o => o.Name == CommonSDKComponent.ReceiverName));
        var sdk2 = w.Runtime.Find("Boot2/CommonSDK")!.GetComponent<CommonSDKComponent>()!;
        Assert.Same(preset, sdk2.m_PlatformObject);
        // With a preset receiver the bridge makes no helper of its own, so this stays null.
        Assert.Null(sdk2.m_CommonSDKHelper);
    }
}
