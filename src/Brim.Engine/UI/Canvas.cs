using System.Numerics;
using System.Runtime.InteropServices;
using Brim.Engine.Rendering;

namespace Brim.Engine;

/// <summary>
/// The root of a tree of UI elements, drawn over the screen (screen-space overlay): the canvas sizes its rect
/// transform to the screen (divided by its scale factor, which a <see cref="CanvasScaler"/> on the same object
/// sets), and draws its tree in tree order, parents behind their children and earlier siblings behind later ones.
/// Canvases draw over the world, lower <see cref="SortingOrder"/> first.
/// </summary>
/// <remarks>
/// The drawing is kept between frames and built again only after something in the tree changed (a rect transform,
/// a graphic, a group, a mask, an object's active state, the sibling order or the screen size). A change that keeps
/// the draw order (a move, a resize, a colour, a text) draws only the changed object's subtree again, in place of
/// its old commands; a change of the draw order (an object switched on or off, added, removed or moved among its
/// siblings) or of the screen walks the whole tree. Each graphic keeps its own geometry and lays it out again only
/// when it changed itself. A frame where nothing changed copies the kept commands and allocates nothing. A canvas
/// under another canvas is drawn as part of that canvas's tree.
/// </remarks>
public sealed class Canvas : UIBehaviour, IDrawContributor
{

    private static readonly List<Canvas> EnabledCanvases = new();
    private static int _willRenderFrame = -1;
    // Frame numbers start again with each engine, so the frame alone would skip the first frames of the next one.
    private static EngineRuntime? _willRenderRuntime;

    // Beyond this many changed subtrees in one frame, walking the whole tree is as quick.
    private const int MaxStaleSubtrees = 64;

    [SerializeField] private int sortingOrder;

    private readonly List<DrawCommand> _commands = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<ScreenRect> _clips = new();
    private readonly CanvasNodes _nodes;
    // Records of the objects whose drawing changed since the latest build, and the commands drawn for one again.
    private readonly List<int> _stale = new();
    private readonly List<DrawCommand> _redrawn = new();
    // The graphics drawn and their order change only with the tree's shape; everything else only redraws them.
    private bool _dirty = true;
    private bool _orderDirty = true;
    private int _appliedWidth, _appliedHeight;
    private float _appliedScale;
    private bool _registered;

    /// <summary>
    /// Raised once per frame before the first canvas builds its drawing, and by <see cref="ForceUpdateCanvases"/>:
    /// where layouts settle the sizes of their children before graphics are built.
    /// </summary>
    public static event Action? WillRenderCanvases;

    public Canvas() => _nodes = new CanvasNodes(this);

    /// <summary>Canvases draw from lower to higher sorting order.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            if (_registered) EngineRuntime.Current.Rendering.OrderChanged();
        }
    }

    /// <summary>The scale from canvas units to screen pixels.</summary>
    public float ScaleFactor
    {
        get
        {
            SyncWithScreen();
            return _appliedScale > 0 ? _appliedScale : 1f;
        }
    }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t is RectTransform { CanvasHere: { } above } && above.IsActiveAndEnabled) return false;
            }
            return true;
        }
    }

    /// <summary>The topmost enabled canvas this one is drawn with (itself when it is a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t is RectTransform { CanvasHere: { } above } && above.IsActiveAndEnabled) root = above;
            }
            return root;
        }
    }

    /// <summary>
    /// The sorting order (within the 16-bit range) moved to 0 and above, where canvases draw: over every camera's
    /// world drawing, which orders below 0.
    /// </summary>
    public int DrawOrder => Math.Clamp(sortingOrder, short.MinValue, short.MaxValue) - short.MinValue;

    /// <summary>
    /// The graphics of the tree in draw order (back to front), as of the latest build; found again now when a
    /// graphic joined or left the tree or moved in it. The drawing is left for the frame's build, after layouts
    /// have settled, so a frame builds a changed tree once however often it is hit-tested before.
    /// </summary>
    public IReadOnlyList<Graphic> GraphicsInDrawOrder
    {
        get
        {
            SyncWithScreen();
            if (_orderDirty) BuildOrder();
            return _graphics;
        }
    }

    /// <summary>
    /// Counts the changes that can give a graphic another nearest canvas besides a change of parent: a canvas put on an
    /// object, enabled or disabled.
    /// </summary>
    internal static int MembershipVersion { get; private set; }

    /// <summary>Times the tree's drawing was built: for tests of the caching.</summary>
    internal int BuildCount { get; private set; }

    /// <summary>Times the whole tree was walked for its drawing (the other builds drew changed subtrees again): for tests of the caching.</summary>
    internal int WholeBuildCount => _nodes.Build;

    internal IReadOnlyList<DrawCommand> Commands
    {
        get
        {
            EnsureBuilt();
            return _commands;
        }
    }

    /// <summary>Settles layouts and builds every canvas whose tree changed, now.</summary>
    public static void ForceUpdateCanvases()
    {
        WillRenderCanvases?.Invoke();
        for (var i = 0; i < EnabledCanvases.Count; i++)
        {
            if (EnabledCanvases[i].IsRootCanvas) EnabledCanvases[i].EnsureBuilt();
        }
    }

    /// <summary>Marks the tree's drawing as stale; the next build walks the tree again.</summary>
    public void SetDirty()
    {
        _dirty = true;
        _orderDirty = true;
    }

    /// <summary>
    /// The object's drawing, or that of its subtree, changed while the graphics drawn and their order stay as they
    /// are: the next build draws that subtree again in place of its old commands.
    /// </summary>
    internal void MarkDrawingStale(RectTransform rect)
    {
        if (_dirty || _orderDirty) return;
        if (!_nodes.Holds(rect))
        {
            // Not drawn by this canvas's latest build (it sits under an object switched off), unless a nested
            // canvas built since took the object's record over.
            if (rect.DrawnBy is not null && !ReferenceEquals(rect.DrawnBy, this)) _dirty = true;
            return;
        }
        if (rect.DrawnAt == 0 || _stale.Count >= MaxStaleSubtrees) _dirty = true;
        else _stale.Add(rect.DrawnAt);
    }

    internal static void MembershipChanged() => MembershipVersion++;

    protected internal override void Awake()
    {
        base.Awake();
        RectTransform.CanvasHere = this;
    }

    protected internal override void OnEnable()
    {
        RectTransform.CanvasHere = this;
        EnabledCanvases.Add(this);
        EngineRuntime.Current.Rendering.Register(this);
        _registered = true;
        _appliedScale = 0;
        SyncWithScreen();
        MarkTreeDirty();
        MembershipChanged();
    }

    protected internal override void OnDisable()
    {
        EnabledCanvases.Remove(this);
        EngineRuntime.Current.Rendering.Unregister(this);
        _registered = false;
        MarkTreeDirty();
        MembershipChanged();
        // A canvas below that becomes a root now fits itself to the screen, which it does when its rectangle is read.
        RectTransform.InvalidateWorld();
    }

    protected internal override void OnDestroy()
    {
        if (Transform is RectTransform rect && ReferenceEquals(rect.CanvasHere, this)) rect.CanvasHere = null;
    }

    public void Contribute(DrawList list)
    {
        if (!IsRootCanvas) return;
        var frame = Time.FrameCount;
        var runtime = EngineRuntime.Current;
        if (_willRenderFrame != frame || !ReferenceEquals(_willRenderRuntime, runtime))
        {
            _willRenderFrame = frame;
            _willRenderRuntime = runtime;
            WillRenderCanvases?.Invoke();
        }
        EnsureBuilt();
        for (var i = 0; i < _commands.Count; i++) list.Add(_commands[i]);
    }

    /// <summary>
    /// A root canvas follows the screen: it sizes its rect transform to the screen divided by the scale factor and
    /// centres it. Called before anything reads the canvas's rectangle, so the change shows at once.
    /// </summary>
    internal void SyncWithScreen()
    {
        if (!IsActiveAndEnabled || !IsRootCanvas) return;
        int width = Screen.Width, height = Screen.Height;
        var scaler = GetComponent<CanvasScaler>();
        var scale = scaler is not null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor(width, height) : 1f;
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
        if (width == _appliedWidth && height == _appliedHeight && scale == _appliedScale) return;
        _appliedWidth = width;
        _appliedHeight = height;
        _appliedScale = scale;

        var rect = RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width / scale, height / scale);
        rect.LocalRotation = Quaternion.Identity;
        rect.LocalScale = new Vector3(scale, scale, scale);
        rect.Position = new Vector3(width * 0.5f, height * 0.5f, 0f);
        _dirty = true;
    }

    private void MarkTreeDirty()
    {
        SetDirty();
        if (Transform is RectTransform rect) rect.MarkCanvasOrderDirty();
    }

    private void EnsureBuilt()
    {
        SyncWithScreen();
        if (!_dirty && !_orderDirty && _stale.Count == 0) return;
        BuildCount++;
        if (_dirty || _orderDirty || !TryRedrawStale()) BuildWhole();
    }

    /// <summary>The draw order alone, without drawing: the next build walks the whole tree, whose records no longer fit.</summary>
    private void BuildOrder()
    {
        ForgetGraphics();
        CollectGraphics(RectTransform);
        _orderDirty = false;
        _dirty = true;
    }

    // A graphic that leaves the tree must not keep the depth it had in it.
    private void ForgetGraphics()
    {
        foreach (var g in _graphics) g.Depth = -1;
        _graphics.Clear();
    }

    private void CollectGraphics(Transform t)
    {
        if (CanvasBuilder.GraphicOf(t) is { } graphic)
        {
            graphic.Depth = _graphics.Count;
            _graphics.Add(graphic);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf) CollectGraphics(child);
        }
    }

    private void BuildWhole()
    {
        _dirty = false;
        _orderDirty = false;
        _stale.Clear();
        _commands.Clear();
        ForgetGraphics();
        _clips.Clear();
        _nodes.BeginWholeBuild();
        var builder = new CanvasBuilder(_commands, _graphics, _clips, Screen.Height, _nodes, 0);
        var rect = RectTransform;
        builder.Visit(rect, rect.LocalToWorldMatrix, rect.Rect, 1f, -1);
        _nodes.EndWholeBuild();
    }

    /// <summary>Draws each stale subtree again (an outer one covers those inside it); false when the tree must be walked whole.</summary>
    private bool TryRedrawStale()
    {
        // Marks made while drawing (none are expected) stay for the next build rather than upset this one.
        var count = _stale.Count;
        _stale.Sort(0, count, null);
        var coveredUntil = 0;
        for (var i = 0; i < count; i++)
        {
            var index = _stale[i];
            if (index < coveredUntil) continue;
            if (!TryRedraw(index)) return false;
            coveredUntil = _nodes[index].SubtreeEnd;
        }
        _stale.RemoveRange(0, count);
        return true;
    }

    private bool TryRedraw(int index)
    {
        var node = _nodes[index];
        if (!IsAlive(node.Node)) return false;
        ref var parent = ref _nodes[node.Parent];
        CanvasBuilder.Place(node.Node, parent.World, parent.Rect, out var world, out var rect);
        _clips.Clear();
        for (var p = node.Parent; p >= 0; p = _nodes[p].Parent)
        {
            if (_nodes[p].Clip is { } clip) _clips.Add(clip);
        }
        _clips.Reverse();
        _redrawn.Clear();
        _nodes.Next = index;
        new CanvasBuilder(_redrawn, null, _clips, Screen.Height, _nodes, node.CommandStart).Visit(node.Node, world, rect, node.Alpha, node.Parent);
        // The draw order stood, so the walk must have met the same objects.
        if (_nodes.Next != node.SubtreeEnd) return false;
        var oldCount = node.CommandEnd - node.CommandStart;
        if (_redrawn.Count == oldCount)
        {
            CollectionsMarshal.AsSpan(_redrawn).CopyTo(CollectionsMarshal.AsSpan(_commands)[node.CommandStart..]);
            return true;
        }
        _commands.RemoveRange(node.CommandStart, oldCount);
        _commands.InsertRange(node.CommandStart, _redrawn);
        _nodes.Shift(index, _redrawn.Count - oldCount);
        return true;
    }
}
