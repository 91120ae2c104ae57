namespace Brim.Engine;

/// <summary>
/// Keeps the layouts that must be settled again and settles them before the canvases draw: widths first (sizes
/// from the children up, then rectangles from the top down), then heights the same way, since a wrapped text's
/// height depends on the width it was given.
/// </summary>
/// <remarks>
/// A change marks the topmost layout it can affect (its layout root) and nothing else, so a frame without changes
/// only finds the queue empty. Changes the settling itself makes inside the root being settled are its own
/// results and are not queued again; changes it makes elsewhere (a nested root whose rectangle it resized) are
/// settled in the same frame.
/// </remarks>
public static class LayoutRebuilder
{
    // Settling one root can resize another, which can resize a third; a cycle of fitters must still end.
    private const int MaxRounds = 8;

    private static readonly List<RectTransform> Queue = new();
    private static readonly HashSet<RectTransform> Queued = new(ReferenceEqualityComparer.Instance);
    private static readonly List<RectTransform> Settling = new();
    private static readonly Comparison<RectTransform> ByDepth = static (a, b) => Depth(a).CompareTo(Depth(b));
    private static RectTransform? _current;

    static LayoutRebuilder()
    {
        Canvas.WillRenderCanvases += SettlePending;
        Graphic.LayoutChanged += static graphic =>
        {
            if (graphic.Transform is RectTransform rect) MarkLayoutForRebuild(rect);
        };
    }

    /// <summary>Layout roots settled since the process started: for tests of the caching.</summary>
    internal static int SettledRootCount { get; private set; }

    /// <summary>
    /// The object's size, place or children changed in a way a layout may care about: its own layout (group or
    /// fitter) and the groups above it that take its size into account are settled before the next draw.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var root = RootOf(rect);
        if (root is null || ReferenceEquals(root, _current) || !Queued.Add(root)) return;
        Queue.Add(root);
    }

    /// <summary>Settles the object's layout and everything under it now, whether or not it was marked.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (RootOf(rect) is { } root) Settle(root);
    }

    /// <summary>Settles every marked layout, parents before their nested roots.</summary>
    internal static void SettlePending()
    {
        for (var round = 0; round < MaxRounds && Queue.Count > 0; round++)
        {
            Settling.Clear();
            Settling.AddRange(Queue);
            Queue.Clear();
            Queued.Clear();
            if (Settling.Count > 1) Settling.Sort(ByDepth);
            foreach (var root in Settling)
            {
                if (EngineObject.IsAlive(root)) Settle(root);
            }
        }
        Settling.Clear();
    }

    /// <summary>The topmost layout the object's sizes feed into, or null when no layout cares about it.</summary>
    private static RectTransform? RootOf(RectTransform rect)
    {
        // A destroyed object is no controller any more, but the group it left still has to close the gap.
        var root = IsController(rect) ? rect : null;
        for (var current = rect; !LayoutUtility.IgnoresLayout(current);)
        {
            if (current.Parent is not RectTransform parent || GroupOn(parent) is null) break;
            root = parent;
            current = parent;
        }
        return root;
    }

    private static void Settle(RectTransform root)
    {
        var outer = _current;
        _current = root;
        try
        {
            SettledRootCount++;
            CalculateInputs(root, 0);
            SetLayout(root, 0);
            CalculateInputs(root, 1);
            SetLayout(root, 1);
        }
        finally
        {
            _current = outer;
        }
    }

    private static void CalculateInputs(RectTransform rect, int axis)
    {
        if (GroupOn(rect) is not { } group) return;
        group.CollectChildren();
        var children = group.Children;
        for (var i = 0; i < children.Count; i++) CalculateInputs(children[i], axis);
        if (axis == 0) group.CalculateLayoutInputHorizontal();
        else group.CalculateLayoutInputVertical();
    }

    // An object's own fitter sizes it before its group lays out the children in that size.
    private static void SetLayout(RectTransform rect, int axis)
    {
        if (Fitter(rect) is { } fitter) Apply(fitter, axis);
        if (GroupOn(rect) is not { } group) return;
        Apply(group, axis);
        var children = group.Children;
        for (var i = 0; i < children.Count; i++) SetLayout(children[i], axis);
    }

    private static void Apply(ILayoutController controller, int axis)
    {
        if (axis == 0) controller.SetLayoutHorizontal();
        else controller.SetLayoutVertical();
    }

    private static bool IsController(RectTransform rect) => GroupOn(rect) is not null || Fitter(rect) is not null;

    internal static LayoutGroup? GroupOn(RectTransform rect)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { IsActiveAndEnabled: true } group) return group;
        }
        return null;
    }

    private static ContentSizeFitter? Fitter(RectTransform rect)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ContentSizeFitter { IsActiveAndEnabled: true } fitter) return fitter;
        }
        return null;
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }
}
