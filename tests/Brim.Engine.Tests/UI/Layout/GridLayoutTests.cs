/*
 * Tests where a GridLayoutGroup puts its cells and what size it reports to the layout system. Each
 * test adds five 7 x 7 children, settles the canvas and compares boxes or sizes; the odd starting
 * size shows that the grid, not the child, decides the cell size. Expected boxes are measured from
 * the group's top-left corner with y growing downwards, so row 0 is the top row.
 */
using System.Numerics;

namespace Brim.Engine.Tests.Layout;

public sealed class GridLayoutTests : LayoutTest
{
    /// <summary>
    /// Distance between neighbouring cell origins: cell size plus spacing, 100 + 10 across and 50 +
    /// 5 down. Both must change together with the CellSize and Spacing set in the placement test.
    /// </summary>
    private const float Pitch = 110, RowPitch = 55;

    public static TheoryData<string, GridLayoutGroup.Corner, GridLayoutGroup.Axis, GridLayoutGroup.Constraint, int, string> Placements => new()
    {
        // Cells as "column,row" for children 0 to 4, in a group room for 3 columns and 5 rows.
        { "rows from the upper left", GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.Flexible, 0, "0,0 1,0 2,0 0,1 1,1" },
        { "rows from the upper right", GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.Flexible, 0, "2,0 1,0 0,0 2,1 1,1" },
        { "rows from the lower left", GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.Flexible, 0, "0,1 1,1 2,1 0,0 1,0" },
        { "a column from the upper left", GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Constraint.Flexible, 0, "0,0 0,1 0,2 0,3 0,4" },
        { "two fixed columns", GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.FixedColumnCount, 2, "0,0 1,0 0,1 1,1 0,2" },
        { "two fixed columns from the lower right", GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.FixedColumnCount, 2, "1,2 0,2 1,1 0,1 1,0" },
        { "two fixed rows filled by column", GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Constraint.FixedRowCount, 2, "0,0 0,1 1,0 1,1 2,0" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Cells_are_filled_from_the_start_corner_along_the_start_axis(string _, GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis,
        GridLayoutGroup.Constraint constraint, int count, string expected)
    {
        // A 320 square holds three columns exactly (3 * 100 + 2 * 10 = 320) and five rows (270,
        // while six would need 325), which is what the flexible cases rely on.
        var grid = Group<GridLayoutGroup>(new Vector2(320, 320));
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.ConstraintMode = constraint;
        // The flexible cases pass 0 and keep the group's own count, as they have no fixed number
        // of rows or columns.
        if (count > 0) grid.ConstraintCount = count;
        var cells = Enumerable.Range(0, 5).Select(i => Child(grid, $"Cell{i}", new Vector2(7, 7))).ToArray();

        Settle();

        var places = expected.Split(' ').Select(p => p.Split(',').Select(float.Parse).ToArray()).ToArray();
        for (var i = 0; i < cells.Length; i++)
            Near(new Rect(places[i][0] * Pitch, places[i][1] * RowPitch, 100, 50), Box(cells[i]));
    }

    [Fact]
    public void A_new_cell_width_lays_the_grid_out_again_and_keeps_the_cell_height()
    {
        // A grid whose width follows its rectangle: four columns over 1000.7 units with 15.5 between them.
        var grid = Group<GridLayoutGroup>(new Vector2(1000.7f, 200));
        grid.Spacing = new Vector2(15.5f, 5);
        grid.CellSize = new Vector2(100, 40);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        var cells = Enumerable.Range(0, 5).Select(i => Child(grid, $"Cell{i}", new Vector2(7, 7))).ToArray();
        Settle();

        // Truncation matters here: the width becomes 1000, the gaps 46.5 become 46, and the
        // integer division 954 / 4 gives 238. Positions still use the full spacing of 15.5, so
        // columns start 253.5 apart.
        var width = (int)grid.RectTransform.Rect.Width;
        var gaps = (int)(grid.Spacing.X * (4 - 1));
        grid.CellSize = new Vector2((width - gaps) / 4, grid.CellSize.Y);
        Settle();

        Assert.Equal(new Vector2(238, 40), grid.CellSize);
        for (var i = 0; i < cells.Length; i++)
            Near(new Rect(i % 4 * (238 + 15.5f), i / 4 * 45, 238, 40), Box(cells[i]));
    }

    [Fact]
    public void The_grid_reports_the_size_of_its_rows_and_columns()
    {
        var grid = Group<GridLayoutGroup>(new Vector2(320, 320));
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new RectOffset(1, 2, 3, 4);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        // Five cells in two columns need three rows, the last half empty. That gives 213 wide and
        // 167 high with the padding counted in.
        for (var i = 0; i < 5; i++) Child(grid, $"Cell{i}", new Vector2(7, 7));

        Settle();

        Near(3 + 100 * 2 + 10, LayoutUtility.GetPreferredWidth(grid.RectTransform));
        Near(7 + 50 * 3 + 5 * 2, LayoutUtility.GetPreferredHeight(grid.RectTransform));
    }
}
