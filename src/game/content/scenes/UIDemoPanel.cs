using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The side panel of the UI demo: buttons that open a question, a fading notice, the loading screen and change
/// the counters. It opens the question once at the start so a still picture shows a window.
/// </summary>
public class UIDemoPanel : Component
{
    public const string QuestionTitle = "提示";
    public const string QuestionText = "确定要观看广告获取体力吗？";
    public const string NoticeTitle = "通知";

    public Button? questionButton;
    public Button? noticeButton;
    public Button? loadButton;
    public Button? coinsButton;
    public Button? powerButton;

    protected override void Start()
    {
        questionButton?.OnClick.AddListener(AskForPower);
        noticeButton?.OnClick.AddListener(() => PromptManager.SetPrompt(NoticeTitle, "今天的体力已经领取过了", false));
        loadButton?.OnClick.AddListener(LoadMenu);
        coinsButton?.OnClick.AddListener(() => GameApp.Instance?.AddCoins(100));
        powerButton?.OnClick.AddListener(() => GameApp.Instance?.ConsumePowers());
        AskForPower();
    }

    private void AskForPower() =>
        PromptManager.SetPrompt(QuestionTitle, QuestionText, true,
            () =>
            {
                if (GameApp.Instance is { } app) app.Powers += 1;
            },
            () => PromptManager.SetPrompt(NoticeTitle, "体力 +1", false));

    /// <summary>The way back from a run: the loading screen takes over, the menu scene loads, the menu shows.</summary>
    private void LoadMenu()
    {
        var ui = UIManager.Instance;
        var app = GameApp.Instance;
        if (ui == null || app == null) return;
        SceneObject.SetActive(false);
        ui.ShowUI<LoadingUI>("LoadingUI", MenuScene.BuildIndex, 2f, app.ReturnToMain);
    }

    /// <summary>A rounded panel of labelled buttons along the right edge.</summary>
    public static UIDemoPanel Build(Runtime rt)
    {
        var canvas = UI.Canvas(rt, "DemoCanvas", sortOrder: 50);
        var panel = UI.Panel(canvas.Transform, "Panel", UiPalette.Panel, 32f);
        panel.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-48f, 0f), new Vector2(520f, 760f));
        var heading = UI.Text(panel.Transform, "Heading", "界面演示", UiPalette.Title, TextAlignment.MiddleCenter, UiPalette.Light);
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(440f, 80f));

        var demo = canvas.SceneObject.AddComponent<UIDemoPanel>();
        string[] labels = { "询问窗口", "短通知", "加载场景", "金币 +100", "体力 -1" };
        var buttons = new Button[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            var color = i == 2 ? UiPalette.Clay : i < 2 ? UiPalette.Leaf : UiPalette.Stone;
            buttons[i] = UI.Button(panel.Transform, "Button" + i, labels[i], UiPalette.Body, color, UiPalette.Light, UiPalette.Round(96f));
            buttons[i].RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f - i * 120f), new Vector2(420f, 96f));
        }
        demo.questionButton = buttons[0];
        demo.noticeButton = buttons[1];
        demo.loadButton = buttons[2];
        demo.coinsButton = buttons[3];
        demo.powerButton = buttons[4];
        return demo;
    }
}
