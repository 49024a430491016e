/*
 * Checks RaylibInputSource.ToRaylib in two ways: a sweep over the Key enum proves that no key is
 * unmapped or shared, and a few fixed pairs prove that keys land on the right counterpart, which
 * uniqueness alone would not show.
 */
using Evosaur.Desktop.InputDevices;
using Evosaur.Engine;
using Raylib_cs;

namespace Evosaur.Desktop.Tests;

public sealed class RaylibKeyMapTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var seen = new Dictionary<KeyboardKey, Key>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var rl = RaylibInputSource.ToRaylib(key);
            Assert.True(rl != KeyboardKey.Null, $"{key} has no raylib key");
            // The dictionary is keyed by the raylib key, so a second engine key reaching the same
            // one is caught and both are named.
            Assert.False(seen.TryGetValue(rl, out var other), $"{key} and {other} both map to {rl}");
            seen[rl] = key;
        }
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit7, KeyboardKey.Seven)]
    [InlineData(Key.Keypad1, KeyboardKey.Kp1)]
    [InlineData(Key.Keypad2, KeyboardKey.Kp2)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.LeftArrow, KeyboardKey.Left)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    public void Ranges_line_up(Key key, KeyboardKey expected) => Assert.Equal(expected, RaylibInputSource.ToRaylib(key));
}
