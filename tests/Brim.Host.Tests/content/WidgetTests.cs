/*
 * Tests small scene components one by one, each on objects built for that test alone. The usual
 * path is to add the component, set its fields, run frames so that its start and update code
 * executes, and then read the object's state. Order matters: fields that start reads must be set
 * before the first Engine.Frame. UiObject builds the rectangles, and PointerAt feeds the pointer
 * input for the button test.
 */
using System.Numerics;
using Brim.Engine;
using Brim.Host.Content;

namespace Brim.Host.Tests.Content;

/// <summary>The small scene components: pressed look, self-destruction, grid sizing, spinning, fill bar, switching off, quitting.</summary>
public sealed class WidgetTests : HostTest
{
    private static RectTransform UiObject(string name, Vector2 size, Transform? parent = null)
    {
        var rect = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        if (parent is not null) rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = size;
        return rect;
    }

    // The pointer as a window reports it: pixels from the top left of the 800 × 600 screen.
    private void PointerAt(Vector2 screenPoint, bool? down = null)
    {
        // Leaving down as null only moves the pointer. Each call runs its own frame, so a press
        // and its release are handled in separate frames.
        InputFeed.PointerMoved(screenPoint);
        if (down == true) InputFeed.PointerDown(PointerButton.Primary);
        if (down == false) InputFeed.PointerUp(PointerButton.Primary);
        Engine.Frame();
    }

    [Fact]
    public void A_common_button_shows_its_press_and_restores_the_offsets_it_had_at_start()
    {
        Screen.SetSize(800, 600);
        var canvas = UiObject("canvas", Vector2.Zero);
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        // The result is dropped, so the read counts only for what the getter itself does.
        _ = EventSystem.Current;
        var buttonRect = UiObject("button", new Vector2(200f, 80f), canvas);
        buttonRect.SceneObject.AddComponent<Image>();
        var clicker = UiObject("clicker", Vector2.Zero, buttonRect);
        // Anchored to all four edges of the button, so the offsets are margins: 6 at the sides, 4
        // above and below. Zero offsets make it fill the button, which is the pressed look.
        clicker.AnchorMin = Vector2.Zero;
        clicker.AnchorMax = Vector2.One;
        clicker.OffsetMin = new Vector2(6f, 4f);
        clicker.OffsetMax = new Vector2(-6f, -4f);
        var common = buttonRect.SceneObject.AddComponent<CommonButton>();
        common.btn = buttonRect.SceneObject.AddComponent<Button>();
        common.clickerTrans = clicker;
        var clicks = 0;
        common.onClick!.AddListener(() => clicks++);
        // Lets start record the offsets 6 and 4. The change below must come after this frame, or
        // start would record that instead.
        Engine.Frame();
        // Changed after start: the release goes back to what start recorded, not to this.
        clicker.OffsetMin = new Vector2(1f, 1f);

        // The middle of the 800 × 600 screen, where the button lies.
        PointerAt(new Vector2(400f, 300f), down: true);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (clicker.OffsetMin, clicker.OffsetMax));

        PointerAt(new Vector2(400f, 300f), down: false);
        Assert.Equal((new Vector2(6f, 4f), new Vector2(-6f, -4f)), (clicker.OffsetMin, clicker.OffsetMax));
        Assert.Equal(1, clicks);

        // Without a click event the button must still take a press and release, with no click
        // counted and no error logged.
        common.onClick = null;
        PointerAt(new Vector2(400f, 300f), down: true);
        PointerAt(new Vector2(400f, 300f), down: false);
        Assert.Equal(1, clicks);
        Assert.Empty(Engine.Log.Errors);
    }

    [Theory]
    [InlineData(0f, 0, 1)]    // destroyed at the end of its first frame
    [InlineData(-1f, 0, 1)]
    [InlineData(0.5f, 25, 27)] // half a second at 50 frames a second, give or take the clock's rounding
    public void An_object_that_destroys_itself_goes_after_its_delay(float delay, int aliveAfter, int goneAfter)
    {
        var owner = new SceneObject("short-lived");
        // Kept inactive while the component is added, so that the delay is set before the
        // component comes to life.
        owner.SetActive(false);
        owner.AddComponent<DestroyGameObject>().delay = delay;
        owner.SetActive(true);

        // Zero frames in the first two cases, so there the object is checked before any frame has
        // run.
        Engine.Frames(aliveAfter);
        Assert.True(EngineObject.IsAlive(owner));
        Engine.Frames(goneAfter - aliveAfter);
        Assert.False(EngineObject.IsAlive(owner));
    }

    [Fact]
    public void Destroying_the_parent_takes_the_object_with_it_and_without_a_parent_does_nothing()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<DestroyParentGameObject>();
        // A root object has no parent to destroy. It has to survive the frame and log nothing.
        var orphan = new SceneObject("orphan");
        orphan.AddComponent<DestroyParentGameObject>();

        Engine.Frame();

        Assert.False(EngineObject.IsAlive(parent));
        Assert.False(EngineObject.IsAlive(child));
        Assert.True(EngineObject.IsAlive(orphan));
        Assert.Empty(Engine.Log.Errors);
    }

    /// <summary>
    /// The width is cut to 1000 and the three gaps, 46.5, to 46; 954 / 4 = 238.5 is then cut to
    /// 238. A count below 1 becomes 1, which leaves no gaps and one cell of the full width. The
    /// other filter types change neither the cell size nor the count.
    /// </summary>
    [Theory]
    [InlineData(1000.7f, 15.5f, 4, EnGridLayoutGroupFilterType.DynamicWidth, 238f, 4)] // (1000 − trunc(46.5)) div 4
    [InlineData(1000.7f, 15.5f, 0, EnGridLayoutGroupFilterType.DynamicWidth, 1000f, 1)]
    [InlineData(1000.7f, 15.5f, -3, EnGridLayoutGroupFilterType.DynamicWidth, 1000f, 1)]
    [InlineData(1000.7f, 15.5f, 4, EnGridLayoutGroupFilterType.None, 50f, 4)]
    [InlineData(1000.7f, 15.5f, 4, EnGridLayoutGroupFilterType.dynamicHeight, 50f, 4)]
    public void A_grid_shares_its_whole_width_among_its_cells_one_frame_after_start(
        float width, float spacing, int count, EnGridLayoutGroupFilterType filter, float cellWidth, int countAfter)
    {
        var rect = UiObject("grid", new Vector2(width, 300f));
        var grid = rect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Spacing = new Vector2(spacing, 7f);
        grid.CellSize = new Vector2(50f, 60f);
        var filterComponent = rect.SceneObject.AddComponent<GridLayoutGroupSizeFilter>();
        filterComponent.filterType = filter;
        filterComponent.count = count;

        Engine.Frame(); // start: the routine waits a frame
        Assert.Equal(new Vector2(50f, 60f), grid.CellSize);
        Engine.Frame();

        // Only the width is computed; the cell height stays at 60.
        Assert.Equal(new Vector2(cellWidth, 60f), grid.CellSize);
        Assert.Equal(countAfter, filterComponent.count);
    }

    [Fact]
    public void A_loader_turns_about_its_z_axis_by_its_speed_times_the_frame_time()
    {
        var loader = new SceneObject("loader").AddComponent<LoaderRotation>();
        loader.rotateSpeed = -90f;

        Engine.Frames(10); // 10 frames of 1/50 s: −18°

        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -18f * MathF.PI / 180f);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, loader.Transform.LocalRotation)) > 0.99999f,
            $"rotation {loader.Transform.LocalRotation}, expected {expected}");
    }

    /// <summary>
    /// Both the background width and the result lose their fraction: 300.9 counts as 300, and 300 ×
    /// 0.333 = 99.9 gives 99.
    /// </summary>
    [Theory]
    [InlineData(300.9f, 0.5f, 150f)]
    [InlineData(300.9f, 0.333f, 99f)]
    [InlineData(300f, 1.5f, 450f)]  // not clamped
    [InlineData(300f, -0.25f, -75f)]
    public void A_fill_bar_fills_a_whole_share_of_the_backgrounds_whole_width(float background, float value, float fill)
    {
        var bar = new SceneObject("bar").AddComponent<BrimHFillBar>();
        bar.mBackground = UiObject("background", new Vector2(background, 20f));
        bar.mFill = UiObject("fill", new Vector2(10f, 18f));

        bar.SetValue(value);

        // The fill keeps its own height of 18, not the background's 20.
        Assert.Equal(new Vector2(fill, 18f), bar.mFill.SizeDelta);
    }

    [Fact]
    public void An_object_switches_itself_off_at_start()
    {
        var owner = new SceneObject("desktop only");
        // No camera and no platform are set up here: the component switches off the object it sits
        // on, whatever that is.
        owner.AddComponent<DisableCameraOnMobile>();

        Engine.Frame();

        Assert.False(owner.ActiveSelf);
    }

    /// <summary>
    /// A null key leaves the component's own default in place, which these cases show to be Escape.
    /// Setting another key replaces it, so Escape then no longer quits.
    /// </summary>
    [Theory]
    [InlineData(null, KeyCode.Escape, true)]
    [InlineData(null, KeyCode.Space, false)]
    [InlineData(KeyCode.Q, KeyCode.Q, true)]
    [InlineData(KeyCode.Q, KeyCode.Escape, false)]
    public void The_quit_key_quits_in_the_frame_it_goes_down(KeyCode? key, KeyCode pressed, bool quits)
    {
        var quitter = new SceneObject("quit").AddComponent<QuitGameOnKeypress>();
        if (key is { } set) quitter.key = set;
        // A frame without any key press must not quit, so the later result can only come from the
        // key.
        Engine.Frame();
        Assert.False(Application.IsQuitting);

        InputFeed.KeyDown(pressed);
        Engine.Frame();

        Assert.Equal(quits, Application.IsQuitting);
    }
}
