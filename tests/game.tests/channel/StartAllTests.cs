/*
 * Runs the StartAll panel through its outcomes: a first start that asks for consent, a later start
 * that already has it, an acknowledgement without a load, and a panel outside the advisory. Create
 * builds a world with the panel in its start scene, the first step lets the panel set itself up,
 * and the tests then wait around the three-second mark or click the privacy buttons. Consent is
 * the stored value 1 under the key kelp, which is why two worlds sharing a store path behave
 * differently.
 */
using Evosaur.Engine;
using Evosaur.Game.Content;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

public class StartAllTests
{
    /// <summary>
    /// Replaces the start data of the asset's first parameter entry and adds the panel to the start
    /// scene. The extra options run last, so a caller can override anything set here, the store
    /// path included.
    /// </summary>
    private static World Create(bool inAdvise, string? store = null, int age = 12, Action<World.Options>? more = null)
    {
        return World.Create(o =>
        {
            o.ResourceAsset = Assets.Make(a => a.adParams[0]!.startAllData = new StartAllData
            {
                YSCompany = "星火游戏",
                company = "著作权人：星火游戏",
                accession = "软著登记号：2024SR0000001",
                age = age,
            });
            o.MoreStartScene = rt => StartPanel.Create(rt, inAdvise);
            if (store != null) o.StorePath = store;
            more?.Invoke(o);
        });
    }

    private static StartAll Panel(World w) => w.Runtime.FindObjectOfType<StartAll>()!;

    private static Button ButtonOf(SceneObject ys, string name) => ys.Transform.FindDeep(name)!.SceneObject.GetComponent<Button>()!;

    [Fact]
    public void AFirstStartClearsTheStoreShowsPrivacyAfterThreeSecondsAndAgreeingLoadsTheGame()
    {
        var store = World.NewStorePath();
        using (var w = Create(inAdvise: true, store))
        {
            // Written before the first step, which must wipe them because no consent is stored
            // yet.
            w.Runtime.Store.SetInt("coins", 500);
            w.Runtime.Store.SetString("name", "rex");
            w.Step();
            var s = Panel(w);
            Assert.Empty(w.Runtime.Store.Keys);
            Assert.True(s.StartAllPanel!.ActiveSelf);
            Assert.True(s.advise!.ActiveSelf);
            Assert.False(s.YS!.ActiveSelf);

            // The two waits add up to 3.1 s and lie on either side of the three-second mark:
            // nothing at 2.9 s, the privacy panel just after.
            StartupWorld.Wait(w, 2.9f);
            Assert.False(s.YS.ActiveSelf);
            StartupWorld.Wait(w, 0.2f);
            Assert.True(s.YS.ActiveSelf);
            Assert.False(s.advise.ActiveSelf);

            w.Click(ButtonOf(s.YS, "ysno"));
            Assert.True(s.YS.ActiveInHierarchy); // refusing changes nothing
            Assert.Equal(0, w.Runtime.Store.GetInt(s.StorageKey));

            w.Click(ButtonOf(s.YS, "ysok"));
            Assert.Equal(1, w.Runtime.Store.GetInt("kelp"));
            Assert.False(s.StartAllPanel.ActiveSelf);
            Assert.True(w.Log.Contains("页面跳转"));
            // The load needs a few frames after the click before the new scene becomes active.
            w.Step(3);
            Assert.Equal(1, w.Runtime.Scenes.ActiveBuildIndex);
        }

        // The next start has consent on record: no privacy panel, the scene loads after 3 s, the store is kept.
        using var next = Create(inAdvise: true, store);
        // Also set before the first step, so it would be lost if a start with consent still
        // cleared the store.
        next.Runtime.Store.SetInt("coins", 20);
        next.Step();
        var p = Panel(next);
        StartupWorld.Wait(next, 2.9f);
        Assert.Equal(0, next.Runtime.Scenes.ActiveBuildIndex);
        StartupWorld.Wait(next, 0.3f);
        Assert.Equal(1, next.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(20, next.Runtime.Store.GetInt("coins"));
        Assert.False(next.Log.Entries.Any(e => e.Text == "页面跳转") && p.YS!.ActiveSelf);
    }

    [Fact]
    public void AcknowledgingRecordsConsentAndClosesThePanelWithoutALoad()
    {
        using var w = Create(inAdvise: true);
        w.Step();
        var s = Panel(w);
        StartupWorld.Wait(w, 3.1f);
        // Stores the same consent as agreeing, but must leave the player in the current scene.
        w.Click(ButtonOf(s.YS!, "ysknow"));
        Assert.Equal(1, w.Runtime.Store.GetInt("kelp"));
        Assert.False(s.StartAllPanel!.ActiveSelf);
        // Waits longer than the three-second delay to show that no load is still pending.
        StartupWorld.Wait(w, 4f);
        Assert.Equal(0, w.Runtime.Scenes.ActiveBuildIndex);
        Assert.False(w.Log.Contains("页面跳转"));
    }

    [Fact]
    public void TheTextsComeFromTheAssetAndCompanyIsFilledIntoThePrivacyText()
    {
        using var w = Create(inAdvise: true);
        w.Step();
        var s = Panel(w);
        Assert.Equal("著作权人：星火游戏", s.advise!.Transform.Find("company")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.Equal("软著登记号：2024SR0000001", s.advise.Transform.Find("accession")!.SceneObject.GetComponent<Text>()!.Content);
        var privacy = s.YS!.Transform.Find("Scroll View/Viewport/Content/Text")!.SceneObject.GetComponent<Text>()!.Content;
        Assert.DoesNotContain("COMPANY", privacy);
        // The name filled in is YSCompany; the advisory line above uses company, which carries its
        // own prefix.
        Assert.Contains("由 星火游戏 开发与运营", privacy);
    }

    /// <summary>
    /// No rounding to the nearest badge: 9 and 10 lie between 8 and 12 and show nothing, as does
    /// 18.
    /// </summary>
    [Theory]
    [InlineData(8, "8")]
    [InlineData(12, "12")]
    [InlineData(16, "16")]
    [InlineData(10, null)]
    [InlineData(9, null)]
    [InlineData(18, null)]
    public void OnlyTheBadgeNamedExactlyByTheAgeShows(int age, string? shown)
    {
        using var w = Create(inAdvise: true, age: age);
        w.Step();
        var badges = Panel(w).ageP!;
        // With a null expectation no name matches, so the loop then demands that each badge is
        // hidden.
        foreach (var name in StartAll.BadgeNames) Assert.Equal(name == shown, badges.Find(name)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OutOfAdviseThePanelHidesAndNothingElseHappens()
    {
        using var w = Create(inAdvise: false);
        // Stays in the store although there is no consent, since the clearing belongs to the
        // advisory case.
        w.Runtime.Store.SetInt("coins", 5);
        w.Step();
        var s = Panel(w);
        Assert.False(s.StartAllPanel!.ActiveSelf);
        StartupWorld.Wait(w, 4f);
        Assert.Equal(5, w.Runtime.Store.GetInt("coins"));
        Assert.Equal(0, w.Runtime.Scenes.ActiveBuildIndex);
        // Called directly, as a late timer might, and must still not announce a scene change.
        s.finish();
        Assert.False(w.Log.Contains("页面跳转"));
    }

    [Fact]
    public void AMissingAssetKeepsTheDefaultTexts()
    {
        using var w = World.Create(o => o.MoreStartScene = rt => StartPanel.Create(rt, inAdvise: true));
        // The error is already logged while the world is being created, before the first step.
        Assert.True(w.Log.Contains("广告参数SO没找到", LogLevel.Error));
        w.Step();
        var s = Panel(w);
        Assert.Equal(12, s.age);
        Assert.Equal(new StartAllData().company, s.advise!.Transform.Find("company")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.True(s.ageP!.Find("12")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AskingForThePrivacyPageAgainSendsMinusTwo()
    {
        using var w = Create(inAdvise: false);
        w.Step();
        Panel(w).YSAgain();
        Assert.Equal(new[] { -2 }, w.Platform.SentIds());
    }
}
