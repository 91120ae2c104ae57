namespace Brim.Engine;

/// <summary>
/// What a rect transform's layout still has to redo, per axis: kept on the transform between a change and the
/// settling that consumes it, so a settling walks only the paths that lead to a change.
/// </summary>
[Flags]
internal enum LayoutMarks : byte
{
    None = 0,

    /// <summary>The object's own sizes or settings changed: its layout is redone and its parent must read its sizes again.</summary>
    SelfHorizontal = 1 << 0,
    SelfVertical = 1 << 1,

    /// <summary>A child joined, left, or changed its sizes: the group reads its children again and places them.</summary>
    ChildrenHorizontal = 1 << 2,
    ChildrenVertical = 1 << 3,

    /// <summary>Something further down is marked: the settling passes through on its way there.</summary>
    PathHorizontal = 1 << 4,
    PathVertical = 1 << 5,

    Self = SelfHorizontal | SelfVertical,
    Children = ChildrenHorizontal | ChildrenVertical,
    Path = PathHorizontal | PathVertical,
}

internal static class LayoutMarksExtensions
{
    public static LayoutMarks Self(int axis) => axis == 0 ? LayoutMarks.SelfHorizontal : LayoutMarks.SelfVertical;

    public static LayoutMarks Children(int axis) => axis == 0 ? LayoutMarks.ChildrenHorizontal : LayoutMarks.ChildrenVertical;

    public static LayoutMarks Path(int axis) => axis == 0 ? LayoutMarks.PathHorizontal : LayoutMarks.PathVertical;

    /// <summary>Every mark of one axis.</summary>
    public static LayoutMarks Along(int axis) => Self(axis) | Children(axis) | Path(axis);
}
