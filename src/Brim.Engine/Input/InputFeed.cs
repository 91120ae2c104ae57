using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// Where the window backend reports input, on the main thread. What it reports (during its frame start, or at any
/// time between frames) is applied in order when the next frame begins, after the backend's frame start and before
/// any component runs; the backend never starts or ends input frames itself.
/// </summary>
/// <remarks>
/// Reporting a key that is already down again (a keyboard's auto-repeat) changes nothing. Pointer buttons are also
/// the key codes <see cref="KeyCode.Mouse0"/> to <see cref="KeyCode.Mouse2"/>. A touch screen reports its single
/// touch as the pointer's position and its primary button.
/// </remarks>
public static class InputFeed
{
    private static InputState State
    {
        get
        {
            var runtime = EngineRuntime.Current;
            runtime.AssertMainThread();
            return runtime.Input;
        }
    }

    public static void KeyDown(KeyCode key) => State.Press((int)key);

    public static void KeyUp(KeyCode key) => State.Release((int)key);

    /// <summary>Characters the user typed, as the system composed them (shifted, accented, from an input method).</summary>
    public static void Text(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        State.Type(text);
    }

    /// <summary>The pointer is now at this position, in screen pixels from the top left.</summary>
    public static void PointerMoved(Vector2 position) => State.MovePointer(position);

    public static void PointerDown(PointerButton button) => State.Press(Input.Code(button));

    public static void PointerUp(PointerButton button) => State.Release(Input.Code(button));

    /// <summary>Wheel movement; several reports within one frame add up.</summary>
    public static void Scroll(Vector2 delta) => State.Scroll(delta);
}
