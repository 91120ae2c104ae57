namespace Brim.Engine;

/// <summary>Clips the object's children to its rectangle: what they draw outside it is cut away, and the pointer does not hit them there.</summary>
public sealed class RectMask2D : UIBehaviour
{
    protected internal override void OnEnable() => RectTransform.MarkCanvasesDirty();

    protected internal override void OnDisable() => RectTransform.MarkCanvasesDirty();
}

/// <summary>
/// Clips the object's children to the rectangle of the graphic on the same object (the graphic's rectangle, not
/// its shape). The graphic itself is drawn only when <see cref="ShowMaskGraphic"/> is set.
/// </summary>
public sealed class Mask : UIBehaviour
{
    [SerializeField] private bool showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set
        {
            if (showMaskGraphic == value) return;
            showMaskGraphic = value;
            RectTransform.MarkCanvasesDirty();
        }
    }

    /// <summary>The graphic the mask clips with.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();

    protected internal override void OnEnable() => RectTransform.MarkCanvasesDirty();

    protected internal override void OnDisable() => RectTransform.MarkCanvasesDirty();
}
