/*
 * Builds the main menu as one tree of named objects under a stretched root, through a template
 * that keeps Build as its builder. Build makes the title, start button and corner buttons itself
 * and leaves the two counters and the treasure chest to helpers, which hang their parts on the
 * same backdrop. Behaviour comes from components added to finished widgets, such as
 * OpenSettingsButton, MoreBtn and Treasure. Object names serve as lookup keys here, so renaming
 * one also means changing the paths that reach it.
 */
using System.Numerics;
using Evosaur.Engine;
using Oru;

namespace Evosaur.Game.Content;

/// <summary>
/// The main menu's layout on the start pages' landscape: the title, the coin and power counters with their
/// video buttons, the start button, the treasure chest, the more-games and settings buttons and the key help.
/// </summary>
internal static class MainScreenTemplate
{
    /// <summary>
    /// Both paths start at the screen's root and repeat names given in Build: the backdrop
    /// "Background" and its children "Settings" and "MoreBtn".
    /// </summary>
    public const string SettingsPath = "Background/Settings";
    public const string MoreGamesPath = "Background/MoreBtn";

    public static Template Create() => new("Main_UI", Build);

    private static SceneObject Build(Runtime rt)
    {
        var root = rt.CreateObject("Main_UI");
        RectTransform.Of(root).Stretch();
        var bg = MenuWidgets.Backdrop(root.Transform, "Background").Transform;

        MenuWidgets.ShadowedLabel(bg, "Title", "EVOSAUR", 150, StartPalette.Accent, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1400f, 190f));
        StartWidgets.Label(bg, "Subtitle", "恐 龙 进 化 · 荒 野 求 生", StartPalette.Heading, StartPalette.Light, new Vector2(0.5f, 1f),
            new Vector2(0f, -430f), new Vector2(1100f, 70f));

        Counter(bg, "CoinPanel", "CoinText", MenuArt.CoinIcon, "金币", new Vector2(40f, -40f));
        // Starts 430 to the right of the coin counter; with pills 400 wide that leaves a gap of
        // 30.
        Counter(bg, "PowerPanel", "PowerText", MenuArt.PowerIcon, "体力", new Vector2(470f, -40f));

        var start = MenuWidgets.Pill(bg, "GameStart", "开始游戏", new Vector2(0.5f, 0f), new Vector2(0f, 440f), new Vector2(560f, 140f), true, 60);
        // Insets run left, bottom, right, top. The 40 at the bottom lifts the caption's centre by
        // 20 to make room for the cost row. The lookup relies on the pill naming its label "Text".
        start.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.RectTransform.Stretch(0f, 40f, 0f, 0f);
        var cost = UI.Rect(start.Transform, "Cost");
        // Centred 32 above the button's lower edge and 44 high, so the row covers 10 to 54.
        cost.Place(new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(300f, 44f), new Vector2(0.5f));
        MenuWidgets.Picture(cost.Transform, "Icon", MenuArt.PowerIcon, new Vector2(0.5f), new Vector2(-104f, 0f), new Vector2(40f, 40f));
        // The price is fixed text, not read from the rule that charges it. Its left inset of 76
        // clears the icon, which ends 66 into the 300-wide row.
        var costText = UI.Text(cost.Transform, "Text", "消耗 1 体力", StartPalette.Small, TextAlignment.MiddleLeft, StartPalette.AccentInk);
        costText.RectTransform.Stretch(76f, 0f, 0f, 0f);

        TreasureWidget(bg);

        var settings = MenuWidgets.IconButton(bg, "Settings", MenuArt.GearIcon, StartPalette.Glass, new Vector2(1f, 1f), new Vector2(-92f, -92f), 104f);
        settings.SceneObject.AddComponent<OpenSettingsButton>();
        var more = MenuWidgets.Pill(bg, "MoreBtn", "更多游戏", new Vector2(1f, 1f), new Vector2(-290f, -92f), new Vector2(240f, 92f), false, StartPalette.Body);
        more.SceneObject.AddComponent<MoreBtn>();

        var help = StartWidgets.Label(bg, "KeyHelp", "WASD 移动 · 鼠标 转动视角 · Esc 暂停 · F11 全屏 · F12 截图", StartPalette.Small,
            StartPalette.LightSoft, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1500f, 50f));
        help.SceneObject.AddComponent<KeyHelpText>();
        return root;
    }

    /// <summary>A glass pill with an icon, a caption, the value label and a round "+" video button ("Add").</summary>
    private static void Counter(Transform bg, string name, string valueName, Texture2D icon, string caption, Vector2 position)
    {
        // The corner radius is half of this height, which makes the ends of the pill round.
        const float h = 110f;
        var pill = UI.Panel(bg, name, StartPalette.Glass, h * 0.5f);
        pill.RectTransform.Place(new Vector2(0f, 1f), position, new Vector2(400f, h));
        pill.RaycastTarget = false;
        MenuWidgets.Picture(pill.Transform, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(92f, 92f));
        var label = UI.Text(pill.Transform, "Caption", caption, StartPalette.Small, TextAlignment.MiddleLeft, StartPalette.LightSoft);
        // The caption's box covers 114 to 230 of the pill's 400 and the value's box 180 to 288.
        // They overlap, but the caption is aligned left and the value right, so short texts stay
        // apart.
        label.RectTransform.Stretch(114f, 0f, 170f, 0f);
        var value = UI.Text(pill.Transform, valueName, "0", 56, TextAlignment.MiddleRight, StartPalette.Light);
        value.RectTransform.Stretch(180f, 0f, 112f, 0f);
        var add = UI.Button(pill.Transform, "Add", "+", 64, StartPalette.Accent, StartPalette.AccentInk, 40f);
        // The explicit middle pivot puts the button's centre 56 inside the right edge. Its radius
        // of 40 is half its size, giving a circle.
        add.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-56f, 0f), new Vector2(80f, 80f), new Vector2(0.5f));
        MenuWidgets.Styled(add);
    }

    /// <summary>The chest: a button "open" with the picture, and under it the track "Slider" whose first child is the bar.</summary>
    private static void TreasureWidget(Transform bg)
    {
        var box = UI.Rect(bg, "Treasure");
        box.Place(new Vector2(1f, 0.5f), new Vector2(-250f, -60f), new Vector2(380f, 420f), new Vector2(0.5f));
        var card = UI.Panel(box.Transform, "Card", StartPalette.Glass, StartPalette.CardRadius);
        card.RaycastTarget = false;
        StartWidgets.Label(box.Transform, "Caption", "宝箱", StartPalette.Heading, StartPalette.Accent, new Vector2(0.5f, 1f), new Vector2(0f, -44f),
            new Vector2(340f, 60f));

        // A plain panel turned into a button by hand, because it shows a picture and needs no
        // label; the white tint leaves the picture's colours alone.
        var open = UI.Panel(box.Transform, "open", Color.White);
        open.Texture = MenuArt.ChestIcon;
        open.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(210f, 210f), new Vector2(0.5f));
        var button = open.SceneObject.AddComponent<Button>();
        button.TargetGraphic = open;
        MenuWidgets.Styled(button);

        // Named from Treasure's own constant, so layout and component agree on the path. The bar
        // must stay the first child, so create it before the mark.
        var track = UI.Panel(box.Transform, Treasure.SliderPath, StartPalette.Hex(0x050E10, 0.85f), 16f);
        track.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(300f, 32f), new Vector2(0.5f));
        track.RaycastTarget = false;
        var bar = UI.Panel(track.Transform, "Fill", StartPalette.Accent, 16f);
        // Starts at zero width. Anchor and pivot both sit at the left end, so a larger width
        // extends it to the right only.
        bar.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 32f), new Vector2(0f, 0.5f));
        bar.RaycastTarget = false;
        var mark = UI.Panel(track.Transform, "FullMark", StartPalette.Light, 2f);
        // The anchor's x is a share of the track's width: a share of 0.5, for instance, would put
        // the mark 150 along the 300. At 44 high it stands out 6 above and below the track.
        mark.RectTransform.Place(new Vector2(Treasure.FullShare, 0.5f), Vector2.Zero, new Vector2(4f, 44f), new Vector2(0.5f));
        mark.RaycastTarget = false;

        StartWidgets.Label(box.Transform, "Hint", "连点宝箱，装满领体力", StartPalette.Small, StartPalette.LightSoft, new Vector2(0.5f, 0f),
            new Vector2(0f, 46f), new Vector2(360f, 50f));
        // Added last, when the button, track and bar it works with already exist.
        box.SceneObject.AddComponent<Treasure>();
    }
}
