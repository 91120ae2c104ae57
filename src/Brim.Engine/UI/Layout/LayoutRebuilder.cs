namespace Brim.Engine;

/// <summary>
/// Keeps the layouts that must be settled again and settles them before the canvases draw: widths first (sizes
/// from the children up, then rectangles from the top down), then heights the same way, since a wrapped text's
/// height depends on the width it was given.
/// </summary>
/// <remarks>
/// A change marks the object (its own layout is redone), the group it sits in (which reads its sizes again) and the
/// groups between that one and the topmost layout it can affect (its layout root), which is queued. Settling a root
/// walks only the marked paths: a group reads its children again only when one of them is marked or changed its
/// sizes, the reading stops going up at a group whose sizes came out as before, and a group places its children
/// again only when one of them changed its sizes, it was marked, or its own rectangle differs from the one it last
/// placed them in. So a settling gives what laying out the whole root again would, at the cost of the changed path.
/// A frame without changes only finds the queue empty. Changes the settling itself makes inside the root being
/// settled are its own results and are not queued again; changes it makes elsewhere (a nested root whose rectangle
/// it resized) are settled in the same frame.
/// </remarks>
public static class LayoutRebuilder
{
    // Settling one root can resize another, which can resize a third; a cycle of fitters must still end.
    private const int MaxRounds = 8;

    private static readonly List<RectTransform> Queue = new();
    private static readonly HashSet<RectTransform> Queued = new(ReferenceEqualityComparer.Instance);
    private static readonly List<RectTransform> Settling = new();
    // The children's widths before their group placed them, for every group being placed on the way down.
    private static readonly List<float> WidthsBefore = new();
    private static readonly Comparison<RectTransform> ByDepth = static (a, b) => Depth(a).CompareTo(Depth(b));
    private static RectTransform? _current;
    private static bool _everything;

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

    /// <summary>Settles every queued root whole, as if every object in it were marked: for tests that compare the two.</summary>
    internal static bool SettlesWhole { get; set; }

    /// <summary>
    /// The object's size, place or children changed in a way a layout may care about: its own layout (group or
    /// fitter) and the groups above it that take its size into account are settled before the next draw.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var root = RootOf(rect);
        if (root is null || ReferenceEquals(root, _current)) return;
        rect.LayoutMarks |= LayoutMarks.Self;
        if (!ReferenceEquals(rect, root) && rect.Parent is RectTransform parent)
        {
            parent.LayoutMarks |= LayoutMarks.Children;
            MarkAbove(parent, root, LayoutMarks.Path);
        }
        if (Queued.Add(root)) Queue.Add(root);
    }

    /// <summary>Settles the object's layout and everything under it now, whether or not it was marked.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (RootOf(rect) is { } root) Settle(root, everything: true);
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
                if (EngineObject.IsAlive(root)) Settle(root, everything: SettlesWhole);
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

    private static void Settle(RectTransform root, bool everything)
    {
        var (outer, outerEverything) = (_current, _everything);
        _current = root;
        _everything = everything;
        try
        {
            SettledRootCount++;
            for (var axis = 0; axis < 2; axis++)
            {
                CalculateInputs(root, axis);
                SetLayout(root, axis, placed: false);
            }
        }
        finally
        {
            (_current, _everything) = (outer, outerEverything);
        }
    }

    /// <summary>
    /// Works out the sizes of the marked groups under the object, children first. True when the object's own sizes
    /// along the axis may differ from what its parent read last time.
    /// </summary>
    private static bool CalculateInputs(RectTransform rect, int axis)
    {
        var marks = rect.LayoutMarks;
        var self = _everything || (marks & LayoutMarksExtensions.Self(axis)) != 0;
        var children = self || (marks & LayoutMarksExtensions.Children(axis)) != 0;
        if (!children && (marks & LayoutMarksExtensions.Path(axis)) == 0) return false;
        if (GroupOn(rect) is not { } group) return self;
        group.CollectChildren();
        var list = group.Children;
        var resized = false;
        for (var i = 0; i < list.Count; i++) resized |= CalculateInputs(list[i], axis);
        if (resized)
        {
            // Read again on the way down: a child's new size means placing the children again.
            rect.LayoutMarks |= LayoutMarksExtensions.Children(axis);
            children = true;
        }
        if (!children) return false;
        var before = group.InputsAlong(axis);
        if (axis == 0) group.CalculateLayoutInputHorizontal();
        else group.CalculateLayoutInputVertical();
        return self || group.InputsAlong(axis) != before;
    }

    // An object's own fitter sizes it before its group lays out the children in that size.
    private static void SetLayout(RectTransform rect, int axis, bool placed)
    {
        var marks = rect.LayoutMarks;
        var along = LayoutMarksExtensions.Along(axis);
        if (!placed && !_everything && (marks & along) == 0) return;
        rect.LayoutMarks = marks & ~along;
        var children = _everything || (marks & (LayoutMarksExtensions.Self(axis) | LayoutMarksExtensions.Children(axis))) != 0;
        if (Fitter(rect) is { } fitter)
        {
            var width = rect.Rect.Width;
            Apply(fitter, axis);
            if (axis == 0 && rect.Rect.Width != width) WidthChanged(rect);
        }
        if (GroupOn(rect) is not { } group) return;
        var size = rect.Rect.Size;
        var list = group.Children;
        var relay = children || group.ResizedSincePlaced(axis, size);
        if (relay)
        {
            var start = WidthsBefore.Count;
            if (axis == 0) for (var i = 0; i < list.Count; i++) WidthsBefore.Add(list[i].Rect.Width);
            Apply(group, axis);
            group.PlacedIn(axis, size);
            if (axis == 0)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i].Rect.Width != WidthsBefore[start + i]) WidthChanged(list[i]);
                }
                WidthsBefore.RemoveRange(start, list.Count);
            }
        }
        for (var i = 0; i < list.Count; i++) SetLayout(list[i], axis, relay);
    }

    /// <summary>A new width can change the height a wrapped text or a grid asks for: the vertical pass reads it again.</summary>
    private static void WidthChanged(RectTransform rect)
    {
        rect.LayoutMarks |= LayoutMarks.SelfVertical;
        MarkAbove(rect, _current, LayoutMarks.PathVertical);
    }

    /// <summary>Marks every object above <paramref name="rect"/> up to its layout root, the root too.</summary>
    private static void MarkAbove(RectTransform rect, RectTransform? root, LayoutMarks marks)
    {
        for (var t = rect; !ReferenceEquals(t, root) && t.Parent is RectTransform up; t = up) up.LayoutMarks |= marks;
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
