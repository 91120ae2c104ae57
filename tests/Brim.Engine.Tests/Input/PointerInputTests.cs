/*
 * Exercises pointer, touch and wheel input by queuing events through InputFeed, running a frame,
 * and then reading the state that Input reports. Fed events show up in Input once RunFrame has
 * taken them in, so the tests feed first, run, and assert last. Press and release edges, movement
 * and scroll belong to one frame, while held buttons and position carry over. The primary button
 * also appears as touch 0.
 */
using System.Numerics;

namespace Brim.Engine.Tests;

public sealed class PointerInputTests : EngineTest
{
    [Fact]
    public void A_press_drag_and_release_reports_position_movement_buttons_and_the_touch_phase()
    {
        InputFeed.PointerMoved(new Vector2(10, 20));
        InputFeed.PointerDown(PointerButton.Primary);
        Runtime.RunFrame();
        Assert.Equal(new Vector2(10, 20), Input.PointerPosition);
        Assert.True(Input.GetPointerDown(PointerButton.Primary));
        Assert.True(Input.GetPointer(PointerButton.Primary));
        Assert.True(Input.GetKey(KeyCode.Mouse0));
        // The third argument is the movement in this frame. It equals the position because the
        // pointer starts at (0, 0).
        Assert.Equal(new Touch(0, new Vector2(10, 20), new Vector2(10, 20), TouchPhase.Began), Input.GetTouch(0));

        // Two moves in one frame merge into one report with the summed movement: (2, 1) + (3, 4) =
        // (5, 5), measured from (10, 20).
        InputFeed.PointerMoved(new Vector2(12, 21));
        InputFeed.PointerMoved(new Vector2(15, 25));
        Runtime.RunFrame();
        Assert.False(Input.GetPointerDown(PointerButton.Primary));
        Assert.Equal(new Touch(0, new Vector2(15, 25), new Vector2(5, 5), TouchPhase.Moved), Input.GetTouch(0));

        Runtime.RunFrame();
        Assert.Equal(Vector2.Zero, Input.PointerDelta);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        InputFeed.PointerUp(PointerButton.Primary);
        Runtime.RunFrame();
        Assert.True(Input.GetPointerUp(PointerButton.Primary));
        Assert.False(Input.GetPointer(PointerButton.Primary));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);

        // The Ended phase lasts one frame. After it the touch is gone, so index 0 is out of range.
        Runtime.RunFrame();
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
        Assert.Equal(new Vector2(15, 25), Input.PointerPosition); // the pointer stays where it was last seen
    }

    [Fact]
    public void A_click_between_two_frames_reports_both_edges_and_other_buttons_are_not_touches()
    {
        InputFeed.PointerDown(PointerButton.Primary);
        InputFeed.PointerUp(PointerButton.Primary);
        InputFeed.PointerDown(PointerButton.Secondary);
        Runtime.RunFrame();

        Assert.True(Input.GetPointerDown(PointerButton.Primary));
        Assert.True(Input.GetPointerUp(PointerButton.Primary));
        Assert.False(Input.GetPointer(PointerButton.Primary));
        // A press and release inside one frame give a touch that reports Began, and the next frame
        // has no touch left, so no Ended phase follows.
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.True(Input.GetPointer(PointerButton.Secondary));
        Assert.False(Input.GetPointer(PointerButton.Middle));

        Runtime.RunFrame();
        Assert.Equal(0, Input.TouchCount);
        Assert.True(Input.GetPointer(PointerButton.Secondary));
    }

    [Fact]
    public void Wheel_movement_adds_up_within_a_frame_and_is_gone_in_the_next()
    {
        InputFeed.Scroll(new Vector2(0, 1));
        InputFeed.Scroll(new Vector2(0.5f, 2));
        Runtime.RunFrame();
        Assert.Equal(new Vector2(0.5f, 3), Input.ScrollDelta);

        Runtime.RunFrame();
        Assert.Equal(Vector2.Zero, Input.ScrollDelta);
    }

    [Fact]
    public void Input_is_fed_on_the_main_thread_only()
    {
        Exception? fault = null;
        // Record.Exception catches on the worker itself, since an unhandled exception there would
        // end the process. Join makes sure fault is written before it is read.
        var worker = new Thread(() => fault = Record.Exception(() => InputFeed.KeyDown(KeyCode.A)));
        worker.Start();
        worker.Join();

        Assert.IsType<InvalidOperationException>(fault);
    }
}
