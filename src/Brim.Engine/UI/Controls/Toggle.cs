namespace Brim.Engine;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>, and its <see cref="Graphic"/> (the check mark) is shown only
/// while it is on. In a <see cref="ToggleGroup"/>, turning one on turns the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UIEvent<bool>;

    [SerializeField] private bool toggledOn;
    [SerializeField] private Graphic? graphic;
    [SerializeField] private ToggleGroup? group;

    private ToggleEvent _onValueChanged = new();
    private ToggleGroup? _joined;

    public ToggleEvent onValueChanged
    {
        get => _onValueChanged;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _onValueChanged = value;
        }
    }

    public bool IsOn { get => toggledOn; set => Set(value, notify: true); }

    /// <summary>Shown while on, hidden (switched off) while off.</summary>
    public Graphic? Graphic { get => graphic; set { graphic = value; ShowValue(); } }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group = value;
            Join();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Join();
        ShowValue();
    }

    protected internal override void OnDisable()
    {
        _joined?.Leave(this);
        _joined = null;
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Primary || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !toggledOn;
    }

    private void Join()
    {
        var wanted = IsActiveAndEnabled && IsAlive(group) ? group : null;
        if (ReferenceEquals(_joined, wanted)) return;
        _joined?.Leave(this);
        _joined = wanted;
        _joined?.Join(this);
        if (toggledOn) _joined?.TurnedOn(this);
    }

    private void Set(bool value, bool notify)
    {
        if (toggledOn == value) return;
        // The last toggle on in a group that must keep one stays on.
        if (!value && _joined is { } g && !g.AllowSwitchOff && !g.AnyOtherOn(this)) return;
        toggledOn = value;
        ShowValue();
        if (value) _joined?.TurnedOn(this);
        if (notify) _onValueChanged.Invoke(value);
    }

    private void ShowValue()
    {
        if (IsAlive(graphic)) graphic.Enabled = toggledOn;
    }
}
