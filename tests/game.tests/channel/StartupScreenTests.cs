/*
 * Checks what the start screen shows after its first step and how its agreement page reacts to
 * clicks. The asset supplies the age badge and the advisory lines, while the channel selects the
 * layout, vendor image and protocol text. The first step also records consent and puts the
 * agreement into reading mode, so tests that need another state must set it up before or after
 * that step. The remaining tests open, close, accept and refuse the agreement.
 */
using Evosaur.Engine;
using Evosaur.Game.Content;
using Oru;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

public class StartupScreenTests
{
    /// <summary>
    /// An asset whose first parameter entry carries these texts; the defaults are non-empty, so a
    /// test sets only what it examines.
    /// </summary>
    private static AdParamScriptObject WithTexts(int age, string? company = "著作权人：测试", string? accession = "登记号：1")
    {
        return Assets.Make(a => a.adParams[0]!.startAllData = new StartAllData { age = age, company = company, accession = accession });
    }

    /// <summary>
    /// Whole-number division of (age - 4) by 4 gives 1 for 8 to 11, 2 for 12 to 15 and 3 for 16 to
    /// 19, one more than the badge index. Age 4 gives 0 and age 20 gives 4, both outside the three
    /// badges.
    /// </summary>
    [Theory]
    // age, index of the badge shown (-1: none)
    [InlineData(8, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 0)]
    [InlineData(12, 1)]
    [InlineData(15, 1)]
    [InlineData(16, 2)]
    [InlineData(19, 2)]
    [InlineData(20, -1)]
    [InlineData(7, -1)]
    [InlineData(4, -1)]
    [InlineData(1, -1)] // (1 - 4) / 4 truncates to 0, not -1: still no badge
    [InlineData(0, -1)]
    public void TheAgeBadgeFollowsTheAgeInStepsOfFour(int age, int shown)
    {
        using var w = StartupWorld.Create(1, asset: WithTexts(age));
        w.Step();
        var badges = StartupWorld.Screen.age!;
        Assert.Equal(3, badges.ChildCount);
        for (int i = 0; i < 3; i++) Assert.Equal(i == shown, badges.GetChild(i).SceneObject.ActiveSelf);
        // Ties the indexes above to the badge names: the code picks by position, so reordering the
        // children would show the wrong age.
        Assert.Equal(new[] { "8", "12", "16" }, Enumerable.Range(0, 3).Select(i => badges.GetChild(i).Name));
    }

    [Fact]
    public void TheAdvisoryPageShowsTheCompanyAndRegistrationLines()
    {
        using var w = StartupWorld.Create(1, asset: WithTexts(12, "著作权人：恐龙工作室", "软著登记号：2024SR1234567"));
        w.Step();
        var screen = StartupWorld.Screen;
        Assert.True(screen.adviseComp!.SceneObject.ActiveInHierarchy);
        Assert.Equal("著作权人：恐龙工作室", screen.adviseComp.Content);
        // The registration line is a child of the company line, so hiding the company hides the
        // registration number with it.
        Assert.Same(screen.adviseComp.Transform.GetChild(0).SceneObject.GetComponent<Text>(), screen.adviseNUM);
        Assert.Equal("软著登记号：2024SR1234567", screen.adviseNUM!.Content);
    }

    /// <summary>
    /// Null and the empty string are treated alike: the line is switched off instead of being shown
    /// blank.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptyCompanyHidesTheLine(string? company)
    {
        using var w = StartupWorld.Create(1, asset: WithTexts(12, company));
        w.Step();
        Assert.False(StartupWorld.Screen.adviseComp!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AMissingAssetIsAnErrorAndShowsNeitherCompanyNorBadge()
    {
        // Built without a resource asset, which is the case under test; only the server, the
        // channel and the canvas are given.
        using var w = World.Create(o =>
        {
            o.Info = """{"mServertype":"public_server","mChannel":1}""";
            o.FillCanvas = StartScene.FillCanvas;
        });
        Assert.True(w.Log.Contains("广告参数SO没找到", LogLevel.Error));
        w.Step();
        var screen = StartupWorld.Screen;
        Assert.False(screen.adviseComp!.SceneObject.ActiveSelf);
        for (int i = 0; i < screen.age!.ChildCount; i++) Assert.False(screen.age.GetChild(i).SceneObject.ActiveSelf);
        Assert.Equal(new[] { 101 }, w.Platform.SentIds()); // the chain does not depend on the asset
    }

    [Theory]
    [InlineData("欢迎 @Pararm1，联系 @Pararm2。@Pararm1", "星火游戏", "QQ 10001", "欢迎 星火游戏，联系 QQ 10001。星火游戏")]
    [InlineData("欢迎 @Pararm1，联系 @Pararm2。", null, "Q", "欢迎 ，联系 Q。")]
    [InlineData("欢迎 @Pararm1，联系 @Pararm2。", "C", null, "欢迎 C，联系 。")]
    public void TheAgreementTextNamesTheCompanyAndContact(string text, string? company, string? qq, string expected)
    {
        using var w = StartupWorld.Create(1, company: company, qq: qq);
        // Must be set before the first step, which does the replacing; the expected text is read
        // straight after it.
        StartupWorld.Screen.text_protocol!.Content = text;
        w.Step();
        Assert.Equal(expected, StartupWorld.Screen.text_protocol.Content);
    }

    [Fact]
    public void TheShippedAgreementTextCarriesBothPlaceholders()
    {
        Assert.Contains("@Pararm1", AgreementTexts.General);
        Assert.Contains("@Pararm2", AgreementTexts.General);
        using var w = StartupWorld.Create(1, company: "星火游戏", qq: "QQ 10001");
        w.Step();
        var text = StartupWorld.Screen.text_protocol!.Content;
        // The shared prefix covers both placeholders in one check.
        Assert.DoesNotContain("@Pararm", text);
        Assert.Contains("星火游戏", text);
        Assert.Contains("QQ 10001", text);
    }

    /// <summary>
    /// Channels 2 and 3 have advisory layouts of their own; 1, 4 and 5 share layout 0.
    /// </summary>
    public static TheoryData<int, string, string, int> Vendors => new()
    {
        // channel, image, protocol text, advisory layout shown
        { 1, "oppoImage", "oppopro", 0 },
        { 2, "vivoImage", "vivopro", 1 },
        { 3, "hwImage", "huaweipro", 2 },
        { 4, "ohayooImage", "ohayoopro", 0 },
        { 5, "xiaomiImage", "xiaomipro", 0 },
    };

    [Theory]
    [MemberData(nameof(Vendors))]
    public void EachChannelShowsItsLayoutVendorImageAndProtocolText(int channel, string image, string protocol, int layout)
    {
        using var w = StartupWorld.Create(channel);
        w.Step();
        var screen = StartupWorld.Screen;
        var advise = screen.pag_Advise!.Transform;
        // The first three children of the advisory page are the layouts, so their order matters;
        // the vendor images are found by name.
        for (int i = 0; i < 3; i++) Assert.Equal(i == layout, advise.GetChild(i).SceneObject.ActiveSelf);
        foreach (var v in VendorArt.All)
        {
            Assert.Equal(v.Image == image, advise.Find(v.Image)!.SceneObject.ActiveSelf);
            Assert.Equal(v.Protocol == protocol, screen.rt_content!.Transform.Find(v.Protocol)!.SceneObject.ActiveSelf);
        }
        // The general agreement gives way to the vendor's own protocol text.
        Assert.False(screen.text_protocol!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowingRecordsConsentAndPutsTheAgreementIntoReadingMode()
    {
        var store = World.NewStorePath();
        using (var w = StartupWorld.Create(1, more: o => o.StorePath = store))
        {
            Assert.False(w.Runtime.Store.HasKey(UIComponent.AgreeKey));
            w.Step();
            var screen = StartupWorld.Screen;
            Assert.Equal(1, w.Runtime.Store.GetInt(UIComponent.AgreeKey));
            Assert.False(screen.pag_Protocol!.ActiveSelf);
            Assert.False(screen.pag_btn!.ActiveSelf);
            Assert.True(screen.btn_close!.SceneObject.ActiveSelf);
            Assert.Equal(UIComponent.MaskWithoutButtons, screen.rt_mask!.OffsetMin);
        }
        // Saved at once, not only when the game closes.
        using var again = World.Create(o => o.StorePath = store);
        // This world is not stepped before the check, so the value can only have come from the
        // shared store and not from showing the screen again.
        Assert.Equal(1, again.Runtime.Store.GetInt(UIComponent.AgreeKey));
    }

    [Fact]
    public void TheAdvisoryLinkOpensTheAgreementAndTheCloseButtonPutsItAway()
    {
        using var w = StartupWorld.Create(1);
        w.Step();
        var screen = StartupWorld.Screen;
        var link = screen.pag_Advise!.Transform.Find("BtnAgreement")!.SceneObject.GetComponent<Button>()!;
        // Opens the page that the first step left closed.
        w.Click(link);
        Assert.True(screen.pag_Protocol!.ActiveSelf);

        screen.rt_content!.AnchoredPosition = new System.Numerics.Vector2(0f, 240f); // scrolled down
        w.Click(screen.btn_close!);
        Assert.False(screen.pag_Protocol.ActiveSelf);
        Assert.Equal(System.Numerics.Vector2.Zero, screen.rt_content.AnchoredPosition);
    }

    [Theory]
    [InlineData(1, 101)]
    [InlineData(2, 201)]
    [InlineData(3, 301)]
    [InlineData(4, 401)]
    [InlineData(5, 501)]
    public void AgreeingRecordsConsentAndStartsTheAdvertInitialisation(int channel, int id)
    {
        using var w = StartupWorld.Create(channel);
        w.Step();
        var screen = StartupWorld.Screen;
        // The first step has already recorded consent and closed the page. These lines undo that
        // by hand: no consent, page and buttons visible, the mask leaving room for the buttons,
        // and the text scrolled. Without them the checks below would pass even if agreeing did
        // nothing.
        w.Runtime.Store.DeleteKey(UIComponent.AgreeKey);
        screen.pag_Protocol!.SetActive(true);
        screen.pag_btn!.SetActive(true);
        screen.rt_mask!.OffsetMin = AgreementPage.MaskWithButtons;
        screen.rt_content!.AnchoredPosition = new System.Numerics.Vector2(0f, 100f);
        // The first step has already sent this channel's first request, so only ids beyond this
        // count belong to the click.
        int before = w.Platform.SentIds().Count;

        screen.OnClickBtnOK();
        Assert.Equal(1, w.Runtime.Store.GetInt(UIComponent.AgreeKey));
        Assert.False(screen.pag_Protocol.ActiveSelf);
        Assert.False(screen.pag_btn.ActiveSelf);
        Assert.True(screen.btn_close!.SceneObject.ActiveSelf);
        Assert.Equal(UIComponent.MaskWithoutButtons, screen.rt_mask.OffsetMin);
        Assert.Equal(System.Numerics.Vector2.Zero, screen.rt_content.AnchoredPosition);
        // Exactly one request follows, the channel's advert initialisation, although it was sent
        // before.
        Assert.Equal(new[] { id }, w.Platform.SentIds().Skip(before));
    }

    [Fact]
    public void RefusingQuits()
    {
        using var w = StartupWorld.Create(1);
        w.Step();
        // Refusing asks the runtime to quit; the handler is called directly because the buttons
        // are hidden after the first step.
        StartupWorld.Screen.OnClickBtnNO();
        Assert.True(w.Runtime.QuitRequested);
    }
}
