using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// Input written by a test: keys and buttons stay held until released, mouse movement adds up until the
/// next frame takes it, and fingers keep their ids from <see cref="BeginTouch(Vector2)"/> to
/// <see cref="EndTouch"/>. Every change shows in the frame that starts after it.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public bool Reported;
        public bool Lifting;
        public bool Canceling;
    }

    private readonly bool[] _keys = new bool[KeyInfo.Count];
    private readonly bool[] _tapKeys = new bool[KeyInfo.Count];
    private readonly bool[] _buttons = new bool[InputFrame.MouseButtonCount];
    private readonly bool[] _tapButtons = new bool[InputFrame.MouseButtonCount];
    private readonly List<Finger> _fingers = new();
    private readonly float[] _padAxes = new float[GamepadInfo.AxisCount];
    private readonly bool[] _padButtons = new bool[GamepadInfo.ButtonCount];
    private Vector2 _mouseDelta;
    private Vector2 _scroll;

    /// <summary>Makes a scripted source and installs it as the runtime's input.</summary>
    public static ScriptedInput AttachTo(Runtime runtime)
    {
        var s = new ScriptedInput();
        runtime.Input.Source = s;
        return s;
    }

    public Vector2 MousePosition { get; private set; }
    public bool MousePresent { get; set; } = true;

    // ---------------------------------------------------------------- keys and buttons

    public ScriptedInput Press(params Key[] keys)
    {
        foreach (var k in keys) Set(_keys, _tapKeys, (int)k, true);
        return this;
    }

    public ScriptedInput Release(params Key[] keys)
    {
        foreach (var k in keys) Set(_keys, _tapKeys, (int)k, false);
        return this;
    }

    /// <summary>Held for the next frame only: down in that frame, up in the one after.</summary>
    public ScriptedInput Tap(Key key)
    {
        if (!KeyInfo.IsValid(key)) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        _keys[(int)key] = true;
        _tapKeys[(int)key] = true;
        return this;
    }

    public ScriptedInput ReleaseAllKeys()
    {
        Array.Clear(_keys);
        Array.Clear(_tapKeys);
        return this;
    }

    public bool IsHeld(Key key) => KeyInfo.IsValid(key) && _keys[(int)key];

    public ScriptedInput PressMouse(int button = 0)
    {
        SetButton(button, true);
        return this;
    }

    public ScriptedInput ReleaseMouse(int button = 0)
    {
        SetButton(button, false);
        return this;
    }

    /// <summary>Held for the next frame only.</summary>
    public ScriptedInput ClickMouse(int button = 0)
    {
        SetButton(button, true);
        _tapButtons[button] = true;
        return this;
    }

    // ---------------------------------------------------------------- mouse movement

    /// <summary>Moves the pointer by <paramref name="delta"/> pixels (up positive).</summary>
    public ScriptedInput MoveMouse(Vector2 delta)
    {
        MousePosition += delta;
        _mouseDelta += delta;
        return this;
    }

    public ScriptedInput MoveMouse(float dx, float dy) => MoveMouse(new Vector2(dx, dy));

    /// <summary>Puts the pointer at <paramref name="position"/> (pixels from the lower-left), counting the jump as movement.</summary>
    public ScriptedInput SetMousePosition(Vector2 position) => MoveMouse(position - MousePosition);

    public ScriptedInput Scroll(float notches)
    {
        _scroll.Y += notches;
        return this;
    }

    // ---------------------------------------------------------------- gamepad

    /// <summary>Whether a gamepad is plugged in; setting an axis or a button plugs one in.</summary>
    public bool GamepadPresent { get; set; }

    public ScriptedInput SetGamepadAxis(GamepadAxis axis, float value)
    {
        GamepadPresent = true;
        _padAxes[(int)axis] = value;
        return this;
    }

    public ScriptedInput SetGamepadButton(GamepadButton button, bool held)
    {
        GamepadPresent = true;
        _padButtons[(int)button] = held;
        return this;
    }

    // ---------------------------------------------------------------- touches

    /// <summary>Puts a finger down with the lowest free id and returns that id.</summary>
    public int BeginTouch(Vector2 position)
    {
        int id = 0;
        while (FindFinger(id) != null) id++;
        return BeginTouch(id, position);
    }

    public int BeginTouch(int fingerId, Vector2 position)
    {
        if (FindFinger(fingerId) != null) throw new InvalidOperationException($"Finger {fingerId} is already down.");
        _fingers.Add(new Finger { Id = fingerId, Position = position });
        return fingerId;
    }

    public ScriptedInput MoveTouch(int fingerId, Vector2 position)
    {
        Need(fingerId).Position = position;
        return this;
    }

    /// <summary>Lifts the finger: it reads as ended in the next frame (after one frame as began if it was never seen).</summary>
    public ScriptedInput EndTouch(int fingerId)
    {
        Need(fingerId).Lifting = true;
        return this;
    }

    public ScriptedInput CancelTouch(int fingerId)
    {
        Need(fingerId).Canceling = true;
        return this;
    }

    public int FingerCount => _fingers.Count;

    // ---------------------------------------------------------------- capture

    public void Capture(InputFrame frame)
    {
        for (int k = 1; k < _keys.Length; k++)
        {
            if (!_keys[k]) continue;
            frame.SetKey((Key)k, true);
            if (_tapKeys[k]) _keys[k] = _tapKeys[k] = false;
        }
        for (int b = 0; b < _buttons.Length; b++)
        {
            if (!_buttons[b]) continue;
            frame.SetMouseButton(b, true);
            if (_tapButtons[b]) _buttons[b] = _tapButtons[b] = false;
        }

        frame.GamepadPresent = GamepadPresent;
        if (GamepadPresent)
        {
            for (int a = 0; a < _padAxes.Length; a++) frame.SetGamepadAxis((GamepadAxis)a, _padAxes[a]);
            for (int b = 0; b < _padButtons.Length; b++) frame.SetGamepadButton((GamepadButton)b, _padButtons[b]);
        }

        frame.MousePresent = MousePresent;
        frame.MousePosition = MousePosition;
        frame.MouseDelta = _mouseDelta;
        frame.MouseScroll = _scroll;
        _mouseDelta = Vector2.Zero;
        _scroll = Vector2.Zero;

        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            if (f.Lifting && f.Reported && !f.Canceling)
            {
                _fingers.RemoveAt(i--); // absent now: the engine reports it ended
                continue;
            }
            frame.AddTouch(f.Id, f.Position, f.Canceling);
            f.Reported = true;
            if (f.Canceling) _fingers.RemoveAt(i--);
        }
    }

    private Finger? FindFinger(int id)
    {
        foreach (var f in _fingers)
            if (f.Id == id) return f;
        return null;
    }

    private Finger Need(int id) => FindFinger(id) ?? throw new InvalidOperationException($"Finger {id} is not down.");

    private static void Set(bool[] held, bool[] tap, int index, bool value)
    {
        if (index <= 0 || index >= held.Length) throw new ArgumentOutOfRangeException(nameof(index), index, "Not a key.");
        held[index] = value;
        tap[index] = false;
    }

    private void SetButton(int button, bool held)
    {
        if ((uint)button >= InputFrame.MouseButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), button, $"Mouse buttons are 0 to {InputFrame.MouseButtonCount - 1}.");
        _buttons[button] = held;
        _tapButtons[button] = false;
    }
}
