/*
 * Lays out the settings card in two columns. Build passes one running y through SliderRow and
 * SwitchRow, which both start from Row and then lower y for the next call, so the order of the
 * calls is the order on screen. The key list is generated from the GameSettings arrays. Sliders
 * get their ranges here, but value texts, switch captions and key captions start empty and no
 * listeners are attached.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The settings panel: sliders for the volumes and the mouse, switches for the window, the look and the input
/// mode on the left; the key bindings in a list that grows with its entries on the right.
/// </summary>
internal static class SettingsScreenTemplate
{
    /// <summary>
    /// Distance between row centres; rows are 80 high, which leaves 16 between them.
    /// </summary>
    private const float RowH = 96f;

    public static Template Create() => new(SettingsUI.ScreenName, Build);

    private static SceneObject Build(Runtime rt)
    {
        var root = rt.CreateObject(SettingsUI.ScreenName);
        RectTransform.Of(root).Stretch();
        StartWidgets.Overlay(root.Transform, "Dim");
        var panel = StartWidgets.Card(root.Transform, "Panel", new Vector2(1560f, 1016f));
        var t = panel.Transform;
        StartWidgets.Label(t, "Title", "设置", 60, StartPalette.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(600f, 80f));
        StartWidgets.CloseButton(t, "Close");

        // Centre of the first row, measured down from the card's top. Seven rows put the last
        // centre at -766, and its lower edge at -806 stays above the Reset button, whose top lies
        // at -892 in the 1016-high card.
        float y = -190f;
        SliderRow(t, "Music", "音乐音量", 0, 100, ref y);
        SliderRow(t, "Effects", "音效音量", 0, 100, ref y);
        SliderRow(t, "Sensitivity", "鼠标灵敏度", GameSettings.MinMouseSensitivity, GameSettings.MaxMouseSensitivity, ref y);
        SwitchRow(t, "Window", "显示模式（F11）", ref y);
        SwitchRow(t, "Invert", "视角上下反转", ref y);
        SwitchRow(t, "InputMode", "操作方式", ref y);
        SwitchRow(t, "Reflection", "水面倒影", ref y);

        StartWidgets.Label(t, "KeysTitle", "按键设置", StartPalette.Heading, StartPalette.Ink, new Vector2(0.75f, 1f), new Vector2(0f, -190f),
            new Vector2(560f, 60f));
        var list = UI.Rect(t, "KeyList");
        // Pivoted at its top centre, so the list hangs down from a fixed line and extra height
        // goes downwards. The starting 290 holds exactly five rows: 4 * 60 + 50.
        list.Place(new Vector2(0.75f, 0.52f), Vector2.Zero, new Vector2(560f, 290f), new Vector2(0.5f, 1f));
        // Actions and ActionNames are read by the same index, so they must keep the same order and
        // ActionNames must be at least as long.
        for (int i = 0; i < GameSettings.Actions.Length; i++)
        {
            var row = UI.Rect(list.Transform, GameSettings.Actions[i]);
            // Anchored to the list's top edge, so a change in the list's height doesn't move the
            // rows. Row 2 covers 120 to 170 below the top: a pitch of 60 with 50 used.
            row.Stretch(new Vector2(0f, 1f), new Vector2(1f, 1f), 0f, -(i * 60f + 50f), 0f, i * 60f);
            var label = UI.Text(row.Transform, "Label", GameSettings.ActionNames[i], StartPalette.Body, TextAlignment.MiddleLeft, StartPalette.Ink);
            // The key button reaches 250 units in from the right, so a margin of 260 keeps the
            // name clear of it.
            label.RectTransform.Stretch(20f, 0f, 260f, 0f);
            var key = MenuWidgets.Pill(row.Transform, "Key", "", new Vector2(1f, 0.5f), new Vector2(-130f, 0f), new Vector2(240f, 50f), false, 30);
            key.GetComponent<Image>()!.Color = StartPalette.CardInset;
        }
        list.SceneObject.AddComponent<ExpandContent>();
        StartWidgets.Label(t, "KeysHint", "点击按键后按下新键；Esc 取消", StartPalette.Small, StartPalette.InkSoft, new Vector2(0.75f, 0f),
            new Vector2(0f, 150f), new Vector2(600f, 44f));

        MenuWidgets.Pill(t, "Reset", "恢复默认", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(320f, 88f), false);
        return root;
    }

    private static void SliderRow(Transform t, string name, string caption, float min, float max, ref float y)
    {
        var row = Row(t, name, caption, y);
        var slider = UI.Slider(row.Transform, "Slider", StartPalette.Line, StartPalette.Accent, interactable: true);
        slider.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(300f, 0f), new Vector2(320f, 28f), new Vector2(0f, 0.5f));
        // Half the slider's height of 28, giving its images round ends.
        foreach (var image in slider.SceneObject.GetComponentsInChildren<Image>(true)) image.CornerRadius = 14f;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = true;
        // The hover and press tints go to the background; the lookup depends on the slider having
        // a child with this name.
        slider.TargetGraphic = slider.Transform.Find("Background")!.SceneObject.GetComponent<Image>();
        MenuWidgets.Styled(slider);
        var value = UI.Text(row.Transform, "Value", "", StartPalette.Body, TextAlignment.MiddleRight, StartPalette.Ink);
        value.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(640f, 0f), new Vector2(110f, 60f), new Vector2(0f, 0.5f));
        y -= RowH;
    }

    private static void SwitchRow(Transform t, string name, string caption, ref float y)
    {
        var row = Row(t, name, caption, y);
        // Centred at 460 and 320 wide, it covers 300 to 620, the same column as the sliders.
        MenuWidgets.Pill(row.Transform, "Button", "", new Vector2(0f, 0.5f), new Vector2(460f, 0f), new Vector2(320f, 76f), false, StartPalette.Body);
        y -= RowH;
    }

    private static RectTransform Row(Transform t, string name, string caption, float y)
    {
        var row = UI.Rect(t, name);
        row.Place(new Vector2(0f, 1f), new Vector2(60f, y), new Vector2(760f, 80f), new Vector2(0f, 0.5f));
        var label = UI.Text(row.Transform, "Caption", caption, StartPalette.Body, TextAlignment.MiddleLeft, StartPalette.Ink);
        // Of the row's 760 units this leaves 280 for the caption, ending 20 before the controls.
        label.RectTransform.Stretch(0f, 0f, 480f, 0f);
        return row;
    }
}
