using System.Numerics;

namespace Brim.Engine;

/// <summary>How a scroll view's content may move past the edges of its viewport.</summary>
public enum ScrollMovementType
{
    /// <summary>Anywhere.</summary>
    Unrestricted,
    /// <summary>Past the edges while dragged, with growing resistance, then back.</summary>
    Elastic,
    /// <summary>Never past the edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: its <see cref="Content"/> moves under its <see cref="Viewport"/> when dragged or scrolled with the
/// wheel, along the axes whose flag is set, and keeps moving after a drag with <see cref="Inertia"/>. Dragging up moves
/// the content up (its anchored y grows), dragging left moves it left (its anchored x becomes negative).
/// </summary>
/// <remarks>
/// The flags, the movement type and the content are read at every use, so a change shows on the next drag or frame.
/// Switching the component off stops a drag or glide in progress; switching it on again does not resume it.
/// Inertia and the elastic return run on <see cref="Time.UnscaledDeltaTime"/>: the UI keeps moving while the game's
/// time is scaled or paused, and the deceleration is per second, so it is the same at any frame rate.
/// </remarks>
public sealed class ScrollRect : UIBehaviour,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public sealed class ScrollRectEvent : UIEvent<Vector2>;

    // Below this speed in pixels per second a glide counts as stopped.
    private const float RestSpeed = 1f;

    [SerializeField] private RectTransform? content;
    [SerializeField] private RectTransform? viewport;
    [SerializeField] private bool horizontal = true;
    [SerializeField] private bool vertical = true;
    [SerializeField] private ScrollMovementType movementType = ScrollMovementType.Elastic;
    [SerializeField] private float elasticity = 0.1f;
    [SerializeField] private bool inertia = true;
    [SerializeField] private float decelerationRate = 0.135f;
    [SerializeField] private float scrollSensitivity = 1f;
    [SerializeField] private Scrollbar? horizontalScrollbar;
    [SerializeField] private Scrollbar? verticalScrollbar;

    private readonly Action<float> _fromHorizontalBar;
    private readonly Action<float> _fromVerticalBar;
    private ScrollRectEvent _onValueChanged = new();
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _lastPosition;
    private Rect _lastContentBounds, _lastViewBounds;
    private Scrollbar? _hookedHorizontal, _hookedVertical;

    public ScrollRect()
    {
        _fromHorizontalBar = v => SetNormalized(v, 0);
        _fromVerticalBar = v => SetNormalized(v, 1);
    }

    /// <summary>Raised with <see cref="NormalizedPosition"/> in every frame the content or the view moved or changed size.</summary>
    public ScrollRectEvent onValueChanged
    {
        get => _onValueChanged;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _onValueChanged = value;
        }
    }

    /// <summary>The rectangle that moves; a child of the viewport.</summary>
    public RectTransform? Content { get => content; set => content = value; }

    /// <summary>The visible area; without one, the scroll view's own rectangle.</summary>
    public RectTransform? Viewport { get => viewport; set => viewport = value; }

    public bool Horizontal { get => horizontal; set => horizontal = value; }

    public bool Vertical { get => vertical; set => vertical = value; }

    public ScrollMovementType MovementType { get => movementType; set => movementType = value; }

    /// <summary>Seconds, roughly, that an elastic return takes.</summary>
    public float Elasticity { get => elasticity; set => elasticity = value; }

    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>The share of its speed a glide keeps after one second: 0 stops at once, 1 never slows.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = Math.Clamp(value, 0f, 1f); }

    /// <summary>Pixels the content moves per unit of wheel movement.</summary>
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }

    public Scrollbar? HorizontalScrollbar { get => horizontalScrollbar; set { horizontalScrollbar = value; HookScrollbars(); } }

    public Scrollbar? VerticalScrollbar { get => verticalScrollbar; set { verticalScrollbar = value; HookScrollbars(); } }

    /// <summary>The content's speed in pixels per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    /// <summary>The rectangle the content scrolls under.</summary>
    public RectTransform ViewRect => IsAlive(viewport) ? viewport : RectTransform;

    /// <summary>Where the view stands over the content on each axis: 0 at the left or bottom end, 1 at the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(value, 0); }

    public float VerticalNormalizedPosition { get => Normalized(1); set => SetNormalized(value, 1); }

    /// <summary>Ends a glide or elastic return in progress.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    protected internal override void OnEnable()
    {
        HookScrollbars();
        if (IsAlive(content)) _lastPosition = content.AnchoredPosition;
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
        HookScrollbars();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Primary) _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Primary || !IsActiveAndEnabled || !IsAlive(content)) return;
        // From where the press began, so the distance of the drag threshold is not lost: the content stays under the finger.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, out _pointerStart)) return;
        _contentStart = content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Primary || !IsActiveAndEnabled || !IsAlive(content)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var pointer)) return;
        var position = _contentStart + (pointer - _pointerStart);
        if (movementType != ScrollMovementType.Unrestricted)
        {
            var offset = Offset(position - content.AnchoredPosition);
            position += offset;
            if (movementType == ScrollMovementType.Elastic)
            {
                var view = ViewRect.Rect.Size;
                position -= new Vector2(RubberBand(offset.X, view.X), RubberBand(offset.Y, view.Y));
            }
        }
        Place(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Primary) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsAlive(content)) return;
        // Toward the content's far end on each axis: right, and down (the wheel's y is positive away from the user).
        var amount = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        if (vertical && !horizontal)
        {
            if (MathF.Abs(amount.X) > MathF.Abs(amount.Y)) amount.Y = amount.X;
            amount.X = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(amount.Y) > MathF.Abs(amount.X)) amount.X = amount.Y;
            amount.Y = 0f;
        }
        var position = content.AnchoredPosition + new Vector2(-amount.X, amount.Y) * scrollSensitivity;
        if (movementType == ScrollMovementType.Clamped) position += Offset(position - content.AnchoredPosition);
        Place(position);
    }

    protected internal override void LateUpdate()
    {
        if (!IsAlive(content)) return;
        var dt = Time.UnscaledDeltaTime;
        var offset = Offset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++) position = Glide(position, offset, axis, dt);
            if (movementType == ScrollMovementType.Clamped) position += Offset(position - content.AnchoredPosition);
            Place(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            var measured = (content.AnchoredPosition - _lastPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
        }
        ReportChange();
    }

    private Vector2 Glide(Vector2 position, Vector2 offset, int axis, float dt)
    {
        var speed = SlideDirections.Get(_velocity, axis);
        var at = SlideDirections.Get(position, axis);
        var over = SlideDirections.Get(offset, axis);
        if (movementType == ScrollMovementType.Elastic && over != 0f)
        {
            at = Spring.Damp(at, at + over, ref speed, elasticity, dt);
        }
        else if (inertia)
        {
            speed *= MathF.Pow(decelerationRate, dt);
            if (MathF.Abs(speed) < RestSpeed) speed = 0f;
            at += speed * dt;
        }
        else
        {
            speed = 0f;
        }
        _velocity = SlideDirections.With(_velocity, axis, speed);
        return SlideDirections.With(position, axis, at);
    }

    private void ReportChange()
    {
        var contentBounds = ContentBounds();
        var viewBounds = ViewRect.Rect;
        var position = content!.AnchoredPosition;
        if (position == _lastPosition && contentBounds == _lastContentBounds && viewBounds == _lastViewBounds) return;
        _lastPosition = position;
        _lastContentBounds = contentBounds;
        _lastViewBounds = viewBounds;
        UpdateScrollbars(contentBounds, viewBounds);
        _onValueChanged.Invoke(NormalizedPosition);
    }

    private void UpdateScrollbars(Rect contentBounds, Rect viewBounds)
    {
        if (IsAlive(horizontalScrollbar))
        {
            horizontalScrollbar.Size = contentBounds.Width > 0f ? Math.Clamp(viewBounds.Width / contentBounds.Width, 0f, 1f) : 1f;
            horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (IsAlive(verticalScrollbar))
        {
            verticalScrollbar.Size = contentBounds.Height > 0f ? Math.Clamp(viewBounds.Height / contentBounds.Height, 0f, 1f) : 1f;
            verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    /// <summary>Moves the content along the axes whose flag is set.</summary>
    private void Place(Vector2 position)
    {
        var current = content!.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        content.AnchoredPosition = position;
    }

    /// <summary>
    /// The content's rectangle in the view's local space. Content smaller than the view counts as the view's size,
    /// grown around its pivot, so a short list rests at its top (pivot y 1) or left (pivot x 0).
    /// </summary>
    private Rect ContentBounds()
    {
        var c = content!;
        var view = ViewRect;
        if (!Matrix4x4.Invert(view.LocalToWorldMatrix, out var toView)) return default;
        var toViewSpace = c.LocalToWorldMatrix * toView;
        var r = c.Rect;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), toViewSpace);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), toViewSpace);
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var excess = view.Rect.Size - (max - min);
        var pivot = c.Pivot;
        if (excess.X > 0f)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1f - pivot.X);
        }
        if (excess.Y > 0f)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1f - pivot.Y);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to cover the view, on the axes that scroll.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (movementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        var bounds = ContentBounds();
        var view = ViewRect.Rect;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            var min = bounds.XMin + delta.X;
            var max = bounds.XMax + delta.X;
            if (min > view.XMin) offset.X = view.XMin - min;
            else if (max < view.XMax) offset.X = view.XMax - max;
        }
        if (vertical)
        {
            var min = bounds.YMin + delta.Y;
            var max = bounds.YMax + delta.Y;
            if (max < view.YMax) offset.Y = view.YMax - max;
            else if (min > view.YMin) offset.Y = view.YMin - min;
        }
        return offset;
    }

    /// <summary>How far an overshoot of <paramref name="over"/> shows: less and less of it the further it goes.</summary>
    private static float RubberBand(float over, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);

    private float Normalized(int axis)
    {
        if (!IsAlive(content)) return 0f;
        var bounds = ContentBounds();
        var view = ViewRect.Rect;
        var hidden = SlideDirections.Get(bounds.Size, axis) - SlideDirections.Get(view.Size, axis);
        var past = SlideDirections.Get(view.Min, axis) - SlideDirections.Get(bounds.Min, axis);
        if (hidden <= 0f) return past > 0f ? 1f : 0f;
        return past / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (!IsAlive(content)) return;
        var bounds = ContentBounds();
        var view = ViewRect.Rect;
        var hidden = SlideDirections.Get(bounds.Size, axis) - SlideDirections.Get(view.Size, axis);
        var targetMin = SlideDirections.Get(view.Min, axis) - value * hidden;
        var shift = targetMin - SlideDirections.Get(bounds.Min, axis);
        if (MathF.Abs(shift) < 0.01f) return;
        var position = content.AnchoredPosition;
        content.AnchoredPosition = SlideDirections.With(position, axis, SlideDirections.Get(position, axis) + shift);
    }

    /// <summary>Listens to the scrollbars set now (while enabled) and stops listening to those no longer set.</summary>
    private void HookScrollbars()
    {
        var live = IsActiveAndEnabled;
        Rehook(ref _hookedHorizontal, live ? horizontalScrollbar : null, _fromHorizontalBar);
        Rehook(ref _hookedVertical, live ? verticalScrollbar : null, _fromVerticalBar);
    }

    private static void Rehook(ref Scrollbar? hooked, Scrollbar? wanted, Action<float> listener)
    {
        if (ReferenceEquals(hooked, wanted)) return;
        if (IsAlive(hooked)) hooked.onValueChanged.RemoveListener(listener);
        hooked = IsAlive(wanted) ? wanted : null;
        hooked?.onValueChanged.AddListener(listener);
    }
}
