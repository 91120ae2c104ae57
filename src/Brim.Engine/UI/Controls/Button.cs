namespace Brim.Engine;

/// <summary>A control that runs its <see cref="onClick"/> listeners when it is clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click event of a button: listeners without arguments.</summary>
    public sealed class ButtonClickedEvent : UIEvent;

    private ButtonClickedEvent _onClick = new();

    /// <summary>The listeners a click runs; the whole list can be replaced by another event object.</summary>
    public ButtonClickedEvent onClick
    {
        get => _onClick;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _onClick = value;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Primary || !IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }
}
