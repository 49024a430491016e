using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// The per-frame input snapshot the game reads: named axes, keys, mouse and touches. It is taken from
/// <see cref="Source"/> at the start of every frame; "down" and "up" flags hold for exactly that frame.
/// With no source every query answers as if no device were present.
/// </summary>
public sealed class Input
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseXAxis = "Mouse X";
    public const string MouseYAxis = "Mouse Y";
    public const string MouseScrollAxis = "Mouse ScrollWheel";

    /// <summary>Finger id of the touch made from the mouse when <see cref="SimulateTouchWithMouse"/> is on.</summary>
    public const int MouseFingerId = 0;

    private readonly InputFrame _frame = new();
    private readonly bool[] _held = new bool[KeyInfo.Count];
    private readonly bool[] _down = new bool[KeyInfo.Count];
    private readonly bool[] _up = new bool[KeyInfo.Count];
    private readonly bool[] _buttonHeld = new bool[InputFrame.MouseButtonCount];
    private readonly bool[] _buttonDown = new bool[InputFrame.MouseButtonCount];
    private readonly bool[] _buttonUp = new bool[InputFrame.MouseButtonCount];
    private readonly TouchTracker _touches = new();
    private readonly float[] _padAxes = new float[GamepadInfo.AxisCount];
    private readonly bool[] _padHeld = new bool[GamepadInfo.ButtonCount];
    private readonly bool[] _padDown = new bool[GamepadInfo.ButtonCount];
    private readonly List<InputAxis> _axisList = new();
    private readonly Dictionary<string, InputAxis> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedAxes = new(StringComparer.Ordinal);
    private Log? _log;
    private bool _anyHeld;
    private bool _anyDown;

    public Input()
    {
        var h = InputAxis.FromKeys(Horizontal, new[] { Key.D, Key.RightArrow }, new[] { Key.A, Key.LeftArrow });
        h.Gamepad = GamepadAxis.LeftX;
        DefineAxis(h);
        var v = InputAxis.FromKeys(Vertical, new[] { Key.W, Key.UpArrow }, new[] { Key.S, Key.DownArrow });
        v.Gamepad = GamepadAxis.LeftY;
        DefineAxis(v);
        var mx = InputAxis.FromMouse(MouseXAxis, AxisKind.MouseX);
        mx.Gamepad = GamepadAxis.RightX;
        DefineAxis(mx);
        var my = InputAxis.FromMouse(MouseYAxis, AxisKind.MouseY);
        my.Gamepad = GamepadAxis.RightY;
        DefineAxis(my);
        DefineAxis(InputAxis.FromMouse(MouseScrollAxis, AxisKind.MouseScroll));
    }

    /// <summary>The devices; null means none (all axes 0, nothing held, no touches).</summary>
    public IInputSource? Source { get; set; }

    /// <summary>When no real finger is down, the held left mouse button counts as a touch (finger <see cref="MouseFingerId"/>).</summary>
    public bool SimulateTouchWithMouse { get; set; }

    /// <summary>Frames captured so far.</summary>
    public long FrameCount { get; private set; }

    // ---------------------------------------------------------------- axes

    /// <summary>Adds an axis or replaces the one of the same name.</summary>
    public void DefineAxis(InputAxis axis)
    {
        if (_axes.TryGetValue(axis.Name, out var old)) _axisList.Remove(old);
        _axes[axis.Name] = axis;
        _axisList.Add(axis);
    }

    public InputAxis? FindAxis(string name) => _axes.GetValueOrDefault(name);

    /// <summary>The smoothed value of a named axis, −1..1 for key axes; 0 (and one warning) for an unknown name.</summary>
    public float GetAxis(string axisName) => Axis(axisName)?.Value ?? 0f;

    /// <summary>The unsmoothed value: −1, 0 or 1 for key axes; the same as <see cref="GetAxis"/> for mouse axes.</summary>
    public float GetAxisRaw(string axisName) => Axis(axisName)?.RawValue ?? 0f;

    private InputAxis? Axis(string axisName)
    {
        if (_axes.TryGetValue(axisName, out var axis)) return axis;
        if (_log != null && _warnedAxes.Add(axisName)) _log.Warning($"Input axis \"{axisName}\" is not defined; it reads 0.");
        return null;
    }

    // ---------------------------------------------------------------- keys

    public bool GetKey(Key key) => KeyInfo.IsValid(key) && _held[(int)key];

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => KeyInfo.IsValid(key) && _down[(int)key];

    /// <summary>The key was released in this frame.</summary>
    public bool GetKeyUp(Key key) => KeyInfo.IsValid(key) && _up[(int)key];

    public bool AnyKey => _anyHeld;
    public bool AnyKeyDown => _anyDown;

    // ---------------------------------------------------------------- mouse

    /// <summary>0 left, 1 right, 2 middle, 3 and 4 side buttons.</summary>
    public bool GetMouseButton(int button) => (uint)button < InputFrame.MouseButtonCount && _buttonHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < InputFrame.MouseButtonCount && _buttonDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < InputFrame.MouseButtonCount && _buttonUp[button];

    /// <summary>Pixels from the lower-left corner of the screen.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Movement since the previous frame in pixels, up positive.</summary>
    public Vector2 MouseDelta { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    public bool MousePresent { get; private set; }

    // ---------------------------------------------------------------- gamepad

    /// <summary>A gamepad is plugged in; one that is plugged in later shows from its first frame.</summary>
    public bool GamepadPresent { get; private set; }

    /// <summary>A stick or trigger, with deflections inside the dead zone read as 0.</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        if ((uint)axis >= GamepadInfo.AxisCount) return 0f;
        float v = _padAxes[(int)axis];
        return MathF.Abs(v) < GamepadInfo.DeadZone ? 0f : v;
    }

    public bool GetGamepadButton(GamepadButton button) => (uint)button < GamepadInfo.ButtonCount && _padHeld[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => (uint)button < GamepadInfo.ButtonCount && _padDown[(int)button];

    // ---------------------------------------------------------------- touches

    /// <summary>Fingers of this frame, counting those that lifted or were canceled since the previous one.</summary>
    public int TouchCount => _touches.Touches.Count;

    public Touch GetTouch(int index)
    {
        var list = _touches.Touches;
        if ((uint)index >= (uint)list.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {list.Count} touches this frame.");
        return list[index];
    }

    public IReadOnlyList<Touch> Touches => _touches.Touches;

    // ---------------------------------------------------------------- the frame

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    internal void BeginFrame(Runtime runtime)
    {
        _log = runtime.Log;
        FrameCount++;
        _frame.BeginCapture();
        var source = Source;
        if (source != null)
        {
            try
            {
                source.Capture(_frame);
            }
            catch (Exception e)
            {
                runtime.Log.Error($"Input source failed; this frame reads no input: {e.Message}");
                _frame.BeginCapture();
            }
        }

        _anyHeld = _anyDown = false;
        for (int k = 1; k < _held.Length; k++)
        {
            bool now = _frame.KeyAt(k), before = _held[k];
            _held[k] = now;
            _down[k] = now && !before;
            _up[k] = !now && before;
            _anyHeld |= now;
            _anyDown |= _down[k];
        }
        for (int b = 0; b < _buttonHeld.Length; b++)
        {
            bool now = _frame.IsMouseButtonHeld(b), before = _buttonHeld[b];
            _buttonHeld[b] = now;
            _buttonDown[b] = now && !before;
            _buttonUp[b] = !now && before;
            _anyHeld |= now;
            _anyDown |= _buttonDown[b];
        }

        GamepadPresent = source != null && _frame.GamepadPresent;
        for (int a = 0; a < _padAxes.Length; a++) _padAxes[a] = GamepadPresent ? _frame.GetGamepadAxis((GamepadAxis)a) : 0f;
        for (int b = 0; b < _padHeld.Length; b++)
        {
            bool now = GamepadPresent && _frame.IsGamepadButtonHeld((GamepadButton)b), before = _padHeld[b];
            _padHeld[b] = now;
            _padDown[b] = now && !before;
            _anyHeld |= now;
            _anyDown |= _padDown[b];
        }

        MousePresent = source != null && _frame.MousePresent;
        MousePosition = Finite(_frame.MousePosition) ? _frame.MousePosition : MousePosition;
        // A device that reports a movement that is not a number moved nothing.
        MouseDelta = MousePresent && Finite(_frame.MouseDelta) ? _frame.MouseDelta : Vector2.Zero;
        MouseScrollDelta = MousePresent && Finite(_frame.MouseScroll) ? _frame.MouseScroll : Vector2.Zero;

        if (SimulateTouchWithMouse && MousePresent && _frame.Touches.Count == 0 && _buttonHeld[0])
            _frame.AddTouch(MouseFingerId, MousePosition);
        _touches.Update(_frame.Touches);

        float dt = runtime.Time.UnscaledDeltaTime;
        for (int i = 0; i < _axisList.Count; i++) _axisList[i].Update(this, dt);
    }
}
