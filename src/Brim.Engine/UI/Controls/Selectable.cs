namespace Brim.Engine;

/// <summary>How a control shows its state.</summary>
public enum SelectableTransition
{
    None,
    /// <summary>The target graphic is tinted with the state's colour.</summary>
    ColorTint,
}

/// <summary>The state a control shows, from the pointer, the selection and whether it takes input.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// Base of the controls: whether it takes input (its own flag and the canvas groups above it), its state under
/// the pointer, and the colour tint of its target graphic for each state.
/// </summary>
/// <remarks>
/// The tint goes to <see cref="Graphic.StateTint"/>, not to the graphic's colour, and changes at once: no fade,
/// so a frame shows exactly the state the input left.
/// </remarks>
public abstract class Selectable : UIBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private SelectableTransition transition = SelectableTransition.ColorTint;
    [SerializeField] private Graphic? targetGraphic;
    [SerializeField] private Color normalColor = Color.White;
    [SerializeField] private Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    [SerializeField] private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    [SerializeField] private Color selectedColor = new(0.96f, 0.96f, 0.96f);
    [SerializeField] private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SerializeField] private float colorMultiplier = 1f;

    private bool _pointerInside, _pointerDown, _selected;

    /// <summary>The control's own switch; a canvas group above it can still make it non-interactable.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) _pointerDown = false;
            ShowState();
        }
    }

    public SelectableTransition Transition { get => transition; set { transition = value; ShowState(); } }

    /// <summary>The graphic the tint goes to; a control without one uses the graphic on its own object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (ReferenceEquals(targetGraphic, value)) return;
            if (IsAlive(targetGraphic)) targetGraphic.StateTint = Color.White;
            targetGraphic = value;
            ShowState();
        }
    }

    public Color NormalColor { get => normalColor; set { normalColor = value; ShowState(); } }
    public Color HighlightedColor { get => highlightedColor; set { highlightedColor = value; ShowState(); } }
    public Color PressedColor { get => pressedColor; set { pressedColor = value; ShowState(); } }
    public Color SelectedColor { get => selectedColor; set { selectedColor = value; ShowState(); } }
    public Color DisabledColor { get => disabledColor; set { disabledColor = value; ShowState(); } }

    /// <summary>Scales every state colour: above 1 brightens them.</summary>
    public float ColorMultiplier { get => colorMultiplier; set { colorMultiplier = value; ShowState(); } }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _selected ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>True while the control takes input: its own flag and every canvas group above it allow it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.InteractableAt(Transform);

    protected bool IsPointerInside => _pointerInside;

    protected bool IsPointerDown => _pointerDown;

    protected internal override void Awake()
    {
        base.Awake();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ShowState();

    protected internal override void OnDisable()
    {
        _pointerInside = _pointerDown = _selected = false;
        if (IsAlive(targetGraphic)) targetGraphic.StateTint = Color.White;
    }

    protected internal override void OnCanvasGroupChanged() => ShowState();

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ShowState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ShowState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Primary || !IsInteractable()) return;
        _pointerDown = true;
        ShowState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Primary) return;
        _pointerDown = false;
        ShowState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        ShowState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        ShowState();
    }

    private void ShowState()
    {
        if (!IsActiveAndEnabled || !IsAlive(targetGraphic)) return;
        if (transition != SelectableTransition.ColorTint)
        {
            targetGraphic.StateTint = Color.White;
            return;
        }
        var c = CurrentState switch
        {
            SelectionState.Highlighted => highlightedColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Selected => selectedColor,
            SelectionState.Disabled => disabledColor,
            _ => normalColor,
        };
        targetGraphic.StateTint = new Color(c.R * colorMultiplier, c.G * colorMultiplier, c.B * colorMultiplier, c.A * colorMultiplier);
    }
}
