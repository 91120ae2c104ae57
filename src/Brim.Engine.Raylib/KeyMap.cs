/*
 * Translates raylib key numbers into the engine's key codes through an array indexed by the raylib
 * number. Build fills that array once, when the type is initialised, and ToKeyCode afterwards only
 * reads it, so a lookup is a range check and one array access. The check casts to uint, so a
 * negative key turns into a huge number and yields KeyCode.None instead of indexing out of range.
 * RaylibInput translates a key both when it goes down and when it comes up, and relies on getting
 * the same code each time.
 */
using Raylib_cs;

namespace Brim.Engine.Raylib;

/// <summary>raylib's keys under the engine's key numbers.</summary>
internal static class KeyMap
{
    // raylib numbers keys below 349 (the keyboard menu key is its highest).
    private const int RaylibKeyLimit = 349;

    /// <summary>
    /// An exception in Build would surface as a TypeInitializationException at the first lookup and
    /// at each later one.
    /// </summary>
    private static readonly KeyCode[] Codes = Build();

    /// <summary>The engine's code of a raylib key; <see cref="KeyCode.None"/> for keys the engine has no number for.</summary>
    public static KeyCode ToKeyCode(KeyboardKey key) => (uint)key < RaylibKeyLimit ? Codes[(int)key] : KeyCode.None;

    /// <summary>
    /// Fills runs of consecutive keys by offset and the rest from a list of pairs.
    /// </summary>
    private static KeyCode[] Build()
    {
        // Slots that nothing below fills keep the enum's zero value, which RaylibInput must see as
        // KeyCode.None to skip the key.
        var codes = new KeyCode[RaylibKeyLimit];
        // The offset from the first key carries over, so C, two after A, becomes KeyCode.A + 2;
        // this needs both enums to number the run consecutively in the same order.
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++) codes[(int)k] = KeyCode.A + (k - KeyboardKey.A);
        for (var k = KeyboardKey.Zero; k <= KeyboardKey.Nine; k++) codes[(int)k] = KeyCode.Alpha0 + (k - KeyboardKey.Zero);
        for (var k = KeyboardKey.Kp0; k <= KeyboardKey.Kp9; k++) codes[(int)k] = KeyCode.Keypad0 + (k - KeyboardKey.Kp0);
        // Function keys beyond F12 stay unmapped.
        for (var k = KeyboardKey.F1; k <= KeyboardKey.F12; k++) codes[(int)k] = KeyCode.F1 + (k - KeyboardKey.F1);
        (KeyboardKey Key, KeyCode Code)[] named =
        [
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.CapsLock, KeyCode.CapsLock),
            (KeyboardKey.ScrollLock, KeyCode.ScrollLock),
            (KeyboardKey.NumLock, KeyCode.Numlock),
            (KeyboardKey.PrintScreen, KeyCode.Print),
            (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod),
            (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply),
            (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.LeftSuper, OperatingSystem.IsMacOS() ? KeyCode.LeftCommand : KeyCode.LeftWindows),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.RightSuper, OperatingSystem.IsMacOS() ? KeyCode.RightCommand : KeyCode.RightWindows),
            (KeyboardKey.KeyboardMenu, KeyCode.Menu),
        ];
        // A key numbered 349 or higher would throw here, so RaylibKeyLimit must grow with any such
        // addition; a pair for a key already filled replaces its code.
        foreach (var (key, code) in named) codes[(int)key] = code;
        return codes;
    }
}
