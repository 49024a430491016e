using System.Globalization;
using Evosaur.Engine;

/// <summary>
/// The desktop player's settings: volumes, window mode, mouse look, input mode and key bindings. Kept in the store
/// under keys of their own ("Settings.…"), saved at every change; a stored value that cannot be read, or lies out
/// of range, falls back to its default with a warning. One per world: <c>runtime.GetSystem&lt;GameSettings&gt;()</c>.
/// </summary>
public sealed class GameSettings : IEngineSystem
{
    public const string Prefix = "Settings.";
    public const string MusicVolumeKey = Prefix + "MusicVolume";
    public const string EffectsVolumeKey = Prefix + "EffectsVolume";
    public const string FullscreenKey = Prefix + "Fullscreen";
    public const string MouseSensitivityKey = Prefix + "MouseSensitivity";
    public const string InvertLookKey = Prefix + "InvertLook";
    public const string InputModeKey = Prefix + "InputMode";
    public const string WaterReflectionKey = Prefix + "WaterReflection";
    public const string KeyPrefix = Prefix + "Key.";

    public const int DefaultMusicVolume = 80;
    public const int DefaultEffectsVolume = 100;
    public const int DefaultMouseSensitivity = 100;
    public const int MinMouseSensitivity = 20;
    public const int MaxMouseSensitivity = 300;

    /// <summary>Pixels a side of the lakes' mirror: the standard one and the sharp one.</summary>
    public const int StandardReflection = 128;
    public const int SharpReflection = 256;

    /// <summary>The actions that take a key, in the order the settings panel lists them.</summary>
    public static readonly string[] Actions = { "Forward", "Back", "Left", "Right", "Attack", "Eat", "Growl", "Sleep" };

    /// <summary>What each action shows in the settings panel.</summary>
    public static readonly string[] ActionNames = { "前进", "后退", "左转", "右转", "撕咬", "进食", "吼叫", "休息" };

    public static readonly Key[] DefaultKeys = { Key.W, Key.S, Key.A, Key.D, Key.J, Key.E, Key.G, Key.R };

    /// <summary>Keys the host keeps for itself: pause, fullscreen, screenshot.</summary>
    public static readonly Key[] Reserved = { Key.Escape, Key.F11, Key.F12, Key.Enter, Key.LeftAlt, Key.RightAlt };

    private readonly Runtime _runtime;
    private readonly Key[] _keys = (Key[])DefaultKeys.Clone();
    private int _music = DefaultMusicVolume;
    private int _effects = DefaultEffectsVolume;
    private bool _fullscreen;
    private int _sensitivity = DefaultMouseSensitivity;
    private bool _invert;
    private InputMode _inputMode = InputMode.Keyboard;
    private bool _sharpReflection;

    public GameSettings(Runtime runtime)
    {
        _runtime = runtime;
        Load();
        ApplyToInput();
        // Touch play from an earlier session; a host option may have asked for it as well.
        if (_inputMode == InputMode.Joystick) runtime.Input.SimulateTouchWithMouse = true;
    }

    /// <summary>Mouse speed of the look axes at 100 %, the engine's own default.</summary>
    public const float BaseMouseAxisSensitivity = 0.1f;

    /// <summary>Raised after any setting changed.</summary>
    public event Action? Changed;

    /// <summary>Music volume, 0 to 100.</summary>
    public int MusicVolume { get => _music; set => SetInt(ref _music, MusicVolumeKey, Math.Clamp(value, 0, 100)); }

    /// <summary>Effects volume (clicks, steps, bites), 0 to 100.</summary>
    public int EffectsVolume { get => _effects; set => SetInt(ref _effects, EffectsVolumeKey, Math.Clamp(value, 0, 100)); }

    public bool Fullscreen { get => _fullscreen; set => SetBool(ref _fullscreen, FullscreenKey, value); }

    /// <summary>Mouse look speed in percent of the normal speed, 20 to 300.</summary>
    public int MouseSensitivity
    {
        get => _sensitivity;
        set => SetInt(ref _sensitivity, MouseSensitivityKey, Math.Clamp(value, MinMouseSensitivity, MaxMouseSensitivity));
    }

    /// <summary>The factor mouse look movement is multiplied by (1 is normal).</summary>
    public float MouseLookScale => _sensitivity / 100f;

    /// <summary>Pulling the mouse back looks up instead of down.</summary>
    public bool InvertLook { get => _invert; set => SetBool(ref _invert, InvertLookKey, value); }

    /// <summary>Pixels a side of the lakes' mirror, <see cref="StandardReflection"/> or <see cref="SharpReflection"/>.</summary>
    public int WaterReflection
    {
        get => _sharpReflection ? SharpReflection : StandardReflection;
        set => SetBool(ref _sharpReflection, WaterReflectionKey, value >= SharpReflection);
    }

    /// <summary>Keyboard and mouse, or the on-screen touch controls.</summary>
    public InputMode InputMode
    {
        get => _inputMode;
        set
        {
            if (!Enum.IsDefined(value) || value == _inputMode) return;
            _inputMode = value;
            Store.SetInt(InputModeKey, (int)value);
            Commit();
        }
    }

    /// <summary>The key bound to <paramref name="action"/> (one of <see cref="Actions"/>); <see cref="Key.None"/> for an unknown action.</summary>
    public Key KeyFor(string action)
    {
        int i = Array.IndexOf(Actions, action);
        return i < 0 ? Key.None : _keys[i];
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. A key another action holds is swapped with it, so
    /// no action is left without a key; reserved keys are refused.
    /// </summary>
    public bool Bind(string action, Key key)
    {
        int i = Array.IndexOf(Actions, action);
        if (i < 0 || key == Key.None || !Enum.IsDefined(key) || Array.IndexOf(Reserved, key) >= 0) return false;
        int other = Array.IndexOf(_keys, key);
        if (other == i) return true;
        if (other >= 0)
        {
            _keys[other] = _keys[i];
            Store.SetString(KeyPrefix + Actions[other], _keys[other].ToString());
        }
        _keys[i] = key;
        Store.SetString(KeyPrefix + Actions[i], key.ToString());
        Commit();
        return true;
    }

    /// <summary>Every setting back to its default, saved.</summary>
    public void ResetToDefaults()
    {
        _music = DefaultMusicVolume;
        _effects = DefaultEffectsVolume;
        _fullscreen = false;
        _sensitivity = DefaultMouseSensitivity;
        _invert = false;
        _inputMode = InputMode.Keyboard;
        _sharpReflection = false;
        Array.Copy(DefaultKeys, _keys, _keys.Length);
        foreach (var k in Store.Keys.Where(k => k.StartsWith(Prefix, StringComparison.Ordinal)).ToArray()) Store.DeleteKey(k);
        Commit();
    }

    /// <summary>A key's name as the panel shows it.</summary>
    public static string KeyLabel(Key key) => key switch
    {
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.UpArrow => "↑",
        Key.DownArrow => "↓",
        Key.LeftArrow => "←",
        Key.RightArrow => "→",
        Key.Space => "空格",
        Key.None => "—",
        _ => key.ToString(),
    };

    private KeyValueStore Store => _runtime.Store;

    private void Load()
    {
        _music = ReadInt(MusicVolumeKey, DefaultMusicVolume, 0, 100);
        _effects = ReadInt(EffectsVolumeKey, DefaultEffectsVolume, 0, 100);
        _fullscreen = ReadInt(FullscreenKey, 0, 0, 1) == 1;
        _sensitivity = ReadInt(MouseSensitivityKey, DefaultMouseSensitivity, MinMouseSensitivity, MaxMouseSensitivity);
        _invert = ReadInt(InvertLookKey, 0, 0, 1) == 1;
        _inputMode = (InputMode)ReadInt(InputModeKey, (int)InputMode.Keyboard, (int)InputMode.Keyboard, (int)InputMode.Joystick);
        _sharpReflection = ReadInt(WaterReflectionKey, 0, 0, 1) == 1;
        for (int i = 0; i < Actions.Length; i++)
        {
            var name = KeyPrefix + Actions[i];
            if (!Store.HasKey(name)) continue;
            var text = Store.GetString(name, "");
            if (Enum.TryParse<Key>(text, ignoreCase: false, out var k) && !int.TryParse(text, out _) && Enum.IsDefined(k)
                && k != Key.None && Array.IndexOf(Reserved, k) < 0)
                _keys[i] = k;
            else
                Warn(name, text, DefaultKeys[i].ToString());
        }
        if (_keys.Distinct().Count() != _keys.Length)
        {
            _runtime.Log.Warning("设置中有两个动作绑定了同一个按键，按键绑定恢复默认。");
            Array.Copy(DefaultKeys, _keys, _keys.Length);
        }
    }

    private int ReadInt(string key, int fallback, int min, int max)
    {
        if (!Store.HasKey(key)) return fallback;
        int v = Store.GetInt(key, int.MinValue);
        if (v != int.MinValue && v >= min && v <= max) return v;
        Warn(key, v == int.MinValue ? Store.GetString(key, "?") : v.ToString(CultureInfo.InvariantCulture), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private void Warn(string key, string value, string fallback) =>
        _runtime.Log.Warning($"设置 {key} 的值 \"{value}\" 无效，改用默认值 {fallback}。");

    private void SetInt(ref int field, string key, int value)
    {
        if (field == value) return;
        field = value;
        Store.SetInt(key, value);
        Commit();
    }

    private void SetBool(ref bool field, string key, bool value)
    {
        if (field == value) return;
        field = value;
        Store.SetInt(key, value ? 1 : 0);
        Commit();
    }

    /// <summary>
    /// Puts the look speed, the inverted look and the movement keys into the engine's input axes, which player
    /// control and the camera read; the arrow keys keep moving as well.
    /// </summary>
    private void ApplyToInput()
    {
        var input = _runtime.Input;
        foreach (var name in new[] { Input.MouseXAxis, Input.MouseYAxis })
            if (input.FindAxis(name) is { } axis) axis.Sensitivity = BaseMouseAxisSensitivity * MouseLookScale;
        if (input.FindAxis(Input.MouseYAxis) is { } y) y.Invert = _invert;
        Rebind(input, Input.Horizontal, KeyFor("Right"), Key.RightArrow, KeyFor("Left"), Key.LeftArrow);
        Rebind(input, Input.Vertical, KeyFor("Forward"), Key.UpArrow, KeyFor("Back"), Key.DownArrow);
    }

    private static void Rebind(Input input, string name, Key plus, Key plusArrow, Key minus, Key minusArrow)
    {
        var old = input.FindAxis(name);
        if (old == null || old.Kind != AxisKind.Keys) return;
        var axis = InputAxis.FromKeys(name, new[] { plus, plusArrow }, new[] { minus, minusArrow }, old.Gravity, old.Sensitivity, old.Snap);
        axis.Invert = old.Invert;
        axis.Gamepad = old.Gamepad;
        axis.GamepadSpeed = old.GamepadSpeed;
        input.DefineAxis(axis);
    }

    private void Commit()
    {
        ApplyToInput();
        // The play scene lays its controls out for this mode when it is next built.
        _runtime.Input.SimulateTouchWithMouse = _inputMode == InputMode.Joystick;
        Store.Save();
        Changed?.Invoke();
    }
}
