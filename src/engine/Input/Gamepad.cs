namespace Evosaur.Engine;

/// <summary>Sticks and triggers of a gamepad, −1..1 (triggers 0..1); stick y is up positive.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Gamepad buttons by position, whatever the labels on a given pad.</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public static class GamepadInfo
{
    public const int AxisCount = 6;
    public const int ButtonCount = 14;

    /// <summary>Stick deflection below this reads as centred.</summary>
    public const float DeadZone = 0.2f;
}
