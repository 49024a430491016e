/*
 * Numbers the keys and gives the bounds for using those numbers as array indexes. Input,
 * InputFrame and ScriptedInput size their per-key arrays by KeyInfo.Count, and slot 0 belongs to
 * None.
 */
namespace Evosaur.Engine;

/// <summary>Keyboard keys the game can ask about; hosts map their own key codes onto these.</summary>
public enum Key
{
    None = 0,

    /// <summary>
    /// Values run on from None without gaps, so A is 1, Z is 26 and Digit0 is 27; inserting a key
    /// shifts those after it.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,

    UpArrow, DownArrow, LeftArrow, RightArrow,

    Space, Escape, Enter, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    CapsLock, ScrollLock, NumLock, PrintScreen, Pause,

    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper, Menu,

    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    Quote, Comma, Minus, Period, Slash, Semicolon, Equals, LeftBracket, Backslash, RightBracket, BackQuote,
}

internal static class KeyInfo
{
    /// <summary>One past the highest key value; sizes per-key state arrays.</summary>
    public static readonly int Count = ComputeCount();

    private static int ComputeCount()
    {
        int max = 0;
        foreach (var k in Enum.GetValues<Key>()) max = Math.Max(max, (int)k);
        return max + 1;
    }

    /// <summary>
    /// The unsigned cast turns negative values into huge ones, so one comparison rejects both ends.
    /// </summary>
    public static bool IsValid(Key key) => (uint)key < (uint)Count && key != Key.None;
}
