using System.Numerics;
using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>
/// A button with a pressed look: while the pointer is down its <see cref="clickerTrans"/> fills its anchors, and on
/// release it gets back the edge offsets it had at start. Clicks of <see cref="btn"/> are passed to <see cref="onClick"/>.
/// </summary>
public class CommonButton : ScriptComponent, IPointerDownHandler, IPointerUpHandler
{
    public Button? btn;
    public RectTransform? clickerTrans;
    /// <summary>The button's label, for the screens that carry one; the button itself does not use it.</summary>
    public Text? mLabel;
    public Vector2 offsetMin;
    public Vector2 offsetMax;

    private Button.ButtonClickedEvent? _onClick = new();

    /// <summary>The listeners of this button's clicks; replaceable.</summary>
    public Button.ButtonClickedEvent? onClick
    {
        get => _onClick;
        set => _onClick = value;
    }

    protected override void Start()
    {
        offsetMin = clickerTrans!.OffsetMin;
        offsetMax = clickerTrans.OffsetMax;
        btn!.onClick.AddListener(() => _onClick?.Invoke());
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        clickerTrans!.OffsetMin = Vector2.Zero;
        clickerTrans.OffsetMax = Vector2.Zero;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        clickerTrans!.OffsetMin = offsetMin;
        clickerTrans.OffsetMax = offsetMax;
    }
}
