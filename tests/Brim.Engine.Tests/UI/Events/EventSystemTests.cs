/*
 * Checks which object the pointer hits and which events follow from presses, moves, drags and
 * scrolling. The tests lay out overlapping boxes, put probes on some of them that write received
 * events to the journal under the object's name, drive the pointer through frames and compare the
 * journal with an exact sequence. Others query the raycast directly, or read the pointer data and
 * the current selection. Expected lists are order-sensitive, so a change in dispatch order shows
 * up here even when the same events are sent.
 */
using System.Numerics;

namespace Brim.Engine.Tests.Events;

public sealed class EventSystemTests : PointerTest
{
    private static readonly Vector2 Centre = new(400, 300);

    public enum Blocker
    {
        None,
        RaycastTargetOff,
        GroupStopsRaycasts,
        MaskedOut,
    }

    [Theory]
    [InlineData(Blocker.None, "Front")]
    [InlineData(Blocker.RaycastTargetOff, "Back")]
    [InlineData(Blocker.GroupStopsRaycasts, "Back")]
    [InlineData(Blocker.MaskedOut, "Back")]
    public void The_topmost_graphic_that_can_be_hit_is_hit(Blocker blocker, string expected)
    {
        // Added before the holder, so it lies behind Front, which covers the same area; it is hit
        // when Front is ruled out.
        Box(Canvas, "Back", new Vector2(300, 300));
        var holder = Child(Canvas, "Holder", new Vector2(300, 300));
        var front = Box(holder, "Front", new Vector2(300, 300));
        switch (blocker)
        {
            case Blocker.RaycastTargetOff:
                front.RaycastTarget = false;
                break;
            case Blocker.GroupStopsRaycasts:
                holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Blocker.MaskedOut:
                // The mask shrinks to 50 x 50 and moves left, covering x 275 to 325. Front is
                // shifted back by 100 below, so it still lies under the centre but outside the
                // mask that clips it.
                holder.SizeDelta = new Vector2(50, 50);
                holder.AnchoredPosition = new Vector2(-100, 0);
                holder.SceneObject.AddComponent<RectMask2D>();
                front.RectTransform.AnchoredPosition = new Vector2(100, 0);
                break;
        }

        Assert.Equal(expected, EventSystem.RaycastAll(Centre).SceneObject?.Name);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_hit_first()
    {
        var low = Box(Canvas, "Low", new Vector2(100, 100));
        var over = MakeCanvas("Over");
        // A canvas needs a raycaster of its own to be hit; the base class adds one just to the
        // canvas it builds.
        over.SceneObject.AddComponent<GraphicRaycaster>();
        over.SortingOrder = 5;
        Box(over, "High", new Vector2(100, 100));
        Canvas.SortingOrder = 1;

        Assert.Equal("High", EventSystem.RaycastAll(Centre).SceneObject?.Name);
        // Dropping from 5 to 0 puts this canvas below the other one's 1. Testing both orders rules
        // out creation order as the reason for the result.
        over.SortingOrder = 0;
        Assert.Same(low.SceneObject, EventSystem.RaycastAll(Centre).SceneObject);
    }

    [Theory]
    [InlineData(false, new[] { "Enter", "Down", "Up", "Click" })]
    [InlineData(true, new[] { "Enter", "Down", "Up", "Click" })]
    public void A_click_sends_down_then_up_then_click(bool asTap, string[] expected)
    {
        Box(Canvas, "Target", new Vector2(100, 100)).SceneObject.AddComponent<PointerProbe>();

        if (asTap)
        {
            // Down and up arrive before a single frame here, but in two frames in the other
            // branch; both must give the same four events.
            Tap(Centre);
        }
        else
        {
            Press(Centre);
            Release(Centre);
        }

        Assert.Equal(expected, Journal.Of("Target"));
    }

    [Fact]
    public void A_release_elsewhere_sends_up_to_the_pressed_object_and_no_click()
    {
        Box(Canvas, "Target", new Vector2(100, 100)).SceneObject.AddComponent<PointerProbe>();
        Box(Canvas, "Other", new Vector2(100, 100), new Vector2(200, 0)).SceneObject.AddComponent<PointerProbe>();

        Press(Centre);
        // Fed without running a frame, so the move and the release are handled together. The 200
        // pixel jump still has to begin a drag, and Up still goes to the pressed object, before
        // EndDrag.
        Feed(new Vector2(600, 300));
        InputFeed.PointerUp(PointerButton.Primary);
        RunFrames(1);

        Assert.Equal(["Enter", "Down", "Exit", "BeginDrag", "Drag", "Up", "EndDrag"], Journal.Of("Target"));
        Assert.Equal(["Enter"], Journal.Of("Other"));
    }

    /// <summary>
    /// The threshold is inclusive: 9 pixels give a plain click, 10 begin a drag. The pointer is
    /// still over the target at x 410, so Click is sent even after a drag, between Up and EndDrag.
    /// </summary>
    [Theory]
    [InlineData(9, new[] { "Enter", "Down", "Up", "Click" })]
    [InlineData(10, new[] { "Enter", "Down", "BeginDrag", "Drag", "Up", "Click", "EndDrag" })]
    public void A_drag_begins_once_the_pointer_moved_past_the_threshold(int pixels, string[] expected)
    {
        Box(Canvas, "Target", new Vector2(100, 100)).SceneObject.AddComponent<PointerProbe>();
        // Pins the default that the two rows are built around; another value would make 9 and 10
        // meaningless as boundaries.
        Assert.Equal(10, Events.DragThreshold);

        DragHeld(Centre, Centre + new Vector2(pixels, 0));
        Release(Centre + new Vector2(pixels, 0));

        Assert.Equal(expected, Journal.Of("Target"));
    }

    [Fact]
    public void A_drag_of_a_parent_takes_the_press_over_from_the_child()
    {
        var list = Box(Canvas, "List", new Vector2(300, 300));
        // The scroll view handles drags and the button inside it does not, so the drag goes to the
        // parent and the child's press is given up.
        list.SceneObject.AddComponent<ScrollRect>().Content = Child(list, "Content", new Vector2(300, 600));
        var item = Box(list, "Item", new Vector2(100, 100));
        item.SceneObject.AddComponent<Button>().onClick.AddListener(() => Journal.Record("Item", "Clicked"));

        // Item covers y 250 to 350 and the pointer stops at 340, still over it. The missing click
        // therefore comes from the drag, not from leaving the button.
        DragHeld(Centre, Centre + new Vector2(0, 40));
        Release(Centre + new Vector2(0, 40));

        Assert.Empty(Journal.Of("Item"));
        Tap(Centre);
        Assert.Equal(["Clicked"], Journal.Of("Item"));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_with_a_handler()
    {
        // The panel has no graphic, so it cannot be hit itself; the label is hit and its events
        // travel up to the panel's probe.
        var panel = Child(Canvas, "Panel", new Vector2(200, 200));
        panel.SceneObject.AddComponent<PointerProbe>();
        var label = Box(panel, "Label", new Vector2(100, 100));

        Press(Centre);
        Release(Centre);
        InputFeed.Scroll(new Vector2(0, 1));
        RunFrames(1);

        Assert.Equal(["Enter", "Down", "Up", "Click", "Scroll"], Journal.Of("Panel"));
        // The pointer data keeps the object that was actually hit, not the parent that handled the
        // event.
        Assert.Same(label.SceneObject, Events.Pointer(PointerButton.Primary).PointerEnter);
    }

    [Fact]
    public void Moving_between_a_child_and_its_parent_exits_only_what_was_left()
    {
        var panel = Box(Canvas, "Panel", new Vector2(300, 300));
        panel.SceneObject.AddComponent<PointerProbe>();
        Box(panel, "Inner", new Vector2(50, 50)).SceneObject.AddComponent<PointerProbe>();

        MoveTo(Centre);
        // At x 500 the pointer has left Inner (375 to 425) but not Panel (250 to 550), so Panel
        // gets no Exit until the next move.
        MoveTo(Centre + new Vector2(100, 0));
        MoveTo(new Vector2(10, 10));

        Assert.Equal(["Enter", "Exit"], Journal.Of("Panel"));
        Assert.Equal(["Enter", "Exit"], Journal.Of("Inner"));
        Assert.Equal(["Inner:Enter", "Panel:Enter", "Inner:Exit", "Panel:Exit"], Journal.Lines());
    }

    [Fact]
    public void The_event_data_carries_positions_and_counts_double_clicks()
    {
        Box(Canvas, "Target", new Vector2(100, 100)).SceneObject.AddComponent<PointerProbe>();
        // Fetched once and read after later frames, so the test relies on this object being
        // updated in place.
        var data = Events.Pointer(PointerButton.Primary);

        Press(Centre);
        Assert.Equal(Centre, data.PressPosition);
        Assert.Equal("Target", data.PointerPress?.Name);
        Assert.Equal(1, data.ClickCount);
        // A move of length 5, below the drag threshold. The delta is y up, like the points,
        // although the input is fed flipped.
        MoveTo(Centre + new Vector2(3, -4));
        Assert.Equal(new Vector2(3, -4), data.Delta);
        Release(Centre);
        Assert.Null(data.PointerPress);
        Tap(Centre);
        // The tap that follows the slower press, move and release starts again at 1; the next tap,
        // one frame later, makes it 2.
        Assert.Equal(1, data.ClickCount);
        Tap(Centre);

        Assert.Equal(2, data.ClickCount);
    }

    [Fact]
    public void Pressing_selects_the_selectable_under_the_pointer_and_pressing_elsewhere_deselects()
    {
        var button = Box(Canvas, "Button", new Vector2(100, 100)).SceneObject.AddComponent<Button>();

        Tap(Centre);
        Assert.Same(button.SceneObject, Events.CurrentSelected);
        // The pointer is still over the button after the tap, so Selected has to win over the
        // highlighted state.
        Assert.Equal(SelectionState.Selected, button.CurrentState);
        Tap(new Vector2(10, 10));

        Assert.Null(Events.CurrentSelected);
    }

    [Fact]
    public void Only_one_event_system_serves_the_engine()
    {
        // Reading the current system first makes sure one is in place before the second is added;
        // the late one leaves it in charge and logs a single warning.
        var first = Events;
        var second = new SceneObject("Second").AddComponent<EventSystem>();

        Assert.Same(first, EventSystem.Current);
        Assert.NotSame(first, second);
        Assert.Single(LoggedAs(LogType.Warning));
    }
}
