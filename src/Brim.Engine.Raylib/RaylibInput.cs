using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Brim.Engine.Raylib;

/// <summary>
/// Moves what raylib gathered since the previous frame (it polls the window at the end of each frame's drawing)
/// into the engine's input feed: key edges, typed text, the pointer and its clicks, and the wheel.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// How far one notch of the wheel scrolls, in pixels: about three lines of text, as desktop systems scroll. raylib
    /// reports notches, and a list that moved one pixel per notch would barely move.
    /// </summary>
    public const float NotchDistance = 96f;

    private static readonly (MouseButton Raylib, PointerButton Engine, int X11)[] Buttons =
    [
        (MouseButton.Left, PointerButton.Primary, 1),
        (MouseButton.Right, PointerButton.Secondary, 3),
        (MouseButton.Middle, PointerButton.Middle, 2),
    ];

    private readonly X11ButtonWatch? _clicks;

    // raylib queues presses but not releases, so the keys reported down are watched until they come up.
    private readonly List<KeyboardKey> _held = new();
    private readonly StringBuilder _typed = new();
    private Vector2? _pointer;

    /// <param name="clicks">The server's own count of clicks, for those that raylib's poll folds away; null where there is none.</param>
    public RaylibInput(X11ButtonWatch? clicks) => _clicks = clicks;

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
        _clicks?.Poll();
        foreach (var (raylib, engine, x11) in Buttons)
        {
            var pressed = Raylib_cs.Raylib.IsMouseButtonPressed(raylib);
            var released = Raylib_cs.Raylib.IsMouseButtonReleased(raylib);
            if (pressed || released || Raylib_cs.Raylib.IsMouseButtonDown(raylib))
            {
                _clicks?.Forget(x11);
                if (pressed) InputFeed.PointerDown(engine);
                if (released) InputFeed.PointerUp(engine);
            }
            else if (_clicks?.TakeClick(x11) == true && Raylib_cs.Raylib.IsCursorOnScreen())
            {
                // Pressed and let go within one poll: both edges in this frame, which the event system makes a click of.
                InputFeed.PointerDown(engine);
                InputFeed.PointerUp(engine);
            }
        }
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) InputFeed.Scroll(wheel * NotchDistance);
    }
}
