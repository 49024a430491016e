namespace Evosaur.Engine;

public enum AxisKind
{
    /// <summary>Two sets of keys pulling towards +1 and −1, smoothed.</summary>
    Keys,
    /// <summary>Horizontal mouse movement × sensitivity.</summary>
    MouseX,
    /// <summary>Vertical mouse movement (up positive) × sensitivity.</summary>
    MouseY,
    /// <summary>Wheel notches × sensitivity.</summary>
    MouseScroll,
}

/// <summary>
/// A named input axis. A key axis moves towards its target (+1, −1, or 0 when no key or both sides are
/// held) at <see cref="Sensitivity"/> units per second, falls back to 0 at <see cref="Gravity"/> units
/// per second, and with <see cref="Snap"/> jumps to 0 first when the direction reverses. Time is the
/// frame's unscaled delta, so axes respond while the game is paused.
/// </summary>
public sealed class InputAxis
{
    private readonly Key[] _positive;
    private readonly Key[] _negative;

    private InputAxis(string name, AxisKind kind, Key[] positive, Key[] negative, float gravity, float sensitivity, bool snap)
    {
        Name = name;
        Kind = kind;
        _positive = positive;
        _negative = negative;
        Gravity = gravity;
        Sensitivity = sensitivity;
        Snap = snap;
    }

    public string Name { get; }
    public AxisKind Kind { get; }
    public float Gravity { get; set; }
    public float Sensitivity { get; set; }
    public bool Snap { get; set; }
    public bool Invert { get; set; }
    /// <summary>A gamepad axis that drives this axis too: a stick outside its dead zone wins over the keys.</summary>
    public GamepadAxis? Gamepad { get; set; }

    /// <summary>Units per second a fully deflected gamepad axis adds to a mouse axis.</summary>
    public float GamepadSpeed { get; set; } = 150f;

    public IReadOnlyList<Key> PositiveKeys => _positive;
    public IReadOnlyList<Key> NegativeKeys => _negative;

    /// <summary>The smoothed value of the current frame.</summary>
    public float Value { get; private set; }

    /// <summary>The unsmoothed value of the current frame.</summary>
    public float RawValue { get; private set; }

    public static InputAxis FromKeys(string name, Key[] positive, Key[] negative,
        float gravity = 3f, float sensitivity = 3f, bool snap = true) =>
        new(name, AxisKind.Keys, (Key[])positive.Clone(), (Key[])negative.Clone(), gravity, sensitivity, snap);

    public static InputAxis FromMouse(string name, AxisKind kind, float sensitivity = 0.1f)
    {
        if (kind == AxisKind.Keys) throw new ArgumentException("Use FromKeys for a key axis.", nameof(kind));
        return new(name, kind, Array.Empty<Key>(), Array.Empty<Key>(), 0f, sensitivity, false);
    }

    internal void Update(Input input, float dt)
    {
        float sign = Invert ? -1f : 1f;
        switch (Kind)
        {
            case AxisKind.Keys:
                float target = (AnyHeld(input, _positive) ? 1f : 0f) - (AnyHeld(input, _negative) ? 1f : 0f);
                target *= sign;
                RawValue = target;
                float v = Value;
                if (Snap && target != 0f && v != 0f && MathF.Sign(target) != MathF.Sign(v)) v = 0f;
                Value = target != 0f ? MoveTowards(v, target, Sensitivity * dt) : MoveTowards(v, 0f, Gravity * dt);
                if (Gamepad is { } keyPad && input.GetGamepadAxis(keyPad) is var stick && stick != 0f) Value = RawValue = stick * sign;
                break;
            case AxisKind.MouseX:
                RawValue = Value = (input.MouseDelta.X * Sensitivity + Pad(input, dt)) * sign;
                break;
            case AxisKind.MouseY:
                RawValue = Value = (input.MouseDelta.Y * Sensitivity + Pad(input, dt)) * sign;
                break;
            default:
                RawValue = Value = input.MouseScrollDelta.Y * Sensitivity * sign;
                break;
        }
    }

    private float Pad(Input input, float dt) => Gamepad is { } pad ? input.GetGamepadAxis(pad) * GamepadSpeed * dt : 0f;

    internal void Reset() => Value = RawValue = 0f;

    private static bool AnyHeld(Input input, Key[] keys)
    {
        foreach (var k in keys)
            if (input.GetKey(k)) return true;
        return false;
    }

    private static float MoveTowards(float value, float target, float maxStep)
    {
        if (!(maxStep > 0f)) return value;
        float d = target - value;
        return MathF.Abs(d) <= maxStep ? target : value + MathF.Sign(d) * maxStep;
    }
}
