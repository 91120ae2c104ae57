/*
 * Checks how a scroll view moves its content by dragging, wheel, inertia, scrollbar and code. The
 * tests build a view, drive the pointer over it and compare the content's anchored position with
 * worked-out offsets. With the content anchored top-left, scrolling right makes X negative and
 * scrolling down makes Y positive, so the ranges are -400 to 0 and 0 to 400. Inertia is off unless
 * a test asks for it, which keeps positions after a release predictable.
 */
using System.Numerics;

namespace Brim.Engine.Tests.Events;

/// <summary>A 200 x 200 view in the middle of the screen over 600 x 600 content anchored at the view's top-left corner.</summary>
public sealed class ScrollRectTests : PointerTest
{
    private static readonly Vector2 Centre = new(400, 300);

    private ScrollRect Build(ScrollMovementType movement = ScrollMovementType.Elastic, bool inertia = false)
    {
        var view = Box(Canvas, "View", new Vector2(200, 200));
        view.SceneObject.AddComponent<RectMask2D>();
        var content = Child(view, "Content", new Vector2(600, 600));
        // Anchors and pivot share the top-left corner, so a position of zero means that the
        // content's corner sits on the view's corner.
        content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        return scroll;
    }

    /// <summary>
    /// Both offsets lie inside the scroll range, so elasticity plays no part. The content follows
    /// the full pointer movement, including the pixels spent on reaching the drag threshold.
    /// </summary>
    [Theory]
    [InlineData(true, true, -50, 60)]
    [InlineData(false, true, 0, 60)]
    [InlineData(true, false, -50, 0)]
    public void Dragging_moves_the_content_with_the_pointer_on_the_axes_that_scroll(bool horizontal, bool vertical, float x, float y)
    {
        var scroll = Build();
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;

        DragHeld(Centre, Centre + new Vector2(-50, 60), steps: 3);

        Near(new Vector2(x, y), scroll.Content!.AnchoredPosition);
        Assert.True(scroll.IsDragging);
    }

    [Fact]
    public void The_flags_are_read_at_every_use()
    {
        var scroll = Build();

        DragHeld(Centre, Centre + new Vector2(0, 30));
        // Switched off in the middle of a drag: the content has to stay at 30 while the pointer
        // goes on to 80.
        scroll.Vertical = false;
        MoveTo(Centre + new Vector2(0, 80));

        Near(new Vector2(0, 30), scroll.Content!.AnchoredPosition);
    }

    [Fact]
    public void Elastic_content_pulled_past_its_edge_follows_less_then_springs_back()
    {
        var scroll = Build();

        // At the start the content is already at its top edge, so pulling down goes past it, and
        // the content may follow only part of the 100 pixels.
        DragHeld(Centre, Centre + new Vector2(0, -100));
        var pulled = scroll.Content!.AnchoredPosition.Y;
        Assert.InRange(pulled, -99f, -1f);
        Release(Centre + new Vector2(0, -100));
        RunFrames(8);

        Near(0f, scroll.Content.AnchoredPosition.Y);
        // Compared exactly, so the spring has to come to a full stop and not merely slow down.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    /// <summary>
    /// The lower end is 600 - 200 = 400, the content height less the view height; the upper end is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(-100, 0)]
    [InlineData(1000, 400)]
    public void Clamped_content_stops_at_its_ends(float pull, float expected)
    {
        var scroll = Build(ScrollMovementType.Clamped);

        DragHeld(Centre, Centre + new Vector2(0, pull / 2));
        // The second move goes well past the limit, in one row even off the screen, and the drag
        // must still be followed and clamped.
        MoveTo(Centre + new Vector2(0, pull));

        Near(expected, scroll.Content!.AnchoredPosition.Y);
    }

    [Fact]
    public void Unrestricted_content_goes_anywhere_and_stays()
    {
        var scroll = Build(ScrollMovementType.Unrestricted);

        DragHeld(Centre, Centre + new Vector2(30, -100));
        Release(Centre + new Vector2(30, -100));
        // Gives a spring or a glide time to act; -100 is past the top edge and must still be there
        // afterwards.
        RunFrames(4);

        Near(new Vector2(30, -100), scroll.Content!.AnchoredPosition);
    }

    [Fact]
    public void Inertia_glides_on_after_release_until_the_component_is_switched_off()
    {
        // Shorter frames let the glide be seen in small steps. This replaces the engine and the
        // canvas, so the view has to be built afterwards.
        RestartWithFrames(1.0 / 64);
        var scroll = Build(inertia: true);

        // Eight steps of 10 pixels at 1/64 second each amount to 640 pixels per second at release.
        DragHeld(Centre, Centre + new Vector2(0, 80), steps: 8);
        Release(Centre + new Vector2(0, 80));
        var released = scroll.Content!.AnchoredPosition.Y;
        RunFrames(4);
        var gliding = scroll.Content.AnchoredPosition.Y;
        Assert.True(gliding > released, $"{gliding} after {released}");
        Assert.True(scroll.Velocity.Y > 0);

        // Switching off must drop the velocity; otherwise the glide would go on in the eight
        // frames after switching on again.
        scroll.Enabled = false;
        RunFrames(2);
        scroll.Enabled = true;
        RunFrames(8);

        Near(gliding, scroll.Content.AnchoredPosition.Y);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Switching_off_during_a_drag_ends_it_for_good()
    {
        var scroll = Build();

        DragHeld(Centre, Centre + new Vector2(0, 40));
        // Off and on with no frame between, while the button is still held. The drag must not
        // resume, so the next 80 pixels leave the content at 40.
        scroll.Enabled = false;
        scroll.Enabled = true;
        MoveTo(Centre + new Vector2(0, 120));

        Assert.False(scroll.IsDragging);
        Near(40f, scroll.Content!.AnchoredPosition.Y);
    }

    /// <summary>
    /// Wheel down moves the content up by 20, and wheel up at the top is clamped to 0. A sideways
    /// wheel of 1 moves the content to X -20.
    /// </summary>
    [Theory]
    [InlineData(true, true, -1f, 0f, 20f)]
    [InlineData(true, true, 1f, 0f, 0f)]
    [InlineData(false, true, 0f, 1f, -20f)]
    public void The_wheel_scrolls_by_the_sensitivity(bool vertical, bool horizontal, float wheelY, float wheelX, float expected)
    {
        var scroll = Build(ScrollMovementType.Clamped);
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        scroll.ScrollSensitivity = 20;

        // The wheel event goes to what lies under the pointer, so the pointer has to be over the
        // view first.
        MoveTo(Centre);
        InputFeed.Scroll(new Vector2(wheelX, wheelY));
        RunFrames(1);

        var position = scroll.Content!.AnchoredPosition;
        Near(expected, vertical ? position.Y : position.X);
    }

    [Fact]
    public void The_normalized_position_and_scrollbars_follow_the_content()
    {
        var scroll = Build(ScrollMovementType.Clamped);
        var values = new List<Vector2>();
        scroll.onValueChanged.AddListener(values.Add);
        var bar = Child(Canvas, "Bar", new Vector2(20, 200), new Vector2(150, 0)).SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = Child(bar, "Handle", Vector2.Zero);
        // Puts value 1 at the top, matching the normalized Y, which is also 1 at the top.
        bar.Direction = SlideDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;

        RunFrames(1);
        Near(new Vector2(0, 1), scroll.NormalizedPosition);
        // Set behind the view's back; the next frame has to notice it. X gives 200 / 400 = 0.5 and
        // Y gives 1 - 100 / 400 = 0.75.
        scroll.Content!.AnchoredPosition = new Vector2(-200, 100);
        RunFrames(1);

        Near(new Vector2(0.5f, 0.75f), scroll.NormalizedPosition);
        Near(new Vector2(0.5f, 0.75f), values[^1]);
        // The handle shows the visible share of the content: 200 / 600.
        Near(1f / 3f, bar.Size);
        Near(0.75f, bar.Value);

        // From here on no frame runs, so setting the bar or the normalized position must move the
        // content at once.
        bar.Value = 0f;
        Near(400f, scroll.Content.AnchoredPosition.Y);
        scroll.NormalizedPosition = new Vector2(1, 1);
        Near(new Vector2(-400, 0), scroll.Content.AnchoredPosition);
    }
}
