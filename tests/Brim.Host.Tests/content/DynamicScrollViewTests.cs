/*
 * Drives a virtualised scroll list through Lua scripts and checks where its cells end up. Build
 * creates the scene, installs a fill callback that records item indexes, and runs the setup
 * script, whose InitData call sizes the content. Cells are created or moved by a later
 * Engine.Frame, so tests change something, run a frame, then read Shown, the content position or
 * Fills. Expected numbers follow from the pitch, which is cell size plus spacing: 310 per row in
 * the centred grid and 200 per column in the horizontal strip.
 */
using System.Numerics;
using Brim.Engine;
using Brim.Host.Content;
using Brim.Host.Tests.LuaHost;

namespace Brim.Host.Tests.Content;

/// <summary>The virtualised scroll list as the scripts drive it: layout, the window of cells, pooling, fills and scrolling.</summary>
public sealed class DynamicScrollViewTests : HostTest
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so script globals such
    /// as list and fills never carry over.
    /// </summary>
    private readonly HostScripts _scripts = new();
    private ScrollListScene _scene = null!;

    /// <summary>Builds the list and lets the script set it up; the script's fill names each cell after its item.</summary>
    private ScrollListScene Build(Vector2 view, Vector2 cell, bool vertical, string setup)
    {
        _scene = new ScrollListScene(view, cell, vertical);
        _scripts.Lua.Globals["view"] = _scene.View;
        // The callback is set before the setup text runs, so it is in place when that text calls
        // InitData. Naming each cell after its item makes the item index readable from the scene.
        _scripts.Run("""
            list = view:GetComponent(ComponentType.DynamicScrollView)
            fills = {}
            list.OnFill = function(i, go) go.Name = tostring(i); fills[#fills + 1] = i end
            """ + "\n" + setup);
        return _scene;
    }

    // 720 × 1280, template 200 × 300, 20 between columns, 10 between rows, centred: 3 columns 40 in from the left.
    private ScrollListScene CentredGrid(int count) =>
        Build(new(720f, 1280f), new(200f, 300f), vertical: true,
            $"list.xSpacing = 20 list.ySpacing = 10 list.alignCenter = true list:InitData({count})");

    // 1000 × 400, template 180 × 120: 3 rows, columns 200 apart from x = 30, 50 more at the end.
    private ScrollListScene HorizontalStrip(int count) =>
        Build(new(1000f, 400f), new(180f, 120f), vertical: false,
            $"list.xSpacing = 20 list.ySpacing = 10 list.xStartOffset = 30 list.AddWidth = 50 list:InitData({count})");

    private long[] Fills()
    {
        // Swaps in an empty table and returns the old one's entries, so each call yields only the
        // fills since the previous call. Tests also call it just to discard the first layout's
        // fills.
        var fills = _scripts.Run("local f = fills fills = {} return table.unpack(f)");
        return fills.Select(f => (long)f!).ToArray();
    }

    /// <summary>
    /// Both ends are included: Range(3, 26) is 24 items.
    /// </summary>
    private static int[] Range(int first, int last) => Enumerable.Range(first, last - first + 1).ToArray();

    [Fact]
    public void A_centred_vertical_grid_sizes_its_content_and_shows_every_item_of_its_window()
    {
        var scene = CentredGrid(10);
        Assert.Empty(scene.Shown); // the cells appear at the next re-layout

        Engine.Frame();

        // Ten items in 3 columns take 4 rows, and 4 × 310 less the last spacing of 10 is 1230.
        Assert.Equal(new Vector2(720f, 1230f), scene.Content.Rect.Size);
        Assert.Equal(Range(0, 9), scene.Shown.Keys.Order());
        // Item 4 is row 1, column 1: x = 40 + 220 and y = −310, since rows run downwards into
        // negative y.
        Assert.Equal(new Vector3(260f, -310f, 0f), scene.Shown[4]);
        Assert.Equal(new Vector3(40f, 0f, 0f), scene.Shown[0]);
        Assert.Equal(new Vector3(40f, -930f, 0f), scene.Shown[9]);
        Assert.Equal(Range(0, 9), Fills().Select(f => (int)f));
        Assert.All(scene.Cells, c => Assert.Equal(new Vector2(200f, 300f), c.rectTrans!.SizeDelta));
    }

    [Fact]
    public void The_cell_width_follows_the_column_count_with_its_fixed_two_unit_reduction()
    {
        // (720 − 40 − 2) / 3 = 226, and 1 + trunc(494 / 246) = 3 columns; without the 2 units it would be 2.
        var scene = Build(new(720f, 1280f), new(100f, 300f), vertical: true,
            "list.xSpacing = 20 list.ySpacing = 10 list.controlCellWidth = true list.colCount = 3 list:InitData(6)");
        Engine.Frame();

        Assert.Equal(226f, scene.List.itemWidth);
        // Item 5 is row 1, column 2: x = 2 × (226 + 20) = 492, with no centring offset here.
        Assert.Equal(new Vector3(492f, -310f, 0f), scene.Shown[5]);
        Assert.All(scene.Cells, c => Assert.Equal(new Vector2(226f, 300f), c.rectTrans!.SizeDelta));
    }

    [Fact]
    public void A_scrolled_list_shows_only_its_window_and_parks_the_cells_that_left_it()
    {
        var scene = CentredGrid(30);
        Engine.Frame();
        Assert.Equal(3090f, scene.Content.Rect.Height);
        // The window is 8 rows of 3 columns, although only a little over 4 rows fit in the view.
        Assert.Equal(Range(0, 23), scene.Shown.Keys.Order());
        Fills();

        scene.MoveContent(0f, 700f);
        Engine.Frame();

        // startRow = trunc(700 / 310) − 1 = 1: items 3 to 26; 0..2 went back to the pool and served 24..26.
        Assert.Equal(Range(3, 26), scene.Shown.Keys.Order());
        Assert.Equal([24, 25, 26], Fills().Select(f => (int)f));
        // The child count is still 24, so the three new items were served by existing cells and
        // none was created.
        Assert.Equal(24, scene.Content.ChildCount);
        Assert.Equal(new Vector3(40f, -2480f, 0f), scene.Shown[24]);
    }

    [Fact]
    public void Pooled_cells_are_reused_oldest_first_and_never_more_are_made_than_the_window_needs()
    {
        var scene = CentredGrid(3000);
        Engine.Frame();
        var made = scene.Content.ChildCount;

        // Each step is half a row pitch, well over the ten units that trigger a new layout, so the
        // window advances a row at every second step. The last step stands at 39990, which is 129
        // rows down.
        for (var y = 0f; y <= 40000f; y += 155f)
        {
            scene.MoveContent(0f, y);
            Engine.Frame();
        }

        Assert.Equal(made, scene.Content.ChildCount);
        var shown = scene.Shown;
        // Every cell is either shown or parked; a cell missing from both would have leaked out of
        // the pool.
        Assert.Equal(made, shown.Count + scene.Cells.Count(ScrollListScene.Parked));
        // trunc(40000 / 310) − 1 = 128: rows 128 to 135 of 3 columns.
        Assert.Equal(Range(384, 407), shown.Keys.Order());
        // This covers parked cells too: they stay active while out of use.
        Assert.All(scene.Cells, c => Assert.True(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_horizontal_strip_lays_out_columns_of_rows_and_its_window_follows_negative_x()
    {
        var scene = HorizontalStrip(30);
        Engine.Frame();

        // Ten columns of 200 less the last spacing of 20, plus 30 at the start and 50 at the end,
        // make 2060.
        Assert.Equal(new Vector2(2060f, 400f), scene.Content.Rect.Size);
        // Items run down a column before moving to the next, so item 4 is column 1, row 1: x = 30
        // + 200, y = −130.
        Assert.Equal(new Vector3(230f, -130f, 0f), scene.Shown[4]);
        Assert.Equal(Range(0, 23), scene.Shown.Keys.Order());

        scene.MoveContent(-450f, 0f);
        Engine.Frame();

        // The content moves left into negative x, and the window becomes columns 1 to 8.
        Assert.Equal(Range(3, 26), scene.Shown.Keys.Order());
    }

    [Theory]
    [InlineData(24, 1810f)] // 2480 − 640 = 1840, clamped to the bottom
    [InlineData(9, 0f)]     // 930 ≤ 1280 − 310: in view, nothing moves
    [InlineData(0, 0f)]
    [InlineData(15, 910f)]  // 1550 − 640
    public void Scrolling_to_an_item_of_a_vertical_list_centres_its_row_unless_it_is_in_view(int index, float y)
    {
        // The content is 3090 high in a view of 1280, so the furthest scroll is 1810; the 640 in
        // the cases is half the view.
        var scene = CentredGrid(30);
        Engine.Frame();

        _scripts.Run($"list:ScrollTo({index})");
        Engine.Frame();

        Assert.Equal(new Vector3(0f, y, 0f), scene.Content.AnchoredPosition3D);
    }

    [Theory]
    [InlineData(18, -450f)]  // column start 1200 lies within the span 450..1450
    [InlineData(3, 0f)]      // 200 − 500, clamped to 0
    [InlineData(27, -1060f)] // 1800 − 500 = 1300, clamped to 1060
    public void Scrolling_to_an_item_of_a_horizontal_list_uses_the_span_of_the_last_re_layout(int index, float x)
    {
        var scene = HorizontalStrip(30);
        // The frame after this move sets the span 450 to 1450 that ScrollTo checks against;
        // without it the span would start at 0. The furthest scroll is 2060 − 1000 = 1060.
        scene.MoveContent(-450f, 0f);
        Engine.Frame();

        _scripts.Run($"list:ScrollTo({index})");
        Engine.Frame();

        Assert.Equal(new Vector3(x, 0f, 0f), scene.Content.AnchoredPosition3D);
    }

    [Fact]
    public void A_tweened_scroll_takes_its_duration()
    {
        var scene = CentredGrid(30);
        Engine.Frame();

        _scripts.Run("list:ScrollToWithDuration(24, 0.5)");
        Engine.Frame();
        // One frame in, the content has left 0 but not yet reached its target of 1810.
        Assert.InRange(scene.Content.AnchoredPosition3D.Y, 1f, 1809f);

        Engine.Frames(30);
        Assert.Equal(new Vector3(0f, 1810f, 0f), scene.Content.AnchoredPosition3D);
    }

    [Theory]
    [InlineData(500f, -50f)] // above the upper bound
    [InlineData(-20f, 0f)]   // below the lower bound wins over the upper one
    public void Scrolling_to_a_position_clamps_y_lower_bound_first_and_leaves_x(float y, float expected)
    {
        var scene = CentredGrid(10); // content 1230 high in a view of 1280: bounds 0 and −50

        // The result is checked without a frame, so the position is set at once and the clamp
        // already knows the content height from InitData. At −20 both bounds are broken, and the
        // lower one decides.
        _scripts.Run($"list:ScrollTo(Vector2(-30, {y}))");

        Assert.Equal(new Vector2(-30f, expected), scene.Content.AnchoredPosition);
    }

    [Theory]
    [InlineData(10f, 10f)]  // not more than 10: no re-layout, so item 0 still counts as in view
    [InlineData(10.5f, 0f)] // re-laid at 10.5: item 0 is now above the view and scrolled back to
    public void The_window_is_laid_out_again_only_after_the_content_moved_more_than_ten_units(float moved, float after)
    {
        var scene = CentredGrid(30);
        Engine.Frame();

        scene.MoveContent(0f, moved);
        Engine.Frame();
        // Both moves keep the same items in the window, so the cells cannot show whether a layout
        // ran. ScrollTo can, because it judges visibility by the last layout.
        _scripts.Run("list:ScrollTo(0)");
        Engine.Frame();

        Assert.Equal(after, scene.Content.AnchoredPosition3D.Y);
    }

    [Fact]
    public void Refresh_with_changed_data_fills_every_shown_cell_again_and_without_it_none()
    {
        var scene = CentredGrid(30);
        Engine.Frame();
        Fills();

        _scripts.Run("list:Refresh(true)");
        // The fills are there before any frame runs. They are sorted because their order is not
        // part of the check.
        Assert.Equal(Range(0, 23), Fills().Select(f => (int)f).Order());

        _scripts.Run("list:Refresh()");
        // A move of 100 is enough for a new layout, but the first row of the window stays 0.
        scene.MoveContent(0f, 100f); // a move within the same window fills nothing either
        Engine.Frames(2);
        Assert.Empty(Fills());
    }

    [Fact]
    public void An_empty_list_parks_every_cell_and_its_content_is_one_spacing_short_of_nothing()
    {
        var scene = CentredGrid(10);
        Engine.Frame();

        _scripts.Run("list:InitData(0) list:Refresh()");
        Engine.Frame();

        // Zero rows of 310 less one spacing of 10 gives −10; the height is not clamped to zero.
        Assert.Equal(-10f, scene.Content.Rect.Height);
        Assert.Empty(scene.Shown);
        Assert.All(scene.Cells, c => Assert.True(ScrollListScene.Parked(c)));
    }

    [Fact]
    public void Starting_over_stops_a_glide_and_puts_the_content_back_at_zero_unless_asked_not_to()
    {
        var scene = CentredGrid(30);
        scene.MoveContent(0f, 400f);
        scene.Scroll.Velocity = new Vector2(0f, 3000f);

        _scripts.Run("list:InitData(30, false)");
        Assert.Equal(400f, scene.Content.AnchoredPosition3D.Y);

        _scripts.Run("list:InitData(30)");
        // A velocity that survived InitData could carry the content off zero in this frame, so the
        // frame runs before the position is checked.
        Engine.Frame();
        Assert.Equal(Vector3.Zero, scene.Content.AnchoredPosition3D);
        Assert.Equal(Vector2.Zero, scene.Scroll.Velocity);
    }

    [Fact]
    public void Columns_that_fill_the_width_exactly_cannot_be_centred_and_say_so()
    {
        // 1 + trunc(490 / 245) = 3 columns of 230 with 15 between: 720 exactly, no leftover.
        var scene = Build(new(720f, 1280f), new(230f, 300f), vertical: true,
            "list.xSpacing = 15 list.alignCenter = true list:InitData(3)");
        Engine.Frame();

        Assert.Equal("逻辑错误，Item列占用已经超过ScrollView宽度", Assert.Single(Engine.Log.Errors));
        // Item 1 sits at 230 + 15 with no offset, so the list is still laid out from the left edge
        // after the error.
        Assert.Equal(new Vector3(245f, 0f, 0f), scene.Shown[1]);
    }

    /// <summary>
    /// Each case brings the pitch along the scroll axis to exactly zero: 300 − 300, 0 + 0 and 200 −
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(true, 300f, 0f, -300f)]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(false, 120f, -200f, 0f)]
    public void A_pitch_that_is_not_positive_is_reported_once_and_lays_out_nothing(bool vertical, float cellHeight, float xSpacing, float ySpacing)
    {
        var scene = Build(new(720f, 1280f), new(200f, cellHeight), vertical,
            $"list.xSpacing = {xSpacing} list.ySpacing = {ySpacing} list:InitData(100000)");

        Engine.Frames(3);
        // Further layouts, a refresh and a scroll must not log the error again, which the
        // single-entry assertion below checks.
        _scripts.Run("list:Refresh(true) list:ScrollTo(500)");
        Engine.Frames(2);

        Assert.Contains("must be positive", Assert.Single(Engine.Log.Errors));
        Assert.Equal(0, scene.Content.ChildCount);
    }

    [Fact]
    public void A_list_without_a_fill_callback_still_lays_out_its_cells()
    {
        var scene = CentredGrid(10);
        // The setup has called InitData but no frame has run, so the callback is gone before the
        // first cell appears.
        _scripts.Run("list.OnFill = nil");

        Engine.Frame();

        Assert.Null(scene.List.OnFill);
        Assert.Equal(10, scene.Content.ChildCount);
        Assert.Empty(Engine.Log.Errors);
    }

    [Fact]
    public void The_default_fill_callback_does_nothing()
    {
        // The scene is built directly, without Build, so no script replaces the callback that the
        // component starts with.
        var scene = new ScrollListScene(new(720f, 1280f), new(200f, 300f), vertical: true);

        scene.List.InitData(5);
        Engine.Frame();

        Assert.NotNull(scene.List.OnFill);
        Assert.Equal(5, scene.Content.ChildCount);
        Assert.Empty(Engine.Log.Errors);
    }

    [Fact]
    public void A_template_without_a_cell_component_is_refused_with_a_clear_error()
    {
        // With no items, the valid template makes no cells, so any child found later would have
        // come from the bare one.
        var scene = CentredGrid(0);
        _scripts.Lua.Globals["bare"] = new SceneObject("bare", typeof(RectTransform));

        _scripts.Run("list.prefab = bare list:InitData(10)");
        Engine.Frame();

        Assert.Contains("needs a cell template with a RectTransform and a DynamicScrollViewCell", Assert.Single(Engine.Log.Errors));
        Assert.Equal(0, scene.Content.ChildCount);
    }

    [Theory]
    [InlineData("list:InitData(10)", "nothing is laid out")]
    [InlineData("list:ScrollTo(3)", "nothing scrolls")]
    [InlineData("list:ScrollToWithDuration(3, 0.5)", "nothing scrolls")]
    public void A_list_without_a_scroll_view_reports_it_and_the_script_goes_on(string call, string consequence)
    {
        _scripts.Run("list = SceneObject('bare list', RectTransform):AddComponent(ComponentType.DynamicScrollView)");
        // This error is logged as soon as the component is added; the call under test then logs
        // its own, which is why the last entry is read below.
        Assert.Contains("needs a ScrollRect on the same object", Assert.Single(Engine.Log.Errors));

        // pcall returns true only if the call raises no script error, so the failure reaches the
        // log and not the script.
        Assert.Equal(true, _scripts.Run($"local ok = pcall(function() {call} end) return ok")[0]);
        Engine.Frame();

        Assert.Equal($"DynamicScrollView on 'bare list' has no scroll view with a content rectangle; {consequence}.", Engine.Log.Errors.Last());
    }

    [Fact]
    public void The_public_fields_read_and_write_from_scripts_and_the_cells_are_found_by_kind()
    {
        var scene = CentredGrid(10);
        Engine.Frame();
        var cell = scene.Content.GetChild(0).SceneObject;
        _scripts.Lua.Globals["cell"] = cell;
        _scripts.Lua.Globals["cellComponent"] = cell.GetComponent<DynamicScrollViewCell>();

        var results = _scripts.Run("""
            list.rowCount = 4 list.controlCellHeight = true list.additionalRender = 5
            return list.additionalRender, list.rowCount, list.controlCellHeight, list.colCount, list.itemWidth,
                   rawequal(list.prefab, view:GetComponent(ComponentType.DynamicScrollView).prefab),
                   rawequal(cell:GetComponent(ComponentType.DynamicScrollViewCell), cellComponent)
            """);

        // Script integers come back as long and floats as double. colCount is still 1 although the
        // grid has 3 columns, so the layout does not write its own count there. The rawequal
        // results show that an object reached by two routes is one and the same script value.
        Assert.Equal(new object?[] { 5L, 4L, true, 1L, 200.0, true, true }, results);
        Assert.Equal(5, scene.List.additionalRender);
    }

    public override void Dispose()
    {
        _scripts.Dispose();
        base.Dispose();
    }
}
