using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// Base of every drawable UI element: a colour over the rectangle of its rect transform. A lookup by this type
/// finds any text, image or raw image.
/// </summary>
/// <remarks>
/// A graphic keeps its geometry in its own rectangle's space and builds it again only when it was marked dirty
/// (<see cref="SetVerticesDirty"/>) or its rectangle changed; colours and the canvas groups' alpha are applied when
/// the canvas places the geometry on the screen.
/// </remarks>
public abstract class Graphic : UIBehaviour
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;

    private Color _stateTint = Color.White;
    private bool _geometryDirty = true;
    private Rect _geometryRect;
    private Canvas? _canvas;
    private int _canvasHierarchyVersion = -1;
    private int _canvasMembershipVersion = -1;

    /// <summary>
    /// Raised when a graphic's preferred size may have changed (its text, font or sprite changed): layouts listen
    /// to this to settle their children again.
    /// </summary>
    public static event Action<Graphic>? LayoutChanged;

    /// <summary>The tint, alpha included.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            SetColorDirty();
        }
    }

    /// <summary>
    /// A control's state colour (normal, highlighted, pressed, disabled), multiplied into <see cref="Color"/> when
    /// drawn: kept apart so that a control's transition never overwrites the colour a script set.
    /// </summary>
    public Color StateTint
    {
        get => _stateTint;
        set
        {
            if (_stateTint == value) return;
            _stateTint = value;
            SetColorDirty();
        }
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>Place in its canvas's draw order (0 is drawn first), as of the canvas's latest build; -1 when not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The nearest enabled canvas on this object or above it, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            // Kept between hit tests, which ask for it for every graphic; the check of the kept canvas covers one
            // turned off (its object deactivated) whose own disabling has not been called yet.
            if (_canvasHierarchyVersion != Transform.HierarchyVersion || _canvasMembershipVersion != Canvas.MembershipVersion
                || (_canvas is not null && !_canvas.IsActiveAndEnabled))
            {
                _canvas = FindCanvas();
                _canvasHierarchyVersion = Transform.HierarchyVersion;
                _canvasMembershipVersion = Canvas.MembershipVersion;
            }
            return _canvas;
        }
    }

    /// <summary>Times the geometry was built: for tests of the caching.</summary>
    internal int GeometryBuildCount { get; private set; }

    /// <summary>The geometry must be built again (something that shapes it changed).</summary>
    public virtual void SetVerticesDirty()
    {
        _geometryDirty = true;
        SetColorDirty();
    }

    /// <summary>The preferred size may have changed: tells the layouts.</summary>
    public virtual void SetLayoutDirty()
    {
        if (IsAlive(this)) LayoutChanged?.Invoke(this);
    }

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
    }

    /// <summary>Only the drawing changed (a colour): the canvas places the kept geometry again.</summary>
    protected void SetColorDirty()
    {
        if (IsAlive(this) && Transform is RectTransform rect) rect.MarkCanvasesDirty();
    }

    /// <summary>The graphic joins or leaves its canvases' draw order.</summary>
    private void SetOrderDirty()
    {
        if (IsAlive(this) && Transform is RectTransform rect) rect.MarkCanvasOrderDirty();
    }

    /// <summary>
    /// True when the screen point (UI world space: pixels from the screen's bottom-left corner, y up) hits this
    /// graphic: it is active and enabled, a raycast target, under an enabled canvas, the point lies in its rectangle
    /// and in the rectangle of every enabled mask on it and above it, and no canvas group above it stops raycasts.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!raycastTarget || !IsActiveAndEnabled || Canvas is null) return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint)) return false;
        var groupsCount = true;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case CanvasGroup { IsActiveAndEnabled: true } group when groupsCount:
                        if (!group.BlocksRaycasts) return false;
                        if (group.IgnoreParentGroups) groupsCount = false;
                        break;
                    case RectMask2D { IsActiveAndEnabled: true }:
                    case Mask { IsActiveAndEnabled: true }:
                        if (t is RectTransform clip && !RectTransformUtility.RectangleContainsScreenPoint(clip, screenPoint)) return false;
                        break;
                }
            }
        }
        return true;
    }

    protected internal override void OnEnable()
    {
        SetOrderDirty();
        SetAllDirty();
    }

    private Canvas? FindCanvas()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t is RectTransform { CanvasHere: { } canvas } && canvas.IsActiveAndEnabled) return canvas;
        }
        return null;
    }

    protected internal override void OnDisable()
    {
        SetOrderDirty();
        SetLayoutDirty();
    }

    protected internal override void OnRectTransformDimensionsChange() => SetVerticesDirty();

    /// <summary>Adds this graphic's drawing, building its geometry first when it is stale.</summary>
    internal void Emit(in CanvasBuilder builder, in Matrix4x4 world, Rect rect, float alpha)
    {
        EnsureGeometry(rect);
        if (color.A * alpha <= 0f && !DrawsWhenTransparent) return;
        Draw(builder, world, alpha);
    }

    /// <summary>Builds the geometry for the rectangle unless it was built for it and nothing changed since.</summary>
    private protected void EnsureGeometry(Rect rect)
    {
        if (!_geometryDirty && rect == _geometryRect) return;
        _geometryDirty = false;
        _geometryRect = rect;
        GeometryBuildCount++;
        BuildGeometry(rect);
    }

    /// <summary>The colour with the canvas groups' alpha applied.</summary>
    private protected Color Tint(float alpha) => new(color.R * _stateTint.R, color.G * _stateTint.G, color.B * _stateTint.B, color.A * _stateTint.A * alpha);

    /// <summary>A text's colours come from its rich text too, so its own colour's alpha alone does not hide it.</summary>
    private protected virtual bool DrawsWhenTransparent => false;

    /// <summary>Builds the geometry in the rectangle's local space.</summary>
    private protected abstract void BuildGeometry(Rect rect);

    /// <summary>Adds the kept geometry, moved by <paramref name="world"/>, with the canvas groups' <paramref name="alpha"/>.</summary>
    private protected abstract void Draw(in CanvasBuilder builder, in Matrix4x4 world, float alpha);
}

/// <summary>Base of the drawable UI elements that masks can clip: text, image and raw image.</summary>
public abstract class MaskableGraphic : Graphic
{
    [SerializeField] private bool maskable = true;

    /// <summary>Whether masks above this graphic clip it.</summary>
    public bool Maskable
    {
        get => maskable;
        set
        {
            if (maskable == value) return;
            maskable = value;
            SetColorDirty();
        }
    }
}
