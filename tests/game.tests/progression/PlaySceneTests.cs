using Evosaur.Engine;
using Evosaur.Game.Content;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

/// <summary>The real play scene, started on its own as <c>--scene 2</c> does: what a run needs is all there.</summary>
[Collection(GameCollection.Name)]
public class PlaySceneTests
{
    [Fact]
    public void The_play_scene_has_a_playable_dinosaur_ads_prompts_foot_placement_and_stats_on_every_herd_dinosaur()
    {
        using var w = new GameWorld();
        // The game's own hosts (the test default has none, which the region lookup counts as a fault).
        Oru.ChannelSettings.Current = Oru.ChannelSettings.Defaults();
        w.Runtime.Scenes.LoadNow(PlayScene.BuildIndex);
        w.Step(30);

        var pm = ParameterManager.Of(w.Runtime);
        Assert.NotNull(pm);
        var player = pm!.creature!;
        Assert.Equal("-----" + PlayerSetup.PlayerName + "-----", player.Name);
        Assert.False(player.useAI);
        Assert.Same(player.Transform, ThirdCamera.Instance!.currentTarget);
        Assert.NotNull(player.joyStick);

        Assert.NotNull(ADSDK.Instance);
        Assert.Same(w.Runtime, ADSDK.Instance!.Runtime);
        Assert.NotNull(w.Runtime.FindWithTag(PromptManager.ParentTag));
        var main = Camera.MainOf(w.Runtime)!.GetComponent<Manager>()!;
        Assert.True(main.useIK);
        Assert.Contains(player.SceneObject, main.creaturesList);

        var herd = main.creaturesList.Where(o => o != player.SceneObject).ToList();
        Assert.True(herd.Count >= 20);
        foreach (var o in herd)
        {
            var e = o.GetComponent<Enemy>();
            Assert.NotNull(e);
            Assert.Equal(pm.levelData!.GetLevel(e!.level).dinosaurParameter.maxHealth, o.GetComponent<Creature>()!.health_max);
            Assert.StartsWith($"<color=#ffd54a>Lv.{e.level}</color>", o.Transform.Find("Canvas/Name")!.SceneObject.GetComponent<Text>()!.Content);
        }

        // Asking to rest opens its question in this scene.
        InputSimulation.Instance!.SetButtonDownStay("Sleep");
        w.Step(3);
        InputSimulation.Instance.SetButtonUp("Sleep");
        Assert.NotNull(PromptManager.WindowFor(Creature.RestTitle));
        Assert.Empty(w.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
    }
}
