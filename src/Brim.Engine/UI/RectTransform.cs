using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed relative to its parent's rectangle by anchors.
/// </summary>
/// <remarks>
/// UI space has x to the right and y upwards; under a screen-space canvas one world unit is one screen pixel with the
/// origin at the screen's bottom-left corner. The anchors are fractions of the parent's rectangle (a plain parent
/// counts as an empty rectangle at its origin). The rectangle's size is the span between the anchors plus
/// <see cref="SizeDelta"/>; its pivot sits <see cref="AnchoredPosition"/> away from the anchor point
/// (the anchors' span interpolated by the pivot). The local position is derived from these, so moving the transform
/// (<see cref="Transform.Position"/>, <see cref="LocalPosition"/>) moves the anchored position. Documents store the
/// anchored position (with z) as the transform's position, and the anchors, size delta and pivot as its fields.
/// </remarks>
public sealed class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Canvas? _canvasHere;
    private Rect _rect;

    /// <summary>What the layouts still have to redo for this object, kept by <see cref="LayoutRebuilder"/>.</summary>
    internal LayoutMarks LayoutMarks;

    /// <summary>The canvas whose build last drew this object, and the object's record in that build.</summary>
    internal Canvas? DrawnBy;
    internal int DrawnAt;
    internal int DrawnInBuild;

    /// <summary>The canvas on this transform's object, set by the canvas itself.</summary>
    internal Canvas? CanvasHere
    {
        get => _canvasHere;
        set
        {
            if (ReferenceEquals(_canvasHere, value)) return;
            _canvasHere = value;
            Canvas.MembershipChanged();
        }
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin == value) return;
            anchorMin = value;
            Changed(dimensions: true);
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax == value) return;
            anchorMax = value;
            Changed(dimensions: true);
        }
    }

    /// <summary>The size beyond the span between the anchors (with point anchors: the size itself).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value) return;
            sizeDelta = value;
            Changed(dimensions: true);
        }
    }

    /// <summary>The point of the rectangle it is placed and rotated by: (0, 0) is its bottom-left corner, (1, 1) its top-right.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot == value) return;
            pivot = value;
            Changed(dimensions: true);
        }
    }

    /// <summary>Where the pivot is relative to the anchor point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            Changed(dimensions: false);
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, base.LocalPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            base.LocalPosition = new Vector3(0f, 0f, value.Z);
        }
    }

    /// <summary>The bottom-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - pivot);
            Changed(dimensions: true);
        }
    }

    /// <summary>The top-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            _anchoredPosition += offset * pivot;
            Changed(dimensions: true);
        }
    }

    /// <summary>The rectangle in local space: relative to the pivot, unscaled.</summary>
    public Rect Rect
    {
        get
        {
            EnsureWorld();
            return _rect;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var anchor = AnchorPoint(ParentRect());
            return new Vector3(anchor + _anchoredPosition, base.LocalPosition.Z);
        }
        set
        {
            var anchor = AnchorPoint(ParentRect());
            _anchoredPosition = new Vector2(value.X, value.Y) - anchor;
            base.LocalPosition = new Vector3(0f, 0f, value.Z);
        }
    }

    internal override Vector3 DocumentPosition
    {
        get => AnchoredPosition3D;
        set => AnchoredPosition3D = value;
    }

    /// <summary>Sets the width or height, keeping the anchors: the size delta takes up the difference.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentRect().Size;
        var delta = sizeDelta;
        delta = With(delta, i, size - Get(parentSize, i) * (Get(anchorMax, i) - Get(anchorMin, i)));
        SizeDelta = delta;
    }

    /// <summary>
    /// Anchors the rectangle to one edge of its parent, <paramref name="inset"/> away from it, with the given size
    /// along that axis: how layouts place their children.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        anchorMin = With(anchorMin, axis, anchor);
        anchorMax = With(anchorMax, axis, anchor);
        sizeDelta = With(sizeDelta, axis, size);
        var p = Get(pivot, axis);
        _anchoredPosition = With(_anchoredPosition, axis, end ? -inset - size * (1f - p) : inset + size * p);
        Changed(dimensions: true);
    }

    /// <summary>The rectangle's corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>The rectangle's corners in world space (screen pixels under a screen-space canvas), in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var toWorld = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], toWorld);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The rect transform of an object, made from its plain transform (keeping place and hierarchy) when it has none yet.</summary>
    public static RectTransform Of(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.Transform is RectTransform rect) return rect;
        rect = new RectTransform();
        owner.ReplaceTransform(rect);
        // The plain transform's position becomes the anchored position.
        var adopted = rect.BaseLocalPosition;
        rect.AnchoredPosition3D = adopted;
        rect.Changed(dimensions: true);
        return rect;
    }

    // ---- engine side ----

    private Vector3 BaseLocalPosition => base.LocalPosition;

    internal Rect ComputeRect(Vector2 parentSize)
    {
        var size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The local position for a parent rectangle: the anchor point plus the anchored position.</summary>
    internal Vector3 ComputeLocalPosition(Rect parentRect) =>
        new(AnchorPoint(parentRect) + _anchoredPosition, base.LocalPosition.Z);

    private Vector2 AnchorPoint(Rect parentRect) =>
        parentRect.Min + parentRect.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);

    private Rect ParentRect()
    {
        CanvasHere?.SyncWithScreen();
        return Parent is RectTransform parent ? parent.Rect : Rect.Zero;
    }

    internal override void OnLocalValuesChanged() => MarkCanvasesDirty();

    internal override void OnHierarchyChanging()
    {
        MarkCanvasOrderDirty();
        // The group this leaves has a gap to close.
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    internal override void OnHierarchyChanged()
    {
        MarkCanvasOrderDirty();
        NotifyDimensionsChanged();
    }

    internal override void OnActiveSelfChanged()
    {
        // What an object switched on or off draws (clips of masks too) joins or leaves the tree's drawing.
        MarkCanvasOrderDirty();
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    internal override void CopyStateFrom(Component source)
    {
        base.CopyStateFrom(source);
        if (source is RectTransform r) _anchoredPosition = r._anchoredPosition;
    }

    private protected override Vector3 RefreshFromParent()
    {
        var parentRect = ParentRect();
        _rect = ComputeRect(parentRect.Size);
        return ComputeLocalPosition(parentRect);
    }

    /// <summary>Tells every canvas from here up that its drawing must be built again; which graphics it draws, and in what order, stay.</summary>
    internal void MarkCanvasesDirty()
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t is RectTransform { CanvasHere: { } canvas }) canvas.MarkDrawingStale(this);
        }
    }

    /// <summary>Tells every canvas from here up that the graphics it draws, or their order, may have changed.</summary>
    internal void MarkCanvasOrderDirty()
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t is RectTransform { CanvasHere: { } canvas }) canvas.SetDirty();
        }
    }

    private void Changed(bool dimensions)
    {
        InvalidateWorld();
        MarkCanvasesDirty();
        if (dimensions) NotifyDimensionsChanged();
    }

    /// <summary>
    /// Calls <see cref="UIBehaviour.OnRectTransformDimensionsChange"/> on this object's UI components, and on the
    /// children whose anchors stretch (their size follows this one's).
    /// </summary>
    private void NotifyDimensionsChanged()
    {
        if (IsDestroyed) return;
        LayoutRebuilder.MarkLayoutForRebuild(this);
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour { IsActiveAndEnabled: true } ui)
                Lifecycle.Invoke(ui, static c => ((UIBehaviour)c).OnRectTransformDimensionsChange());
        }
        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && child.anchorMin != child.anchorMax) child.NotifyDimensionsChanged();
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
