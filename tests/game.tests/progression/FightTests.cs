using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

/// <summary>The player against the herds, played through the keyboard: a kill and a meal, a death and both revives.</summary>
[Collection(GameCollection.Name)]
public sealed class FightTests : IDisposable
{
    private readonly PlayerWorld _w;

    public FightTests()
    {
        _w = PlayerWorld.Create(configure: pm => pm.levelData = PlayerWorld.Table(pm.Runtime, 5, 40));
        _w.Runtime.CreateObject("Controls").AddComponent<PlayControls>();
        _w.World.Look(new Vector3(0f, 80f, -40f), new Vector3(0f, 60f, 10f));
        _w.Steps(2);
    }

    public void Dispose()
    {
        ADSDK.Instance = null;
        _w.Dispose();
    }

    /// <summary>A computer-controlled dinosaur with its level's stats at (x, z), facing <paramref name="yaw"/>.</summary>
    private Enemy Opponent(string species, float x, float z, float yaw, int level, bool dummy = false)
    {
        Enemy? e = null;
        _w.Runtime.Instantiate(new Template("Opponent", r =>
        {
            var o = DinoRig.Build(r, species);
            o.Transform.Position = new Vector3(x, _w.World.GroundAt(x, z), z);
            o.Transform.Rotation = Angles.FromEuler(0f, yaw, 0f);
            e = o.AddComponent<Enemy>();
            e.level = level;
            e.isTest = dummy;
            return o;
        }));
        e!.SceneObject.Name = $"{species} opponent";
        _w.World.Manager.creaturesList.Add(e.SceneObject);
        return e;
    }

    private float Gap(Creature c) => Vector3.Distance(_w.Player.headPos, c.body!.WorldCenterOfMass);

    [Fact]
    public void The_player_bites_a_dinosaur_to_death_eats_it_and_gains_experience()
    {
        var prey = Opponent("Bary", 0f, 9f, 90f, level: 1, dummy: true);
        var c = prey.creature!;
        _w.Steps(2);
        Assert.Equal(0f, c.attack);
        var pm = _w.Manager;

        // Walk up to the body, then bite until it falls.
        _w.Input.Press(Key.W);
        for (int i = 0; i < 600 && Gap(c) > 2.5f; i++) _w.Steps(1);
        _w.Input.Release(Key.W);
        _w.Input.Press(Key.J);
        var texts = new HashSet<string>();
        for (int i = 0; i < 6000 && !c.isDead; i++)
        {
            _w.Steps(1);
            texts.UnionWith(_w.Texts());
        }
        _w.Input.Release(Key.J);
        Assert.True(c.isDead, $"the prey still has {c.health} of {c.health_max}");
        Assert.True(texts.Any(t => t.Contains("造成 10 伤害", StringComparison.Ordinal) && t.Contains("Tester")), string.Join(" | ", texts));
        Assert.Contains(texts, t => t.Contains("<color=#00F3FF>-----Tester-----</color> 对\n<color=#00FF1A>Bary opponent</color>造成 10 伤害", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Contains("Bary opponent 死亡", StringComparison.Ordinal));

        // Eat: experience moves from the body into the player's level.
        float before = prey.stillExperience;
        _w.Input.Press(Key.E);
        for (int i = 0; i < 800 && pm.currentExperience == 0f && pm.currentLevel == 1; i++) _w.Steps(1);
        _w.Input.Release(Key.E);
        Assert.True(pm.currentExperience > 0f || pm.currentLevel > 1, "eating gave no experience");
        Assert.True(prey.stillExperience < before);
    }

    [Fact]
    public void An_opponent_kills_the_player_who_comes_back_both_ways_under_the_shield()
    {
        ScreenTemplates.Register(_w.Runtime);
        var handler = RevivePanel.Build(_w.Runtime);
        UI.Canvas(_w.Runtime, "PromptCanvas", sortOrder: 100).SceneObject.Tag = PromptManager.ParentTag;
        var ads = _w.Runtime.CreateObject("Ads").AddComponent<RecordingAds>();
        var hunter = Opponent("Carn", 0f, 7f, 90f, level: 1).creature!;
        _w.Steps(2);
        // Too tough to kill, and it bites hard.
        hunter.health = hunter.health_max = 5000f;
        hunter.attack = 45f;
        hunter.body!.IsKinematic = true; // it waits on its spot until provoked
        var pm = _w.Manager;
        pm.currentExperience = 25f;

        // Walk up and bite it: it turns on the player, who then stands and takes it.
        _w.Input.Press(Key.W);
        for (int i = 0; i < 600 && Gap(hunter) > 2.5f; i++) _w.Steps(1);
        _w.Input.Release(Key.W);
        Provoke(hunter);
        _opponent = hunter;

        // First death: keep the experience for a watched video.
        RunUntil(() => handler.requestPanel!.ActiveSelf, 9000, "the hunter never killed the player");
        Assert.Equal(0f, _w.Runtime.Time.TimeScale);
        Assert.Equal(hunter.SceneObject.Name, hunter.Name);
        handler.button1!.OnClick.Invoke();
        PromptManager.WindowFor(RequestHandler.PromptTitle)!.ConfirmBtn!.OnClick.Invoke();
        Frames(3);
        Assert.Equal(0f, _w.Runtime.Time.TimeScale);
        Assert.Single(ads.Rewards)!();
        Frames(1);
        var player = _w.Player;
        Assert.Equal(1f, _w.Runtime.Time.TimeScale);
        Assert.False(player.isDead);
        Assert.Equal(player.health_max, player.health);
        Assert.Equal(25f, pm.currentExperience);
        Assert.True(player.isInfinite);

        // The shield holds off the opponent's bites for three seconds (butts and tail strikes still land).
        for (int i = 0; i < 140; i++)
        {
            if (i % 50 == 0)
            {
                player.lastHit = 0f;
                float before = player.health;
                Bite(hunter);
                Assert.Equal(before, player.health);
                Assert.Equal(50f, player.lastHit);
            }
            _w.Steps(1);
        }
        Assert.True(player.isInfinite);
        _w.Steps(20);
        Assert.False(player.isInfinite, $"still shielded at {_w.Runtime.Time.Time} s, scale {_w.Runtime.Time.TimeScale}, same body {ReferenceEquals(player, _w.Player)}, dead {player.isDead}, health {player.health}, panel {handler.requestPanel!.ActiveSelf}");

        // Second death: revive without the video; the level's experience goes, the level stays.
        if (hunter.behavior != "Contest") Provoke(hunter);
        RunUntil(() => handler.requestPanel!.ActiveSelf, 9000, "the hunter never killed the player again");
        int level = pm.currentLevel;
        handler.button2!.OnClick.Invoke();
        Frames(1);
        Assert.False(_w.Player.isDead);
        Assert.Equal(0f, pm.currentExperience);
        Assert.Equal(level, pm.currentLevel);
        Assert.True(_w.Player.isInfinite);
        Assert.Single(ads.Rewards);
    }

    /// <summary>What a bite of the player does to the creature it touches: the two turn on each other.</summary>
    private void Engage(Creature o)
    {
        var p = _w.Player;
        bool was = p.onAttack;
        p.onAttack = true;
        p.ManageContact(o.Transform.FindDeep("root")!.SceneObject.GetComponent<Collider>()!, p.headPos, Vector3.UnitZ);
        p.onAttack = was;
    }

    private void Bite(Creature o)
    {
        bool was = o.onAttack;
        o.onAttack = true;
        _w.Player.ManageContact(o.Transform.FindDeep("jaw")!.SceneObject.GetComponent<Collider>()!, _w.Player.Transform.Position, Vector3.UnitZ);
        o.onAttack = was;
    }

    /// <summary>Bites until the opponent has turned on the player.</summary>
    private void Provoke(Creature opponent)
    {
        _w.Input.Press(Key.J);
        for (int i = 0; i < 300 && !(opponent.behavior == "Contest" && ReferenceEquals(opponent.objTGT, _w.Player.SceneObject)); i++) _w.Steps(1);
        _w.Input.Release(Key.J);
        Assert.Equal("Contest", opponent.behavior); // a fight between two of a kind
        opponent.body!.IsKinematic = false;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _w.Runtime.Step(GameTime.FixedStep);
    }

    private Creature? _opponent;

    /// <summary>
    /// Runs until <paramref name="done"/>. The opponent is kept on the player as a biting player keeps it, and
    /// every second its jaw lands a bite on the player (the contact report of its attack).
    /// </summary>
    private void RunUntil(Func<bool> done, int steps, string failure)
    {
        for (int i = 0; i < steps && !done(); i++)
        {
            if (_opponent is { } o && !_w.Player.isDead)
            {
                if (!ReferenceEquals(o.objTGT, _w.Player.SceneObject)) Engage(o);
                if (i % 50 == 0) Bite(o);
            }
            Frames(1);
        }
        Assert.True(done(), $"{failure}: player {_w.Player.health} dead {_w.Player.isDead} at {_w.Player.Transform.Position}, time {_w.Runtime.Time.TimeScale}, hunters {string.Join(",", _w.World.Manager.creaturesList.Select(o => o.GetComponent<Creature>()).Where(c => c != null && c.useAI).Select(c => $"{c!.Name} {c.behavior} {c.isActive} {c.Transform.Position} {c.food}"))} {string.Join(" | ", _w.Texts())}");
    }
}
