/*
 * Checks what happens between the player's death and the answer to the revive question, and
 * separately how GameStateManager sets the stage and time scale. The ReviveTests constructor
 * builds a creature world with the panel, a canvas for prompts, a recording ad policy and a player
 * with 40 experience. Kill opens the question; a test then presses the panel's buttons, answers
 * the confirmation prompt and calls a recorded reward itself. An answer closes the panel at once,
 * but the revival and the restart of time take one more frame, so the tests call Frames before
 * checking them.
 */
using Evosaur.Engine;
using Evosaur.Game.Content;
using Oru.ADParam;
using static Evosaur.Game.Tests.CombatWorld;

namespace Evosaur.Game.Tests;

/// <summary>An ad policy that keeps the reward actions it is asked for, so a test decides when a video was watched.</summary>
internal sealed class RecordingAds : ADSDK
{
    /// <summary>
    /// Kept in the order of the requests, so a test can finish the first video before or after the
    /// second.
    /// </summary>
    public readonly List<Action?> Rewards = new();

    /// <summary>
    /// Makes this object the current ad policy without running the base class's own Awake.
    /// </summary>
    protected override void Awake() => Instance = this;

    protected override void Start() { }

    public override void Reward(Action? action) => Rewards.Add(action);
}

/// <summary>The revive question: the panel, the one-shot answer, time stopped while it is open, both ways back.</summary>
[Collection(GameCollection.Name)]
public sealed class ReviveTests : IDisposable
{
    private readonly CreatureWorld _w;
    private readonly RequestHandler _handler;
    private readonly RecordingAds _ads;
    private readonly ParameterManager _progress;
    private readonly TextCarn _player;

    public ReviveTests()
    {
        _w = CreatureWorld.WithTerrain();
        ScreenTemplates.Register(_w.Runtime);
        _handler = RevivePanel.Build(_w.Runtime);
        // The tag marks this canvas as the parent for prompt windows, which the confirmation
        // question needs before it can open.
        UI.Canvas(_w.Runtime, "PromptCanvas", sortOrder: 100).SceneObject.Tag = PromptManager.ParentTag;
        _ads = _w.Runtime.CreateObject("Ads").AddComponent<RecordingAds>();
        _progress = Progression(_w);
        _w.Runtime.CreateObject("Buttons").AddComponent<InputSimulation>();
        _player = _w.Spawn<TextCarn>(0f, 0f);
        _w.Look(new(0f, 70f, -30f), new(0f, 62f, 0f));
        _w.Steps(2);
        MakePlayer(_player);
        // Nonzero, so that a revival that clears the experience can be told from one that keeps
        // it.
        _progress.currentExperience = 40f;
    }

    public void Dispose()
    {
        // The instance is static and would otherwise outlive this world and be found by the next
        // test.
        ADSDK.Instance = null;
        _w.Dispose();
    }

    /// <summary>
    /// Advances whole frames of 0.02 seconds. Frames go on while the time scale is 0, which lets
    /// the tests show that fixed steps stop and that an answer is still picked up.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _w.Runtime.Step(0.02f);
    }

    /// <summary>
    /// The death is noticed in the next frame, not when health is set. Revives already reads 1 at
    /// that point, before any answer is given.
    /// </summary>
    private void Kill()
    {
        _player.health = 0f;
        Frames(1);
        Assert.True(_player.isDead);
        Assert.Equal(1, _player.Revives);
    }

    private bool PanelShown => _handler.requestPanel!.ActiveSelf;

    /// <summary>
    /// Looked up at each use, so a test reaches the window that is current after an earlier one was
    /// cancelled or confirmed.
    /// </summary>
    private PromptWnd Prompt => PromptManager.WindowFor(RequestHandler.PromptTitle) ?? throw new InvalidOperationException("no prompt");

    [Fact]
    public void Death_stops_time_until_the_answer_and_revive_without_clears_the_level_experience()
    {
        // An unusual value, so the later check shows that reviving refills health but leaves food
        // as it was.
        _player.food = 33f;
        Kill();
        Assert.True(PanelShown);
        Assert.Equal(0f, _w.Runtime.Time.TimeScale);
        long steps = _w.Runtime.Time.FixedStepCount;
        Frames(30);
        Assert.Equal(steps, _w.Runtime.Time.FixedStepCount);
        Assert.True(_player.isDead);

        _handler.button2!.OnClick.Invoke();
        Assert.False(PanelShown);
        Frames(1);
        Assert.Equal(1f, _w.Runtime.Time.TimeScale);
        Assert.False(_player.isDead);
        Assert.Equal(_player.health_max, _player.health);
        Assert.Equal(0f, _progress.currentExperience);
        Assert.Equal(33f, _player.food, 1);
        Assert.Empty(_ads.Rewards);
        Assert.Contains(_player.Texts, t => t.Text == _player.Name + " 涅槃重生！");
        Assert.Contains(_w.Runtime.Log.Entries, e => e.Text == "复活请求结果：False");
        Assert.Contains(_w.Runtime.Log.Entries, e => e.Text == "不保留经验");
    }

    [Fact]
    public void Keeping_the_experience_takes_a_confirmed_and_watched_video_and_then_a_shield()
    {
        Kill();
        _handler.button1!.OnClick.Invoke();
        Assert.True(Prompt.SceneObject.ActiveSelf);
        Assert.Equal(RequestHandler.PromptContent, Prompt.contentText!.Content);
        // Cancelling only closes the confirmation: the revive question stays open, time stays
        // stopped and no video is requested.
        Prompt.CancleBtn!.OnClick.Invoke();
        Frames(5);
        Assert.True(PanelShown);
        Assert.Empty(_ads.Rewards);
        Assert.True(_player.isDead);
        Assert.Equal(0f, _w.Runtime.Time.TimeScale);

        _handler.button1.OnClick.Invoke();
        // Confirming requests the video but does not answer the question; only the reward callback
        // does that.
        Prompt.ConfirmBtn!.OnClick.Invoke();
        var reward = Assert.Single(_ads.Rewards);
        Frames(5);
        Assert.True(_player.isDead); // the video is still playing
        reward!();
        Assert.False(PanelShown);
        Frames(1);
        Assert.Equal(1f, _w.Runtime.Time.TimeScale);
        Assert.False(_player.isDead);
        Assert.Equal(40f, _progress.currentExperience);
        Assert.True(_player.isInfinite);
        Assert.Contains(_player.Texts, t => t.Text == _player.Name + " 王者归来！");

        // The shield lasts three seconds of game time.
        _w.Runtime.RunFor(2.9f, 0.02f);
        Assert.True(_player.isInfinite);
        _w.Runtime.RunFor(0.2f, 0.02f);
        Assert.False(_player.isInfinite);
    }

    /// <summary>
    /// Two videos can be requested while the question is open, because it stays open until a reward
    /// arrives. The first reward settles it; the second reward and the other button are then
    /// refused with one logged error each, hence errors + 2.
    /// </summary>
    [Fact]
    public void A_second_answer_is_refused_and_the_first_stands()
    {
        Kill();
        _handler.button1!.OnClick.Invoke();
        Prompt.ConfirmBtn!.OnClick.Invoke();
        _handler.button1.OnClick.Invoke();
        Prompt.ConfirmBtn!.OnClick.Invoke();
        Assert.Equal(2, _ads.Rewards.Count);

        _ads.Rewards[0]!();
        _handler.requestPanel!.SetActive(true); // shown again by hand: a refused answer must not hide it
        int errors = _w.Runtime.Log.ErrorCount;
        _ads.Rewards[1]!();
        _handler.button2!.OnClick.Invoke();
        Assert.Equal(errors + 2, _w.Runtime.Log.ErrorCount);
        Assert.True(PanelShown);
        Frames(1);
        Assert.Equal(40f, _progress.currentExperience);
        Assert.False(_player.isDead);
        Assert.Contains(_w.Runtime.Log.Entries, e => e.Text == "复活请求结果：True");
    }

    /// <summary>
    /// The answer goes to the newest request only. The first task is left incomplete, so the test
    /// must not await it.
    /// </summary>
    [Fact]
    public async Task A_new_request_replaces_the_open_one()
    {
        var first = _handler.SendReBornRequest();
        var second = _handler.SendReBornRequest();
        _handler.OnButtonClicked(false);
        Assert.False(first.IsCompleted);
        Assert.True(second.IsCompleted);
        Assert.False(await second);
    }
}

/// <summary>The game stage and the time scale it sets.</summary>
[Collection(GameCollection.Name)]
public sealed class GameStateTests
{
    [Fact]
    public void Pause_resume_start_reset_and_game_over()
    {
        using var w = CreatureWorld.WithTerrain();
        var time = w.Runtime.Time;
        var gsm = w.Runtime.CreateObject("GameState").AddComponent<GameStateManager>();
        GameStateManager.PauseGame(time);
        Assert.Equal((SystemStage.GameStageType.Pause, 0f), (GameStateManager.GameStage, time.TimeScale));
        GameStateManager.ResumeGame(time);
        Assert.Equal((SystemStage.GameStageType.Playing, 1f), (GameStateManager.GameStage, time.TimeScale));
        GameStateManager.PauseGame(time);
        // Resetting restores the time scale to 1 but leaves the stage at Pause, unlike ResumeGame,
        // which changes both.
        gsm.ResetGame();
        Assert.Equal((SystemStage.GameStageType.Pause, 1f), (GameStateManager.GameStage, time.TimeScale));
        GameStateManager.GameStart(time);
        // Takes no time argument, so the time scale stays at 1.
        GameStateManager.GameOver();
        Assert.Equal((SystemStage.GameStageType.GameOver, 1f), (GameStateManager.GameStage, time.TimeScale));
        Assert.Equal(1, (int)SystemStage.GameStageType.Pause);
    }
}
