using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// Base of the components that place and size their children: it collects the children that take part (active,
/// not ignoring layout), keeps the group's own min, preferred and flexible sizes for the layouts above it, and
/// places children along an axis. Any change to a setting marks the layout for settling before the next draw.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutController
{
    [SerializeField] private RectOffset padding;
    [SerializeField] private TextAnchor childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _children = new();
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    private Vector2 _placedInHorizontally = new(float.NaN), _placedInVertically = new(float.NaN);

    public RectOffset Padding { get => padding; set => Set(ref padding, value); }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment { get => childAlignment; set => Set(ref childAlignment, value); }

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    /// <summary>Times the group placed its children: for tests that nothing is laid out again needlessly.</summary>
    internal int LayoutCount { get; private set; }

    /// <summary>The children that take part, as collected for the latest settling.</summary>
    internal IReadOnlyList<RectTransform> Children => _children;

    /// <summary>The group's min, preferred and flexible size along an axis, as last worked out.</summary>
    internal Vector3 InputsAlong(int axis) => axis == 0
        ? new Vector3(_totalMin.X, _totalPreferred.X, _totalFlexible.X)
        : new Vector3(_totalMin.Y, _totalPreferred.Y, _totalFlexible.Y);

    /// <summary>True when the group's rectangle differs from the one it last placed its children in along the axis.</summary>
    internal bool ResizedSincePlaced(int axis, Vector2 size)
    {
        var placedIn = axis == 0 ? _placedInHorizontally : _placedInVertically;
        return PlacementReadsBothAxes ? placedIn != size : axis == 0 ? placedIn.X != size.X : placedIn.Y != size.Y;
    }

    internal void PlacedIn(int axis, Vector2 size)
    {
        if (axis == 0) _placedInHorizontally = size;
        else _placedInVertically = size;
    }

    /// <summary>True when placing the children along one axis also reads the group's size along the other.</summary>
    private protected virtual bool PlacementReadsBothAxes => false;

    public abstract void CalculateLayoutInputHorizontal();
    public abstract void CalculateLayoutInputVertical();

    public void SetLayoutHorizontal()
    {
        LayoutCount++;
        SetChildren(0);
    }

    public void SetLayoutVertical() => SetChildren(1);

    /// <summary>Places and sizes the children along one axis (0 horizontal, 1 vertical).</summary>
    private protected abstract void SetChildren(int axis);

    internal void CollectChildren()
    {
        _children.Clear();
        var list = Transform.ChildList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is RectTransform child && child.SceneObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(child))
                _children.Add(child);
        }
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    /// <summary>Marks this group's layout (and the layouts it feeds) for settling before the next draw.</summary>
    protected void SetDirty()
    {
        if (IsAlive(this) && Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    private protected void SetLayoutInput(int axis, float min, float preferred, float flexible)
    {
        if (axis == 0) (_totalMin.X, _totalPreferred.X, _totalFlexible.X) = (min, preferred, flexible);
        else (_totalMin.Y, _totalPreferred.Y, _totalFlexible.Y) = (min, preferred, flexible);
    }

    private protected float TotalMin(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    private protected float TotalPreferred(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    private protected float TotalFlexible(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    private protected float OwnSize(int axis)
    {
        var size = RectTransform.Rect.Size;
        return axis == 0 ? size.X : size.Y;
    }

    private protected int PaddingAlong(int axis) => axis == 0 ? padding.Horizontal : padding.Vertical;

    /// <summary>0 for the left or top, 0.5 for the middle, 1 for the right or bottom.</summary>
    private protected float AlignmentOn(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>The inset from the left or top edge of content that needs <paramref name="required"/> units (padding not included).</summary>
    private protected float StartOffset(int axis, float required)
    {
        var surplus = OwnSize(axis) - (required + PaddingAlong(axis));
        return (axis == 0 ? padding.Left : padding.Top) + surplus * AlignmentOn(axis);
    }

    /// <summary>
    /// Puts a child <paramref name="inset"/> from the group's left (axis 0) or top (axis 1) edge with the given
    /// size (null keeps its size); a scale other than 1 is allowed for in the size it takes up. A child already in
    /// place is not touched, so its graphics keep their geometry.
    /// </summary>
    private protected static void Place(RectTransform child, int axis, float inset, float? size, float scale = 1f)
    {
        var sizeDelta = child.SizeDelta;
        var length = size ?? (axis == 0 ? sizeDelta.X : sizeDelta.Y);
        var pivot = axis == 0 ? child.Pivot.X : child.Pivot.Y;
        var anchor = axis == 0 ? 0f : 1f;
        var position = axis == 0 ? inset + length * pivot * scale : -inset - length * (1f - pivot) * scale;
        if (InPlace(child, axis, anchor, length, position)) return;
        var edge = axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top;
        child.SetInsetAndSizeFromParentEdge(edge, inset, length);
        if (scale == 1f) return;
        var anchored = child.AnchoredPosition;
        child.AnchoredPosition = axis == 0 ? anchored with { X = position } : anchored with { Y = position };
    }

    private static bool InPlace(RectTransform child, int axis, float anchor, float length, float position) => axis == 0
        ? child.AnchorMin.X == anchor && child.AnchorMax.X == anchor && child.SizeDelta.X == length && child.AnchoredPosition.X == position
        : child.AnchorMin.Y == anchor && child.AnchorMax.Y == anchor && child.SizeDelta.Y == length && child.AnchoredPosition.Y == position;
}
