using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// Turns the frame's pointer and key input into UI events, once per frame from its update: it hit-tests every
/// enabled <see cref="GraphicRaycaster"/>, sends enter and exit as the pointer moves between objects, down, up and
/// click for each pointer button, the drag sequence once the pointer moved past <see cref="DragThreshold"/>, the
/// wheel, and keeps the selected object that reads the keyboard.
/// </summary>
/// <remarks>
/// One event system serves the running engine: the first enabled one; a raycaster makes one on its own object when
/// there is none. Mouse and touch both arrive as the input's pointer (a touch is the primary button). A button that
/// went down and came up between two frames gives down, up and click in that frame.
/// </remarks>
public sealed class EventSystem : ScriptComponent
{
    private const float DoubleClickSeconds = 0.3f;
    private const int ButtonCount = 3;

    private static EventSystem? _current;

    [SerializeField] private int dragThreshold = 10;

    private readonly List<SceneObject> _hovered = new();
    private PointerEventData[]? _pointers;
    private BaseEventData? _selectionData;
    private SceneObject? _selected;
    private bool _selecting;

    /// <summary>The event system in use, made (on an object of its own) when there is none.</summary>
    public static EventSystem Current
    {
        get
        {
            if (_current is not null && IsAlive(_current)) return _current;
            _current = null;
            var made = new SceneObject(nameof(EventSystem)).AddComponent<EventSystem>();
            return _current ?? made;
        }
    }

    /// <summary>Pixels the pointer must move from where it went down before a drag begins.</summary>
    public int DragThreshold { get => dragThreshold; set => dragThreshold = Math.Max(0, value); }

    /// <summary>The object that gets the keyboard (an input field being edited), or null.</summary>
    public SceneObject? CurrentSelected => IsAlive(_selected) ? _selected : null;

    /// <summary>True when the pointer is over a graphic that raycasts.</summary>
    public bool IsPointerOverObject => Pointer(PointerButton.Primary).PointerEnter is not null;

    /// <summary>The tracked state of one pointer button.</summary>
    public PointerEventData Pointer(PointerButton button) => Pointers[(int)button];

    private PointerEventData[] Pointers => _pointers ??=
        [new(this, PointerButton.Primary), new(this, PointerButton.Secondary), new(this, PointerButton.Middle)];

    private BaseEventData SelectionData => _selectionData ??= new BaseEventData(this);

    /// <summary>Selects an object (deselecting the previous one); null selects nothing.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (_selecting || ReferenceEquals(CurrentSelected, target)) return;
        _selecting = true;
        try
        {
            var previous = CurrentSelected;
            _selected = target;
            var data = SelectionData;
            data.Reset();
            EventRouting.Execute<IDeselectHandler, BaseEventData>(previous, data, static (h, d) => h.OnDeselect(d));
            data.Reset();
            EventRouting.Execute<ISelectHandler, BaseEventData>(target, data, static (h, d) => h.OnSelect(d));
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>The topmost graphic of every enabled raycaster under the screen point (bottom-left origin, y up).</summary>
    public static RaycastResult RaycastAll(Vector2 screenPoint)
    {
        RaycastResult best = default;
        var raycasters = GraphicRaycaster.All;
        for (var i = 0; i < raycasters.Count; i++)
        {
            var hit = raycasters[i].Raycast(screenPoint);
            if (hit.IsValid && hit.IsInFrontOf(best)) best = hit;
        }
        return best;
    }

    protected internal override void OnEnable()
    {
        if (_current is null || !IsAlive(_current)) _current = this;
        else if (!ReferenceEquals(_current, this)) EngineLog.Warning($"A second event system on '{SceneObject.Name}' is ignored: one serves the engine.");
    }

    protected internal override void OnDisable()
    {
        if (!ReferenceEquals(_current, this)) return;
        _current = null;
        ReleaseAll();
    }

    protected internal override void Update()
    {
        if (!ReferenceEquals(_current, this)) return;
        var raw = Input.PointerPosition;
        var point = new Vector2(raw.X, Screen.Height - raw.Y);
        var rawDelta = Input.PointerDelta;
        var delta = new Vector2(rawDelta.X, -rawDelta.Y);
        var hit = RaycastAll(point);

        var pointers = Pointers;
        for (var i = 0; i < pointers.Length; i++)
        {
            var data = pointers[i];
            data.Position = point;
            data.Delta = delta;
            data.PointerCurrentRaycast = hit;
        }
        UpdateHover(pointers[0], hit.SceneObject);
        for (var i = 0; i < pointers.Length; i++) ProcessButton(pointers[i], hit);
        ProcessScroll(pointers[0], hit.SceneObject);

        if (CurrentSelected is { } selected)
        {
            var data = SelectionData;
            data.Reset();
            EventRouting.Execute<IUpdateSelectedHandler, BaseEventData>(selected, data, static (h, d) => h.OnUpdateSelected(d));
        }
    }

    private void ProcessButton(PointerEventData data, in RaycastResult hit)
    {
        var button = data.Button;
        var down = Input.GetPointerDown(button);
        var up = Input.GetPointerUp(button);
        // Both edges in one frame: the button's held state tells which came last.
        if (down && up && Input.GetPointer(button))
        {
            Release(data, hit.SceneObject);
            Press(data, hit);
        }
        else
        {
            if (down) Press(data, hit);
            if (data.IsPressed) Drag(data);
            if (up) Release(data, hit.SceneObject);
        }
    }

    private void Press(PointerEventData data, in RaycastResult hit)
    {
        var target = hit.SceneObject;
        data.Reset();
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        data.RawPointerPress = target;

        if (data.Button == PointerButton.Primary)
        {
            var selectable = EventRouting.HandlerOf<ISelectHandler>(target);
            if (!ReferenceEquals(selectable, CurrentSelected)) SetSelected(selectable);
        }

        var pressed = EventRouting.ExecuteHierarchy<IPointerDownHandler, PointerEventData>(target, data, static (h, d) => h.OnPointerDown(d))
            ?? EventRouting.HandlerOf<IPointerClickHandler>(target);
        var now = Time.UnscaledSinceStart;
        data.ClickCount = pressed is not null && ReferenceEquals(pressed, data.LastPress) && now - data.ClickTime < DoubleClickSeconds
            ? data.ClickCount + 1
            : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.LastPress = pressed;

        data.PointerDrag = EventRouting.HandlerOf<IDragHandler>(target);
        EventRouting.Execute<IInitializePotentialDragHandler, PointerEventData>(data.PointerDrag, data,
            static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null) return;
        var began = false;
        if (!data.Dragging)
        {
            var threshold = (float)dragThreshold;
            var moved = (data.Position - data.PressPosition).LengthSquared();
            if (data.UseDragThreshold ? moved < threshold * threshold : data.Delta == Vector2.Zero) return;
            data.Dragging = true;
            began = true;
            EventRouting.Execute<IBeginDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            // A drag of another object takes the press over: no click will follow.
            if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
            {
                EventRouting.Execute<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (began || data.Delta != Vector2.Zero)
            EventRouting.Execute<IDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private static void Release(PointerEventData data, SceneObject? over)
    {
        if (!data.IsPressed) return;
        data.IsPressed = false;
        var pressed = data.PointerPress;
        EventRouting.Execute<IPointerUpHandler, PointerEventData>(pressed, data, static (h, d) => h.OnPointerUp(d));
        if (pressed is not null && data.EligibleForClick && ReferenceEquals(EventRouting.HandlerOf<IPointerClickHandler>(over), pressed))
            EventRouting.Execute<IPointerClickHandler, PointerEventData>(pressed, data, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging)
            EventRouting.Execute<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.Dragging = false;
        data.EligibleForClick = false;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.PointerPress = null;
    }

    private static void ProcessScroll(PointerEventData data, SceneObject? over)
    {
        var scroll = Input.ScrollDelta;
        data.ScrollDelta = scroll;
        if (scroll == Vector2.Zero || over is null) return;
        data.Reset();
        EventRouting.ExecuteHierarchy<IScrollHandler, PointerEventData>(over, data, static (h, d) => h.OnScroll(d));
    }

    /// <summary>Exits the objects the pointer left (innermost first) and enters those it came over (outermost last).</summary>
    private void UpdateHover(PointerEventData data, SceneObject? target)
    {
        data.PointerEnter = target;
        for (var i = 0; i < _hovered.Count;)
        {
            var o = _hovered[i];
            if (IsAlive(o) && target is not null && target.Transform.IsChildOf(o.Transform))
            {
                i++;
                continue;
            }
            _hovered.RemoveAt(i);
            EventRouting.Execute<IPointerExitHandler, PointerEventData>(o, data, static (h, d) => h.OnPointerExit(d));
        }
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (_hovered.Contains(o)) break;
            _hovered.Add(o);
            EventRouting.Execute<IPointerEnterHandler, PointerEventData>(o, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    /// <summary>Ends presses, drags and hovering, so that no object is left pressed when the event system goes away.</summary>
    private void ReleaseAll()
    {
        if (_pointers is null) return;
        foreach (var data in _pointers) Release(data, null);
        UpdateHover(_pointers[0], null);
    }
}
