using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Brim.Engine.Raylib;

/// <summary>
/// Moves what raylib gathered since the previous frame (it polls the window at the end of each frame's drawing)
/// into the engine's input feed: key edges, typed text, the pointer and the wheel.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (MouseButton Raylib, PointerButton Engine)[] Buttons =
    [
        (MouseButton.Left, PointerButton.Primary),
        (MouseButton.Right, PointerButton.Secondary),
        (MouseButton.Middle, PointerButton.Middle),
    ];

    // raylib queues presses but not releases, so the keys reported down are watched until they come up.
    private readonly List<KeyboardKey> _held = new();
    private readonly StringBuilder _typed = new();
    private Vector2? _pointer;

    public void Feed()
    {
        FeedKeys();
        FeedText();
        FeedPointer();
    }

    private void FeedKeys()
    {
        for (var key = (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed())
        {
            var code = KeyMap.ToKeyCode(key);
            if (code == KeyCode.None || _held.Contains(key)) continue;
            _held.Add(key);
            InputFeed.KeyDown(code);
        }
        // Keys let go while another window had the focus never report their release; losing the focus lets go of all.
        var focused = Raylib_cs.Raylib.IsWindowFocused();
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (focused && Raylib_cs.Raylib.IsKeyDown(_held[i])) continue;
            InputFeed.KeyUp(KeyMap.ToKeyCode(_held[i]));
            _held.RemoveAt(i);
        }
    }

    private void FeedText()
    {
        Span<char> utf16 = stackalloc char[2];
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (!Rune.TryCreate(c, out var rune) || Rune.IsControl(rune)) continue;
            _typed.Append(utf16[..rune.EncodeToUtf16(utf16)]);
        }
        if (_typed.Length == 0) return;
        InputFeed.Text(_typed.ToString());
        _typed.Clear();
    }

    private void FeedPointer()
    {
        var position = Raylib_cs.Raylib.GetMousePosition();
        if (_pointer != position)
        {
            _pointer = position;
            InputFeed.PointerMoved(position);
        }
        foreach (var (raylib, engine) in Buttons)
        {
            if (Raylib_cs.Raylib.IsMouseButtonPressed(raylib)) InputFeed.PointerDown(engine);
            if (Raylib_cs.Raylib.IsMouseButtonReleased(raylib)) InputFeed.PointerUp(engine);
        }
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) InputFeed.Scroll(wheel);
    }
}
