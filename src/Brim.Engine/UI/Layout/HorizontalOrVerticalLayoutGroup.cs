namespace Brim.Engine;

/// <summary>
/// Lays its children out in one row or one column. Along the main axis each child gets its min size, then up to
/// its preferred size as room allows, then a share of what is left in proportion to its flexible size; across it,
/// each child fills the group (up to its preferred size unless it is flexible) or keeps its own size, aligned by
/// <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float spacing;
    [SerializeField] private bool childForceExpandWidth = true;
    [SerializeField] private bool childForceExpandHeight = true;
    [SerializeField] private bool childControlWidth = true;
    [SerializeField] private bool childControlHeight = true;
    [SerializeField] private bool childScaleWidth;
    [SerializeField] private bool childScaleHeight;
    [SerializeField] private bool reverseArrangement;

    /// <summary>The gap between neighbouring children.</summary>
    public float Spacing { get => spacing; set => Set(ref spacing, value); }

    /// <summary>Children are at least flexible 1 horizontally, so they share out spare width.</summary>
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => Set(ref childForceExpandWidth, value); }

    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => Set(ref childForceExpandHeight, value); }

    /// <summary>The group sets its children's widths from their layout sizes; otherwise it only places them.</summary>
    public bool ChildControlWidth { get => childControlWidth; set => Set(ref childControlWidth, value); }

    public bool ChildControlHeight { get => childControlHeight; set => Set(ref childControlHeight, value); }

    /// <summary>A child's local scale counts towards the width it takes up.</summary>
    public bool ChildScaleWidth { get => childScaleWidth; set => Set(ref childScaleWidth, value); }

    public bool ChildScaleHeight { get => childScaleHeight; set => Set(ref childScaleHeight, value); }

    /// <summary>The last child comes first.</summary>
    public bool ReverseArrangement { get => reverseArrangement; set => Set(ref reverseArrangement, value); }

    /// <summary>True when the children are stacked vertically.</summary>
    private protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal() => CalculateAlong(0);

    public override void CalculateLayoutInputVertical() => CalculateAlong(1);

    private bool IsMainAxis(int axis) => IsVertical == (axis == 1);

    private void CalculateAlong(int axis)
    {
        float padding = PaddingAlong(axis);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        var main = IsMainAxis(axis);
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            var (min, preferred, flexible) = SizesOf(children[i], axis);
            var scale = ScaleOf(children[i], axis);
            min *= scale;
            preferred *= scale;
            flexible *= scale;
            if (main)
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
            else
            {
                totalMin = MathF.Max(totalMin, min + padding);
                totalPreferred = MathF.Max(totalPreferred, preferred + padding);
                totalFlexible = MathF.Max(totalFlexible, flexible);
            }
        }
        if (main && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        SetLayoutInput(axis, totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    private protected override void SetChildren(int axis)
    {
        if (IsMainAxis(axis)) SetAlongMainAxis(axis);
        else SetAcross(axis);
    }

    private void SetAcross(int axis)
    {
        var size = OwnSize(axis);
        var inner = size - PaddingAlong(axis);
        var control = Controls(axis);
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var (min, preferred, flexible) = SizesOf(child, axis);
            var scale = ScaleOf(child, axis);
            var length = Math.Clamp(inner, min, MathF.Max(min, flexible > 0f ? size : preferred));
            var start = StartOffset(axis, length * scale);
            if (control)
            {
                Place(child, axis, start, length, scale);
            }
            else
            {
                var own = OwnLength(child, axis);
                Place(child, axis, start + (length - own) * AlignmentOn(axis), null, scale);
            }
        }
    }

    private void SetAlongMainAxis(int axis)
    {
        var size = OwnSize(axis);
        float totalMin = TotalMin(axis), totalPreferred = TotalPreferred(axis), totalFlexible = TotalFlexible(axis);
        var position = (float)(axis == 0 ? Padding.Left : Padding.Top);
        var flexibleShare = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            if (totalFlexible == 0f) position = StartOffset(axis, totalPreferred - PaddingAlong(axis));
            else flexibleShare = surplus / totalFlexible;
        }
        var towardsPreferred = totalMin == totalPreferred ? 0f : Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        var control = Controls(axis);
        var children = Children;
        for (var n = 0; n < children.Count; n++)
        {
            var child = children[reverseArrangement ? children.Count - 1 - n : n];
            var (min, preferred, flexible) = SizesOf(child, axis);
            var scale = ScaleOf(child, axis);
            var length = min + (preferred - min) * towardsPreferred + flexible * flexibleShare;
            if (control)
            {
                Place(child, axis, position, length, scale);
            }
            else
            {
                var own = OwnLength(child, axis);
                Place(child, axis, position + (length - own) * AlignmentOn(axis), null, scale);
            }
            position += length * scale + spacing;
        }
    }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    private float ScaleOf(RectTransform child, int axis)
    {
        if (!(axis == 0 ? childScaleWidth : childScaleHeight)) return 1f;
        return axis == 0 ? child.LocalScale.X : child.LocalScale.Y;
    }

    /// <summary>What a child asks for along an axis: its layout sizes when the group controls them, else its own size.</summary>
    private (float Min, float Preferred, float Flexible) SizesOf(RectTransform child, int axis)
    {
        float min, preferred, flexible;
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = OwnLength(child, axis);
            flexible = 0f;
        }
        if (axis == 0 ? childForceExpandWidth : childForceExpandHeight) flexible = MathF.Max(flexible, 1f);
        return (min, preferred, flexible);
    }

    private static float OwnLength(RectTransform child, int axis) => axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
}
