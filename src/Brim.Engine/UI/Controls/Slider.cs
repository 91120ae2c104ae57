using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill rectangle that grows from the
/// start edge and a handle at the value's place. Pressing or dragging over the track sets the value under the
/// pointer; a press on the handle keeps the point where it was grabbed.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public sealed class SliderEvent : UIEvent<float>;

    [SerializeField] private RectTransform? fillRect;
    [SerializeField] private RectTransform? handleRect;
    [SerializeField] private SlideDirection direction;
    [SerializeField] private float minValue;
    [SerializeField] private float maxValue = 1f;
    [SerializeField] private bool wholeNumbers;
    [SerializeField] private float value;

    private SliderEvent _onValueChanged = new();
    private float _grabOffset;

    public SliderEvent onValueChanged
    {
        get => _onValueChanged;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _onValueChanged = value;
        }
    }

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; ShowValue(); } }

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; ShowValue(); } }

    public SlideDirection Direction { get => direction; set { direction = value; ShowValue(); } }

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, notify: true); } }

    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, notify: true); } }

    /// <summary>When set, the value is always rounded to a whole number.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, notify: true); } }

    /// <summary>The value, kept within the range (and whole when <see cref="WholeNumbers"/> is set).</summary>
    public float Value { get => value; set => Set(value, notify: true); }

    /// <summary>The value as a fraction of the range: 0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(value, notify: false);
    }

    protected internal override void OnRectTransformDimensionsChange() => ShowValue();

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Primary || !IsInteractable()) return;
        _grabOffset = handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.Position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.Position, out var inHandle)
                ? SlideDirections.Get(inHandle - handleRect.Rect.Center, direction.Axis())
                : 0f;
        Follow(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Primary && IsActiveAndEnabled && IsInteractable()) Follow(eventData.Position);
    }

    /// <summary>The area a press maps onto: the handle's parent, else the fill's, else the slider's own rectangle.</summary>
    private RectTransform Track =>
        handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform ?? RectTransform;

    private void Follow(Vector2 screenPoint)
    {
        var f = SlideDirections.Fraction(Track, screenPoint, direction.Axis(), _grabOffset);
        if (float.IsNaN(f)) return;
        f = Math.Clamp(f, 0f, 1f);
        NormalizedValue = direction.Reversed() ? 1f - f : f;
    }

    private void Set(float input, bool notify)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var v = Math.Clamp(float.IsNaN(input) ? lo : input, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        ShowValue();
        if (notify && changed) _onValueChanged.Invoke(v);
    }

    private void ShowValue()
    {
        var axis = direction.Axis();
        var n = NormalizedValue;
        var reversed = direction.Reversed();
        if (fillRect is not null)
        {
            fillRect.AnchorMin = SlideDirections.With(Vector2.Zero, axis, reversed ? 1f - n : 0f);
            fillRect.AnchorMax = SlideDirections.With(Vector2.One, axis, reversed ? 1f : n);
        }
        if (handleRect is not null)
        {
            var at = reversed ? 1f - n : n;
            handleRect.AnchorMin = SlideDirections.With(Vector2.Zero, axis, at);
            handleRect.AnchorMax = SlideDirections.With(Vector2.One, axis, at);
        }
    }
}
