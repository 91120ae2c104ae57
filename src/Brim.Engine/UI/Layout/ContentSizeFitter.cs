/*
 * Changing a fit mode, enabling or disabling only marks the rectangle for a layout rebuild; the
 * resizing itself waits for SetLayoutHorizontal and SetLayoutVertical, which share Fit and each
 * handle one axis.
 */
namespace Brim.Engine;

/// <summary>Sizes its own rectangle to the min or preferred size of what is on it (a text, an image, a layout group), keeping the anchors.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutController
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    [SerializeField] private FitMode horizontalFit = FitMode.Unconstrained;
    [SerializeField] private FitMode verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit { get => horizontalFit; set => Set(ref horizontalFit, value); }

    public FitMode VerticalFit { get => verticalFit; set => Set(ref verticalFit, value); }

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public void SetLayoutVertical() => Fit(1, verticalFit);

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    /// <summary>
    /// Axis 0 is width and 1 is height; an unconstrained axis returns before anything is measured,
    /// so its size stays as it was.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rect = RectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        var current = axis == 0 ? rect.Rect.Width : rect.Rect.Height;
        // The comparison is exact: a width of 80 with a preferred 120 is written, one already at
        // 120 is not.
        if (current != size) rect.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }

    private void Set(ref FitMode field, FitMode value)
    {
        if (field == value) return;
        field = value;
        SetDirty();
    }

    /// <summary>
    /// Does nothing when the component is no longer alive or its transform is not a RectTransform.
    /// </summary>
    private void SetDirty()
    {
        if (IsAlive(this) && Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
