using System.Numerics;

namespace Brim.Engine.Tests.Events;

/// <summary>
/// A canvas of 800 x 600 pixels with a raycaster and the event system, and a pointer driven between frames. Points
/// are given as the UI sees them (bottom-left origin, y up) and fed to the input flipped, as a window reports them.
/// </summary>
public abstract class PointerTest : UiTest
{
    protected PointerTest() => Canvas = BuildCanvas();

    protected Canvas Canvas { get; private set; }

    protected EventSystem Events => EventSystem.Current;

    /// <summary>Starts a fresh engine whose frames last <paramref name="frameSeconds"/>, with a new canvas.</summary>
    protected void RestartWithFrames(double frameSeconds)
    {
        Restart(s => s with { FixedFrameDelta = frameSeconds });
        Screen.SetSize(800, 600);
        Canvas = BuildCanvas();
    }

    /// <summary>A child with an image that the pointer can hit.</summary>
    protected static Image Box(Component parent, string name, Vector2 size, Vector2 position = default) =>
        Child(parent, name, size, position).SceneObject.AddComponent<Image>();

    protected static void Feed(Vector2 point) => InputFeed.PointerMoved(new Vector2(point.X, 600 - point.Y));

    protected void MoveTo(Vector2 point)
    {
        Feed(point);
        RunFrames(1);
    }

    protected void Press(Vector2 point)
    {
        Feed(point);
        InputFeed.PointerDown(PointerButton.Primary);
        RunFrames(1);
    }

    protected void Release(Vector2 point)
    {
        Feed(point);
        InputFeed.PointerUp(PointerButton.Primary);
        RunFrames(1);
    }

    /// <summary>Down and up between two frames, as a quick tap arrives.</summary>
    protected void Tap(Vector2 point)
    {
        Feed(point);
        InputFeed.PointerDown(PointerButton.Primary);
        InputFeed.PointerUp(PointerButton.Primary);
        RunFrames(1);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, and holds there.</summary>
    protected void DragHeld(Vector2 from, Vector2 to, int steps = 1)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
    }

    private Canvas BuildCanvas()
    {
        var canvas = MakeCanvas();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        _ = EventSystem.Current;
        return canvas;
    }
}

/// <summary>Writes every pointer event it handles to the <see cref="Journal"/> under its object's name.</summary>
public sealed class PointerProbe : ScriptComponent,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public void OnPointerEnter(PointerEventData eventData) => Note("Enter");
    public void OnPointerExit(PointerEventData eventData) => Note("Exit");
    public void OnPointerDown(PointerEventData eventData) => Note("Down");
    public void OnPointerUp(PointerEventData eventData) => Note("Up");
    public void OnPointerClick(PointerEventData eventData) => Note("Click");
    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag");
    public void OnDrag(PointerEventData eventData) => Note("Drag");
    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag");
    public void OnScroll(PointerEventData eventData) => Note("Scroll");

    private void Note(string what) => Journal.Record(SceneObject.Name, what);
}
