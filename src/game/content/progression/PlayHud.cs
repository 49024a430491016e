/*
 * Assembles the in-game canvas and hands back references to the parts that other code drives.
 * Build creates the controls in drawing and press order, calls StatusPanel for the bars and level
 * badge, and returns everything in one PlayHud. The input mode changes what is visible rather than
 * what exists: in keyboard mode the look area and stick are built but inactive, so the returned
 * references are set in both modes. Action buttons come from the ActionButtons table, and KeyLabel
 * looks up their keys in PlayControls.Bindings.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The play screen over the world: the four status bars with the level, the floating-text panel, the pause
/// button, the action buttons "Attack", "Eat", "Growl" and "Sleep" (with their keys in keyboard mode), and in
/// touch mode the movement stick (lower left) and the look area (the right half behind the buttons).
/// Sizes are canvas units at the 1920×1080 reference.
/// </summary>
public sealed class PlayHud
{
    public required Canvas Canvas { get; init; }
    public required Image HealthBar { get; init; }
    public required Image ExpBar { get; init; }
    public required Image FoodBar { get; init; }
    public required Image WaterBar { get; init; }
    public required Text LevelText { get; init; }
    public required Transform TextPanel { get; init; }
    public required Joystick Joystick { get; init; }
    public required MoveCamera LookArea { get; init; }
    public required Button PauseButton { get; init; }
    /// <summary>
    /// Keyed by the names in ActionButtons, compared ordinally, so a lookup must match the case
    /// exactly.
    /// </summary>
    public required IReadOnlyDictionary<string, VirtualButton> Buttons { get; init; }

    private static readonly Color BarTrack = new(0.05f, 0.08f, 0.08f, 0.72f);
    private static readonly Color HealthColour = new(0.86f, 0.24f, 0.2f);
    private static readonly Color ExpColour = new(0.98f, 0.78f, 0.25f);
    private static readonly Color FoodColour = new(0.95f, 0.55f, 0.18f);
    private static readonly Color WaterColour = new(0.25f, 0.6f, 0.95f);
    private static readonly Color ButtonFace = new(0.1f, 0.16f, 0.16f, 0.62f);
    private static readonly Color AttackFace = new(0.62f, 0.16f, 0.12f, 0.78f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.8f);

    /// <summary>
    /// Vertical offsets of the four bar rows from the top of the status panel. The first two rows
    /// sit beside the level badge, the last two below it, and Bar indexes this array by row.
    /// </summary>
    private static readonly float[] RowY = { -22f, -74f, -134f, -184f };

    // Button name, label, size, position from the lower-right corner.
    private static readonly (string Name, string Label, float Size, Vector2 At)[] ActionButtons =
    {
        ("Attack", "撕咬", 230f, new Vector2(-190f, 190f)),
        ("Eat", "进食", 150f, new Vector2(-430f, 130f)),
        ("Growl", "吼叫", 150f, new Vector2(-390f, 330f)),
        ("Sleep", "休息", 150f, new Vector2(-200f, 430f)),
    };

    public static PlayHud Build(Runtime rt, InputMode mode)
    {
        var canvas = UI.Canvas(rt, "PlayHUD", sortOrder: 10);
        var root = canvas.Transform;
        bool touch = mode == InputMode.Joystick;

        // The look area first, so the buttons above it take their presses.
        var lookImage = UI.Panel(root, "LookArea", new Vector2(0.45f, 0f), new Vector2(1f, 0.82f), new Color(0f, 0f, 0f, 0f));
        var look = lookImage.SceneObject.AddComponent<MoveCamera>();
        look.touchArea = lookImage.RectTransform;
        look._sensitivityX = 0.25f;
        look._sensitivityY = 0.25f;
        var marker = UI.Panel(root, "TouchPointer", new Color(1f, 1f, 1f, 0.35f), 40f);
        // The marker is created after the look area and so lies above it; as a raycast target it
        // would take the presses meant for the area beneath.
        marker.RaycastTarget = false;
        marker.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(80f, 80f), new Vector2(0.5f, 0.5f));
        look.touchPointer = marker.RectTransform;
        // Starts hidden, and is a sibling of the look area, so switching that area on or off does
        // not affect it.
        marker.SceneObject.SetActive(false);
        lookImage.SceneObject.SetActive(touch);

        // The three bars after health have the same type, so exchanging two of them here or in
        // StatusPanel's return would still compile and only show the wrong values.
        var (bars, health, exp, food, water, level) = StatusPanel(root);
        _ = bars;

        var textPanel = UI.Rect(root, "DamageTextPanel");
        textPanel.Stretch(new Vector2(0.2f, 0.55f), new Vector2(0.8f, 0.75f));

        var pause = UI.Button(root, "Pause", touch ? "II" : "II  P", 34, ButtonFace, UiPalette.Light, 24f);
        // The keyboard caption is longer by its key letter, hence 150 units of width instead of
        // 110.
        pause.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(touch ? 110f : 150f, 90f));

        var buttons = new Dictionary<string, VirtualButton>(StringComparer.Ordinal);
        foreach (var (name, label, size, at) in ActionButtons)
        {
            var key = KeyLabel(name);
            // The last argument is half the button's size, the same ratio as the stick base (340
            // and 170) and the knob (140 and 70); change them together.
            var img = UI.Panel(root, name, name == "Attack" ? AttackFace : ButtonFace, size / 2f);
            img.RectTransform.Place(new Vector2(1f, 0f), at, new Vector2(size), new Vector2(0.5f, 0.5f));
            var t = UI.Text(img.Transform, "Text", label, name == "Attack" ? 54 : 40, TextAlignment.MiddleCenter, UiPalette.Light);
            t.Shadow = Shadow;
            // The key caption appears only in keyboard mode and only when the button has a bound
            // key. Otherwise the label keeps the whole face to itself.
            if (!touch && key != null)
            {
                var k = UI.Text(img.Transform, "Key", key, 30, TextAlignment.LowerCenter, UiPalette.Gold);
                // Insets grow with the button: 23 units for the key and 27.6 for the label on the
                // 230 unit Attack button, 15 and 18 on the 150 unit ones. They keep the two texts
                // apart.
                k.RectTransform.Stretch(0f, size * 0.1f, 0f, 0f);
                k.Shadow = Shadow;
                k.SceneObject.AddComponent<BoundKeyLabel>().action = name;
                t.RectTransform.Stretch(0f, size * 0.12f, 0f, 0f);
            }
            var vb = img.SceneObject.AddComponent<VirtualButton>();
            // The table's name serves as object name, virtual button name, binding lookup and
            // dictionary key, so renaming an entry means changing PlayControls.Bindings and the
            // users of Buttons as well.
            vb.buttonName = name;
            buttons[name] = vb;
        }

        // The stick: a base ring with the knob at its centre.
        var stickBase = UI.Panel(root, "JoystickBase", new Color(0.05f, 0.1f, 0.1f, 0.45f), 170f);
        stickBase.RectTransform.Place(Vector2.Zero, new Vector2(300f, 280f), new Vector2(340f, 340f), new Vector2(0.5f, 0.5f));
        var knobImage = UI.Panel(stickBase.Transform, "Knob", new Color(0.95f, 0.95f, 0.9f, 0.8f), 70f);
        knobImage.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f));
        // The Joystick component sits on the knob, not on the base, so the returned reference is
        // the moving part.
        var stick = knobImage.SceneObject.AddComponent<Joystick>();
        stick.MovementRange = 120;
        stick.sensitivityX = 1f;
        stick.sensitivityY = 1f;
        // The knob is a child of the base, so this one switch hides or shows both.
        stickBase.SceneObject.SetActive(touch);

        if (!touch)
        {
            var hint = UI.Text(root, "Hint", "WASD 移动   鼠标 转动视角   右键 转身   滚轮 缩放   Esc 暂停", 28,
                TextAlignment.LowerLeft, UiPalette.Light);
            hint.RectTransform.Place(Vector2.Zero, new Vector2(40f, 30f), new Vector2(1200f, 40f), Vector2.Zero);
            hint.Shadow = Shadow;
            hint.SceneObject.AddComponent<KeyHelpText>().inPlay = true;
        }

        return new PlayHud
        {
            Canvas = canvas,
            HealthBar = health,
            ExpBar = exp,
            FoodBar = food,
            WaterBar = water,
            LevelText = level,
            TextPanel = textPanel.Transform,
            Joystick = stick,
            LookArea = look,
            PauseButton = pause,
            Buttons = buttons,
        };
    }

    /// <summary>The first key of the button's binding as the player sees it.</summary>
    private static string? KeyLabel(string button)
    {
        // Bindings for the button that have no keys are passed over, so a later one can still
        // supply the label. With none left the result is null and Build leaves the key caption
        // out.
        foreach (var b in PlayControls.Bindings)
            if (b.Button == button && b.Keys.Length > 0) return b.Keys[0].ToString();
        return null;
    }

    /// <summary>
    /// Builds the panel from the top left corner: badge first, then four rows through the local Bar
    /// function. The tuple's order must match the deconstruction in Build.
    /// </summary>
    private static (RectTransform, Image, Image, Image, Image, Text) StatusPanel(Transform root)
    {
        var panel = UI.Panel(root, "Status", new Color(0.03f, 0.06f, 0.06f, 0.45f), 24f);
        // The panel is only for display, so it and the image panels inside it let presses through
        // to whatever lies behind.
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(560f, 236f));

        var badge = UI.Panel(panel.Transform, "LevelBadge", ExpColour, 46f);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0f, 1f), new Vector2(18f, -18f), new Vector2(104f, 104f));
        var level = UI.Text(badge.Transform, "Level", "Lv.1", 34, TextAlignment.MiddleCenter, UiPalette.Ink);

        // Creates a caption, a dark track and the coloured fill inside the track, and returns the
        // fill. The fill alone carries the plain name; the other two add "Label" and "Track".
        Image Bar(string name, string label, Color colour, int row)
        {
            float y = RowY[row];
            var caption = UI.Text(panel.Transform, name + "Label", label, 28, TextAlignment.MiddleLeft, UiPalette.Light);
            // The badge covers 18 to 122 across, so captions in rows 0 and 1 begin at 136, while
            // the lower rows can begin at the margin of 18.
            caption.RectTransform.Place(new Vector2(0f, 1f), new Vector2(row == 0 || row == 1 ? 136f : 18f, y), new Vector2(90f, 40f));
            caption.Shadow = Shadow;
            float x = row == 0 || row == 1 ? 214f : 96f;
            var track = UI.Panel(panel.Transform, name + "Track", BarTrack, 10f);
            track.RaycastTarget = false;
            // The width leaves an 18 unit margin on the right: 328 units for rows 0 and 1, 446 for
            // rows 2 and 3. The 8 unit drop centres the 24 unit track on the 40 unit caption.
            track.RectTransform.Place(new Vector2(0f, 1f), new Vector2(x, y - 8f), new Vector2(560f - 18f - x, 24f));
            var fill = UI.Panel(track.Transform, name, colour, 10f);
            fill.RaycastTarget = false;
            // As a filled image, the bar is shortened through FillAmount between 0 and 1 while its
            // rectangle stays the size of the track.
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 1f;
            return fill;
        }

        var health = Bar("HealthBar", "生命", HealthColour, 0);
        var exp = Bar("ExpBar", "进化", ExpColour, 1);
        // Bar returns a full bar, which suits health, food and water; experience has to begin
        // empty.
        exp.FillAmount = 0f;
        var food = Bar("FoodBar", "食物", FoodColour, 2);
        var water = Bar("WaterBar", "水分", WaterColour, 3);
        return (panel.RectTransform, health, exp, food, water, level);
    }
}
