/*
 * Builds a second, self-contained start screen on its own canvas and returns the StartAll
 * component that sits on it. Create adds the component first, then hangs the advice part and the
 * privacy part under one panel whose object the component keeps. It reuses the palette, widgets,
 * age badges and advice lines of the other start pages. Labels and buttons are not handed over as
 * references, so their object names and nesting must stay as they are.
 */
using System.Numerics;
using Evosaur.Engine;
using Oru.ADParam;

namespace Evosaur.Game.Content;

/// <summary>
/// The self-contained start panel of <see cref="StartAll"/> on a canvas of its own: "advise" (title, advice,
/// age badges "8"/"12"/"16" under "age", "company" and "accession") and the privacy part "YS" (text under
/// "Scroll View"/"Viewport"/"Content"/"Text", buttons "ysok", "ysno", "ysknow").
/// </summary>
public static class StartPanel
{
    public const string Name = "StartAll";

    /// <summary>
    /// The word COMPANY appears twice and is put on the screen as it stands here; code that fills
    /// in a name has to replace both.
    /// </summary>
    public const string PrivacyText =
        "《EVOSAUR 恐龙进化》由 COMPANY 开发与运营。我们非常重视您的个人信息与隐私保护。\n" +
        "为保存游戏进度、展示合作渠道广告，我们需要读取必要的设备信息；未经您的同意，COMPANY 不会向第三方提供您的个人信息。\n" +
        "点击“同意”即表示您已阅读并同意《用户协议》与《隐私政策》。";

    /// <summary>Builds the panel; <paramref name="inAdvise"/> decides whether it runs at all.</summary>
    public static StartAll Create(Runtime runtime, bool inAdvise, int sortOrder = 200)
    {
        var canvas = UI.Canvas(runtime, Name, sortOrder);
        // The component exists before its fields are set, so code that runs inside AddComponent
        // can't yet see InAdvise or StartAllPanel.
        var start = canvas.SceneObject.AddComponent<StartAll>();
        start.InAdvise = inAdvise;

        var panel = UI.Image(canvas.Transform, "StartAllPanel", StartArt.Gradient(StartPalette.SkyTop, StartPalette.SkyBottom, "start-sky"));
        panel.RaycastTarget = true;
        start.StartAllPanel = panel.SceneObject;

        var advise = UI.Rect(panel.Transform, "advise");
        StartWidgets.Label(advise.Transform, "Title", "EVOSAUR", 150, StartPalette.Accent, new Vector2(0.5f), new Vector2(0f, 200f), new Vector2(1200f, 170f));
        var advice = StartWidgets.Label(advise.Transform, "Advice", string.Join("\n", AdvisoryPage.Advice), StartPalette.Body, StartPalette.Light,
            new Vector2(0.5f), new Vector2(0f, -120f), new Vector2(900f, 260f));
        advice.LineSpacing = 1.35f;
        var age = AgeBadges.Create(advise.Transform, "age");
        age.Place(new Vector2(0f, 1f), new Vector2(60f, -50f), new Vector2(132f, 153f), new Vector2(0f, 1f));
        StartWidgets.Label(advise.Transform, "company", "", StartPalette.Small, StartPalette.LightSoft, new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(1000f, 40f));
        StartWidgets.Label(advise.Transform, "accession", "", StartPalette.Small, StartPalette.LightSoft, new Vector2(0.5f, 0f), new Vector2(0f, 66f), new Vector2(1000f, 40f));

        // A child of the panel and not of "advise", so the two parts can be shown and hidden
        // separately. It is made second so that it lies over the advice.
        var ys = StartWidgets.Overlay(panel.Transform, "YS");
        // The card is a sibling of the title, text and buttons, not their parent. It has to be
        // created before them to lie behind, and moving it would not move them.
        StartWidgets.Card(ys.Transform, "Card", new Vector2(1200f, 760f));
        StartWidgets.Label(ys.Transform, "Title", "隐私保护提示", StartPalette.Title, StartPalette.Ink, new Vector2(0.5f), new Vector2(0f, 300f), new Vector2(1000f, 70f));
        var scroll = UI.Rect(ys.Transform, "Scroll View");
        scroll.Place(new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(1060f, 420f));
        var viewport = UI.Rect(scroll.Transform, "Viewport");
        var content = UI.Rect(viewport.Transform, "Content");
        var text = UI.Text(content.Transform, "Text", PrivacyText, StartPalette.Body - 2, TextAlignment.UpperLeft, StartPalette.Ink);
        text.LineSpacing = 1.3f;
        // The three pills are 300 wide with centres 340 apart, which leaves gaps of 40 and a row
        // 980 wide inside the 1200 card.
        StartWidgets.Pill(ys.Transform, "ysno", "不同意", new Vector2(-340f, -280f), new Vector2(300f, 88f), primary: false);
        StartWidgets.Pill(ys.Transform, "ysknow", "我知道了", new Vector2(0f, -280f), new Vector2(300f, 88f), primary: false);
        StartWidgets.Pill(ys.Transform, "ysok", "同意", new Vector2(340f, -280f), new Vector2(300f, 88f), primary: true);
        return start;
    }
}
