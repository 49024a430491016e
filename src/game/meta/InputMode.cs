/// <summary>Where look input comes from.</summary>
public enum InputMode
{
    /// <summary>The mouse axes.</summary>
    Keyboard = 0,

    /// <summary>The on-screen look area.</summary>
    Joystick = 1,
}
