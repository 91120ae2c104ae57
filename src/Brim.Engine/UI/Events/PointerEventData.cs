using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// One pointer button's state as the event system tracks it across frames. Positions are screen pixels from the
/// bottom-left corner, y up (UI world space), so they go straight into hit tests and rect-transform conversions.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    internal PointerEventData(EventSystem eventSystem, PointerButton button) : base(eventSystem) => Button = button;

    public PointerButton Button { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>How far the pointer moved since the previous frame, y up.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The wheel's movement this frame: y is positive when scrolled away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Presses in quick succession on the same object: 2 on a double click.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Real time of the latest press, in seconds since start.</summary>
    public float ClickTime { get; internal set; }

    /// <summary>Whether a drag has begun with this press.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>While false, a drag begins on the first movement instead of after the event system's threshold.</summary>
    public bool UseDragThreshold { get; set; }

    /// <summary>A release over the pressed object still counts as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The object that took the press (its down or click handler), until the release.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that took the previous press: a quick press on it again is a double click.</summary>
    internal SceneObject? LastPress { get; set; }

    /// <summary>The object the press hit, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that would be or is dragged by this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object under the pointer: the topmost graphic hit.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The topmost graphic under the pointer this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }

    /// <summary>The topmost graphic under the pointer when the button went down.</summary>
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>True while the button is held.</summary>
    public bool IsPressed { get; internal set; }
}
