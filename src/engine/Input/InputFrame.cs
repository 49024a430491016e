using System.Numerics;

namespace Evosaur.Engine;

/// <summary>A finger on the screen as a device reports it: an id stable while it stays down, and where it is.</summary>
public readonly record struct TouchContact(int FingerId, Vector2 Position, bool Canceled = false);

/// <summary>
/// Raw device state of one frame, filled by an <see cref="IInputSource"/>. Positions are in pixels with the
/// origin at the lower-left corner of the screen; mouse movement is positive rightwards and upwards.
/// </summary>
public sealed class InputFrame
{
    public const int MouseButtonCount = 5;

    private readonly bool[] _keys = new bool[KeyInfo.Count];
    private readonly bool[] _buttons = new bool[MouseButtonCount];
    private readonly List<TouchContact> _touches = new(10);
    private readonly float[] _padAxes = new float[GamepadInfo.AxisCount];
    private readonly bool[] _padButtons = new bool[GamepadInfo.ButtonCount];

    /// <summary>A gamepad is plugged in this frame.</summary>
    public bool GamepadPresent { get; set; }

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < GamepadInfo.AxisCount) _padAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < GamepadInfo.AxisCount ? _padAxes[(int)axis] : 0f;

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if ((uint)button < GamepadInfo.ButtonCount) _padButtons[(int)button] = held;
    }

    public bool IsGamepadButtonHeld(GamepadButton button) => (uint)button < GamepadInfo.ButtonCount && _padButtons[(int)button];

    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse movement since the previous frame, in pixels.</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel movement this frame in notches (y: away from the user is positive).</summary>
    public Vector2 MouseScroll { get; set; }

    /// <summary>False when the host has no mouse; the mouse position then means nothing.</summary>
    public bool MousePresent { get; set; } = true;

    public void SetKey(Key key, bool held)
    {
        if (KeyInfo.IsValid(key)) _keys[(int)key] = held;
    }

    public bool IsKeyHeld(Key key) => KeyInfo.IsValid(key) && _keys[(int)key];

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtonCount) _buttons[button] = held;
    }

    public bool IsMouseButtonHeld(int button) => (uint)button < MouseButtonCount && _buttons[button];

    /// <summary>Reports a finger now on the screen; a canceled one is reported once more and then dropped.</summary>
    public void AddTouch(int fingerId, Vector2 position, bool canceled = false) =>
        _touches.Add(new TouchContact(fingerId, position, canceled));

    public IReadOnlyList<TouchContact> Touches => _touches;

    internal void BeginCapture()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        _touches.Clear();
        Array.Clear(_padAxes);
        Array.Clear(_padButtons);
        GamepadPresent = false;
        MouseDelta = Vector2.Zero;
        MouseScroll = Vector2.Zero;
    }

    internal bool KeyAt(int index) => _keys[index];
}
