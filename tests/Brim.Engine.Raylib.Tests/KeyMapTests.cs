/*
 * Checks KeyMap's translation from raylib keys to engine key codes in three ways: sample pairs,
 * uniqueness across the desktop keys, and values outside the enum.
 */
using Raylib_cs;

namespace Brim.Engine.Raylib.Tests;

public sealed class KeyMapTests
{
    [Theory]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape, 27)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return, 13)]
    [InlineData(KeyboardKey.Backspace, KeyCode.Backspace, 8)]
    [InlineData(KeyboardKey.A, KeyCode.A, 97)]
    [InlineData(KeyboardKey.Z, KeyCode.Z, 122)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0, 48)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9, 57)]
    [InlineData(KeyboardKey.Kp7, KeyCode.Keypad7, 263)]
    [InlineData(KeyboardKey.F12, KeyCode.F12, 293)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow, 273)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow, 276)]
    [InlineData(KeyboardKey.Delete, KeyCode.Delete, 127)]
    [InlineData(KeyboardKey.Space, KeyCode.Space, 32)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.LeftShift, 304)]
    public void Raylib_keys_take_the_engine_numbers(KeyboardKey key, KeyCode expected, int number)
    {
        Assert.Equal(expected, KeyMap.ToKeyCode(key));
        // Pins the number as well as the name, so renumbering a KeyCode member fails here even
        // though the comparison above would still pass.
        Assert.Equal(number, (int)KeyMap.ToKeyCode(key));
    }

    [Fact]
    public void Every_key_of_a_desktop_keyboard_has_a_number_and_no_two_share_one()
    {
        // Takes the keys from raylib's own enum, so newly added ones are covered too. Null is no
        // key, and the other four exclusions are Android keys.
        var desktopKeys = Enum.GetValues<KeyboardKey>()
            .Where(k => k is not (KeyboardKey.Null or KeyboardKey.Back or KeyboardKey.Menu or KeyboardKey.VolumeUp or KeyboardKey.VolumeDown))
            .ToArray();
        var codes = desktopKeys.Select(KeyMap.ToKeyCode).ToArray();

        // Needed beside the uniqueness check, which a single unmapped key would pass.
        Assert.DoesNotContain(KeyCode.None, codes);
        Assert.Equal(codes.Length, codes.Distinct().Count());
    }

    [Fact]
    public void Keys_outside_raylib_s_range_have_no_number()
    {
        // One value below and one far above the range must give None instead of throwing.
        Assert.Equal(KeyCode.None, KeyMap.ToKeyCode((KeyboardKey)(-1)));
        Assert.Equal(KeyCode.None, KeyMap.ToKeyCode((KeyboardKey)100_000));
    }
}
