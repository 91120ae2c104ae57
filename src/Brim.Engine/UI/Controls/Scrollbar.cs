using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// A handle that slides along its parent's rectangle: <see cref="Value"/> 0 to 1 is where it stands, <see cref="Size"/>
/// 0 to 1 how much of the track it covers. Dragging the handle moves it with the pointer; pressing the track away
/// from the handle brings the handle's middle to the pointer.
/// </summary>
public sealed class Scrollbar : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    public sealed class ScrollEvent : UIEvent<float>;

    [SerializeField] private RectTransform? handleRect;
    [SerializeField] private SlideDirection direction;
    [SerializeField] private float value;
    [SerializeField] private float size = 0.2f;
    [SerializeField] private int numberOfSteps;

    private ScrollEvent _onValueChanged = new();
    private float _grabOffset;
    private bool _dragging;

    public ScrollEvent onValueChanged
    {
        get => _onValueChanged;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _onValueChanged = value;
        }
    }

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; ShowValue(); } }

    public SlideDirection Direction { get => direction; set { direction = value; ShowValue(); } }

    /// <summary>Where the handle stands, 0 to 1, rounded to the steps when there are any.</summary>
    public float Value { get => Stepped(value); set => Set(value, notify: true); }

    /// <summary>The handle's share of the track, 0 to 1.</summary>
    public float Size
    {
        get => size;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (size == value) return;
            size = value;
            ShowValue();
        }
    }

    /// <summary>Distinct values the handle can take; 0 or 1 for any.</summary>
    public int NumberOfSteps { get => numberOfSteps; set { numberOfSteps = Math.Max(0, value); Set(this.value, notify: true); } }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowValue();
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        base.OnDisable();
    }

    protected internal override void OnRectTransformDimensionsChange() => ShowValue();

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Primary || !IsInteractable() || handleRect is null) return;
        var axis = direction.Axis();
        _grabOffset = RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.Position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.Position, out var inHandle)
                ? SlideDirections.Get(inHandle - handleRect.Rect.Center, axis)
                : 0f;
        Follow(eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData) =>
        _dragging = eventData.Button == PointerButton.Primary && IsActiveAndEnabled && IsInteractable();

    public void OnDrag(PointerEventData eventData)
    {
        if (_dragging && IsInteractable()) Follow(eventData.Position);
    }

    private void Follow(Vector2 screenPoint)
    {
        if (handleRect?.Parent is not RectTransform track) return;
        var axis = direction.Axis();
        var length = SlideDirections.Get(track.Rect.Size, axis);
        var free = length * (1f - size);
        if (free <= 0f) return;
        // The handle's start edge sits where the pointer is, less the grab point and half the handle.
        var grab = _grabOffset + length * size * 0.5f;
        var f = SlideDirections.Fraction(track, screenPoint, axis, grab) * length / free;
        if (float.IsNaN(f)) return;
        f = Math.Clamp(f, 0f, 1f);
        Set(direction.Reversed() ? 1f - f : f, notify: true);
    }

    private float Stepped(float v) => numberOfSteps > 1 ? MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1) : v;

    private void Set(float input, bool notify)
    {
        var before = Value;
        value = Math.Clamp(float.IsNaN(input) ? 0f : input, 0f, 1f);
        ShowValue();
        if (notify && Value != before) _onValueChanged.Invoke(Value);
    }

    private void ShowValue()
    {
        if (handleRect is null) return;
        var axis = direction.Axis();
        var start = Value * (1f - size);
        if (direction.Reversed()) start = 1f - start - size;
        handleRect.AnchorMin = SlideDirections.With(Vector2.Zero, axis, start);
        handleRect.AnchorMax = SlideDirections.With(Vector2.One, axis, start + size);
    }
}
