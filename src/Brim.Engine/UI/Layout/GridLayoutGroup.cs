using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// Lays its children out in a grid of equal cells, filling rows (or columns) from a start corner. The number of
/// columns or rows is fixed by <see cref="Constraint"/>, or, when flexible, as many as fit the group's rectangle.
/// The grid sizes every child to the cell size; the children's own layout sizes play no part.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Constraint
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    [SerializeField] private Corner startCorner = Corner.UpperLeft;
    [SerializeField] private Axis startAxis = Axis.Horizontal;
    [SerializeField] private Vector2 cellSize = new(100f, 100f);
    [SerializeField] private Vector2 spacing;
    [SerializeField] private Constraint constraint = Constraint.Flexible;
    [SerializeField] private int constraintCount = 2;

    /// <summary>The corner the first child sits in.</summary>
    public Corner StartCorner { get => startCorner; set => Set(ref startCorner, value); }

    /// <summary>Whether the children fill a row (horizontal) or a column (vertical) before the next one.</summary>
    public Axis StartAxis { get => startAxis; set => Set(ref startAxis, value); }

    public Vector2 CellSize { get => cellSize; set => Set(ref cellSize, value); }

    /// <summary>The gaps between columns (x) and between rows (y).</summary>
    public Vector2 Spacing { get => spacing; set => Set(ref spacing, value); }

    public Constraint ConstraintMode { get => constraint; set => Set(ref constraint, value); }

    /// <summary>The columns or rows a fixed constraint keeps to; at least 1.</summary>
    public int ConstraintCount { get => constraintCount; set => Set(ref constraintCount, Math.Max(1, value)); }

    // A flexible grid fits as many cells as its rectangle holds on both axes.
    private protected override bool PlacementReadsBothAxes => constraint == Constraint.Flexible;

    public override void CalculateLayoutInputHorizontal()
    {
        var n = Children.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = Count;
                break;
            case Constraint.FixedRowCount:
                minColumns = preferredColumns = CeilDiv(n, Count);
                break;
            default:
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        SetLayoutInput(0, Span(0, minColumns), Span(0, preferredColumns), 0f);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = Children.Count;
        var rows = constraint switch
        {
            Constraint.FixedColumnCount => CeilDiv(n, Count),
            Constraint.FixedRowCount => Count,
            _ => CeilDiv(n, FittingCells(0)),
        };
        var height = Span(1, rows);
        SetLayoutInput(1, height, height, 0f);
    }

    private protected override void SetChildren(int axis)
    {
        var n = Children.Count;
        if (n == 0) return;
        var (columns, rows) = CellCounts(n);
        var perLine = startAxis == Axis.Horizontal ? columns : rows;
        var usedColumns = startAxis == Axis.Horizontal ? Math.Clamp(columns, 1, n) : Math.Clamp(columns, 1, CeilDiv(n, perLine));
        var usedRows = startAxis == Axis.Horizontal ? Math.Clamp(rows, 1, CeilDiv(n, perLine)) : Math.Clamp(rows, 1, n);
        var cells = axis == 0 ? usedColumns : usedRows;
        var cell = axis == 0 ? cellSize.X : cellSize.Y;
        var gap = axis == 0 ? spacing.X : spacing.Y;
        var start = StartOffset(axis, cells * cell + (cells - 1) * gap);
        var flipped = axis == 0 ? (int)startCorner % 2 == 1 : (int)startCorner / 2 == 1;
        for (var i = 0; i < n; i++)
        {
            var alongLine = i % perLine;
            var line = i / perLine;
            var index = (axis == 0) == (startAxis == Axis.Horizontal) ? alongLine : line;
            if (flipped) index = cells - 1 - index;
            Place(Children[i], axis, start + (cell + gap) * index, cell);
        }
    }

    private int Count => Math.Max(1, constraintCount);

    /// <summary>Columns and rows of the grid for <paramref name="n"/> children in the group's current rectangle.</summary>
    private (int Columns, int Rows) CellCounts(int n) => constraint switch
    {
        Constraint.FixedColumnCount => (Count, Math.Max(1, CeilDiv(n, Count))),
        Constraint.FixedRowCount => (Math.Max(1, CeilDiv(n, Count)), Count),
        _ => (FittingCells(0), FittingCells(1)),
    };

    /// <summary>How many cells fit across the group along an axis (at least one).</summary>
    private int FittingCells(int axis)
    {
        var pitch = axis == 0 ? cellSize.X + spacing.X : cellSize.Y + spacing.Y;
        if (pitch <= 0f) return int.MaxValue;
        var room = OwnSize(axis) - PaddingAlong(axis) + (axis == 0 ? spacing.X : spacing.Y);
        // The small allowance keeps a row that fits exactly from losing its last cell to rounding.
        return Math.Max(1, (int)MathF.Floor((room + 0.001f) / pitch));
    }

    private float Span(int axis, int cells)
    {
        var cell = axis == 0 ? cellSize.X : cellSize.Y;
        var gap = axis == 0 ? spacing.X : spacing.Y;
        return PaddingAlong(axis) + (cell + gap) * cells - gap;
    }

    private static int CeilDiv(int n, int d) => d <= 0 || n <= 0 ? 0 : (n + d - 1) / d;
}
