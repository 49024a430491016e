/*
 * Polls raylib once per Capture call and writes what it finds into the InputFrame the caller
 * passes in. Static tables pair engine keys and buttons with raylib's, and Capture walks them,
 * then reads the pointer, hands over to CaptureGamepad, and finishes with touches. Held keys and
 * buttons are only ever written as true, so releases show up as entries left unset. The one state
 * kept between calls by the capture path itself is whether a ready window has been read before.
 * ToRaylib searches the same key table, so lookups and polling agree.
 */
using System.Numerics;
using Evosaur.Engine;
using Raylib_cs;
using PadAxis = Evosaur.Engine.GamepadAxis;
using PadButton = Evosaur.Engine.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Evosaur.Desktop.InputDevices;

/// <summary>
/// Reads raylib's keyboard, mouse and touch state into the engine's input frame. Raylib's y axis points
/// down from the top of the window; the engine's points up from the bottom, so y is flipped with the
/// window height. Touch ids come from raylib; the engine follows them across frames for the phases.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Built once per process and shared by Capture and ToRaylib; a key without a pair here is
    /// neither polled nor translated.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// The position in this array is the button number given to the frame: 0 left, 1 right, 2
    /// middle, 3 side, 4 extra. Reordering it renumbers the buttons.
    /// </summary>
    private static readonly MouseButton[] Buttons =
        { MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra };

    /// <summary>
    /// Raylib names face buttons by position, so South is the lower button of the right-hand
    /// cluster. The analog triggers are missing here because CaptureGamepad reads them as axes.
    /// </summary>
    private static readonly (PadButton Pad, RlButton Raylib)[] PadButtons =
    {
        (PadButton.South, RlButton.RightFaceDown), (PadButton.East, RlButton.RightFaceRight),
        (PadButton.West, RlButton.RightFaceLeft), (PadButton.North, RlButton.RightFaceUp),
        (PadButton.LeftShoulder, RlButton.LeftTrigger1), (PadButton.RightShoulder, RlButton.RightTrigger1),
        (PadButton.Back, RlButton.MiddleLeft), (PadButton.Start, RlButton.MiddleRight),
        (PadButton.LeftStick, RlButton.LeftThumb), (PadButton.RightStick, RlButton.RightThumb),
        (PadButton.DpadUp, RlButton.LeftFaceUp), (PadButton.DpadDown, RlButton.LeftFaceDown),
        (PadButton.DpadLeft, RlButton.LeftFaceLeft), (PadButton.DpadRight, RlButton.LeftFaceRight),
    };

    /// <summary>
    /// Set by the first Capture that finds the window ready and not reset afterwards.
    /// </summary>
    private bool _sawWindow;

    /// <summary>Report raylib's touch points (on by default).</summary>
    public bool ReadTouches { get; set; } = true;

    public void Capture(InputFrame frame)
    {
        // Without a ready window, keys, buttons, pad and touches are not read at all, and the
        // first-delta rule still applies to the next call that finds one.
        if (!Raylib.IsWindowReady())
        {
            frame.MousePresent = false;
            return;
        }

        foreach (var (key, rl) in KeyMap)
            if (Raylib.IsKeyDown(rl)) frame.SetKey(key, true);
        // The second bound keeps the index within the frame's button range should that be shorter
        // than the table.
        for (int b = 0; b < Buttons.Length && b < InputFrame.MouseButtonCount; b++)
            if (Raylib.IsMouseButtonDown(Buttons[b])) frame.SetMouseButton(b, true);

        // Read on each call, so the flip follows a resized window; the touch loop uses the same
        // value.
        float height = Raylib.GetScreenHeight();
        var p = Raylib.GetMousePosition();
        // A delta needs only its sign changed, since the height cancels out: moving from raylib y
        // 100 to 90 gives -10, reported as +10 (up).
        var d = Raylib.GetMouseDelta();
        frame.MousePresent = true;
        // In a window 720 high, raylib y 100 becomes 620.
        frame.MousePosition = new Vector2(p.X, height - p.Y);
        // Raylib's first delta runs from (0, 0) to wherever the pointer starts: not a movement.
        frame.MouseDelta = _sawWindow ? new Vector2(d.X, -d.Y) : Vector2.Zero;
        // Must come after the delta is chosen, or the first jump would pass as movement.
        _sawWindow = true;
        frame.MouseScroll = Raylib.GetMouseWheelMoveV();
        // Called ahead of the touch check, so turning ReadTouches off does not silence the pad.
        CaptureGamepad(frame);

        if (!ReadTouches) return;
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var t = Raylib.GetTouchPosition(i);
            // The index i is only a place in this frame's list; the id is what identifies the
            // touch point.
            frame.AddTouch(Raylib.GetTouchPointId(i), new Vector2(t.X, height - t.Y));
        }
    }

    /// <summary>The first pad, asked every frame so that one plugged in later takes over at once. Raylib's y is down.</summary>
    private static void CaptureGamepad(InputFrame frame)
    {
        // With no pad at index 0, the frame's gamepad values stay as they came in.
        if (!Raylib.IsGamepadAvailable(0)) return;
        frame.GamepadPresent = true;
        frame.SetGamepadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, RlAxis.LeftX));
        // Negated so that up is positive: raylib's -0.5 becomes 0.5.
        frame.SetGamepadAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, RlAxis.LeftY));
        frame.SetGamepadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, RlAxis.RightX));
        frame.SetGamepadAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, RlAxis.RightY));
        // Rescales the trigger from -1..1 to 0..1: -1 gives 0, 0 gives 0.5 and 1 gives 1.
        frame.SetGamepadAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, RlAxis.LeftTrigger) + 1f) * 0.5f);
        frame.SetGamepadAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, RlAxis.RightTrigger) + 1f) * 0.5f);
        foreach (var (pad, rl) in PadButtons)
            if (Raylib.IsGamepadButtonDown(0, rl)) frame.SetGamepadButton(pad, true);
    }

    /// <summary>The raylib key for an engine key, or <see cref="KeyboardKey.Null"/>.</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        // A linear scan that returns the first match, so a duplicated engine key would resolve to
        // its earliest pair.
        foreach (var (k, rl) in KeyMap)
            if (k == key) return rl;
        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // These four loops rely on both enums numbering each run consecutively and in the same
        // order; i = 2 here pairs C with C.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // Keys outside those runs are paired by hand, some under different names, such as Quote
        // with Apostrophe and BackQuote with Grave.
        map.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.KeypadPeriod, KeyboardKey.KpDecimal), (Key.KeypadDivide, KeyboardKey.KpDivide),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadEquals, KeyboardKey.KpEqual),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.CapsLock, KeyboardKey.CapsLock), (Key.ScrollLock, KeyboardKey.ScrollLock), (Key.NumLock, KeyboardKey.NumLock),
            (Key.PrintScreen, KeyboardKey.PrintScreen), (Key.Pause, KeyboardKey.Pause),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper), (Key.Menu, KeyboardKey.KeyboardMenu),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma), (Key.Minus, KeyboardKey.Minus),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.BackQuote, KeyboardKey.Grave),
        });
        return map.ToArray();
    }
}
