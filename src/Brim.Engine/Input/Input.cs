using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// The frame's key and pointer input, as the window backend fed it before the frame began. Every answer holds for
/// the whole frame. Pointer positions are screen pixels with the origin at the top left and y growing downwards,
/// as in the draw list.
/// </summary>
public static class Input
{
    private static InputState State => EngineRuntime.Current.Input;

    /// <summary>True while the key is held down.</summary>
    public static bool GetKey(KeyCode key) => State.IsHeld((int)key);

    /// <summary>True in the frame in which the key went down, even if it also came up before the frame began.</summary>
    public static bool GetKeyDown(KeyCode key) => State.WentDown((int)key);

    /// <summary>True in the frame in which the key came up.</summary>
    public static bool GetKeyUp(KeyCode key) => State.WentUp((int)key);

    /// <summary>
    /// The characters typed for this frame, in order; empty when none were. Editing keys (Backspace, Return) are not
    /// in it: read them as keys.
    /// </summary>
    public static string InputString => State.Text;

    public static Vector2 PointerPosition => State.PointerPosition;

    /// <summary>How far the pointer moved since the previous frame.</summary>
    public static Vector2 PointerDelta => State.PointerDelta;

    public static bool GetPointer(PointerButton button) => State.IsHeld(Code(button));

    public static bool GetPointerDown(PointerButton button) => State.WentDown(Code(button));

    public static bool GetPointerUp(PointerButton button) => State.WentUp(Code(button));

    /// <summary>The wheel's movement this frame: y is positive when scrolled away from the user (up).</summary>
    public static Vector2 ScrollDelta => State.ScrollDelta;

    /// <summary>1 while the primary pointer is down, and in the frame it was lifted; otherwise 0.</summary>
    public static int TouchCount =>
        GetPointer(PointerButton.Primary) || GetPointerDown(PointerButton.Primary) || GetPointerUp(PointerButton.Primary) ? 1 : 0;

    /// <summary>
    /// The primary pointer as a touch. A press and release between two frames reports <see cref="TouchPhase.Began"/>;
    /// its release shows in <see cref="GetPointerUp"/>.
    /// </summary>
    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame.");
        var phase = GetPointerDown(PointerButton.Primary) ? TouchPhase.Began
            : GetPointerUp(PointerButton.Primary) ? TouchPhase.Ended
            : PointerDelta == Vector2.Zero ? TouchPhase.Stationary
            : TouchPhase.Moved;
        return new Touch(0, PointerPosition, PointerDelta, phase);
    }

    internal static int Code(PointerButton button) => (int)KeyCode.Mouse0 + (int)button;
}
