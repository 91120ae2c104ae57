/*
 * Sends synthetic X events to a real window and checks what the engine's static input queries
 * report after each frame. Each test opens its own window and X connection, places the pointer
 * with PointAtWindow, sends events, then lets RunUntil step frames until a query shows the
 * expected state. Sending runs no frame, so nothing reaches the queries until the next one.
 * Asserts placed straight after RunUntil read the very frame it stopped on.
 */
using System.Numerics;
using System.Text;

namespace Brim.Engine.Raylib.Tests;

/// <summary>The window's input reaching the engine: synthetic X events in, the engine's input queries out.</summary>
public sealed class InputTests
{
    // Events travel from the X server to the window between frames; this many frames is far more than they need.
    private const int FrameLimit = 60;

    [WindowFact]
    public void Keys_and_typed_text_reach_the_engine_under_its_key_numbers()
    {
        using var session = WindowSession.Open(160, 120);
        using var x = FakeX11Input.Connect(Environment.GetEnvironmentVariable("DISPLAY")!);
        PointAtWindow(session, x, 40, 40);

        x.Key('a', down: true);
        x.Key('a', down: false);
        var typed = new StringBuilder();
        // Text is collected in each frame, the one that shows the key press included, so nothing
        // typed before or with that edge is missed.
        var sawDown = RunUntil(session, () =>
        {
            typed.Append(Input.InputString);
            return Input.GetKeyDown(KeyCode.A);
        });
        // Runs at least one more frame: if the text came with the key, a repeated character would
        // make it "aa" and fail below; if not, this waits for it. The result is ignored because
        // the comparison with "a" covers a timeout.
        RunUntil(session, () => typed.Append(Input.InputString).Length > 0);

        Assert.True(sawDown, "The key never went down in the engine.");
        Assert.Equal("a", typed.ToString());
    }

    [WindowFact]
    public void Escape_is_a_key_for_the_game_and_does_not_close_the_window()
    {
        using var session = WindowSession.Open(160, 120);
        using var x = FakeX11Input.Connect(Environment.GetEnvironmentVariable("DISPLAY")!);
        PointAtWindow(session, x, 40, 40);

        x.Key(0xFF1B, down: true); // the X key symbol of Escape
        x.Key(0xFF1B, down: false);

        Assert.True(RunUntil(session, () => Input.GetKeyDown(KeyCode.Escape)), "Escape never went down in the engine.");
        Assert.Equal(27, (int)KeyCode.Escape);
        Assert.False(session.Backend.CloseRequested);
        Assert.False(session.Engine.Runtime.QuitRequested);
    }

    [WindowFact]
    public void The_pointer_moves_presses_releases_and_scrolls_in_window_pixels()
    {
        using var session = WindowSession.Open(160, 120);
        using var x = FakeX11Input.Connect(Environment.GetEnvironmentVariable("DISPLAY")!);

        PointAtWindow(session, x, 70, 50);
        Assert.True(RunUntil(session, () => Input.PointerPosition == new Vector2(70, 50)), $"The pointer is at {Input.PointerPosition}.");

        x.Button(1, down: true);
        Assert.True(RunUntil(session, () => Input.GetPointerDown(PointerButton.Primary)), "The press never arrived.");
        Assert.True(Input.GetPointer(PointerButton.Primary));
        x.Button(1, down: false);
        Assert.True(RunUntil(session, () => Input.GetPointerUp(PointerButton.Primary)), "The release never arrived.");

        x.Button(4, down: true);
        x.Button(4, down: false);
        Assert.True(RunUntil(session, () => Input.ScrollDelta.Y > 0), "The wheel turned up never arrived as an upward scroll.");
        // One notch scrolls a few lines, not a pixel.
        Assert.Equal(RaylibInput.NotchDistance, Input.ScrollDelta.Y);
    }

    [WindowFact]
    public void A_press_and_release_between_two_frames_arrive_as_both_edges_in_one_frame()
    {
        using var session = WindowSession.Open(160, 120);
        using var x = FakeX11Input.Connect(Environment.GetEnvironmentVariable("DISPLAY")!);
        PointAtWindow(session, x, 70, 50);
        Assert.True(RunUntil(session, () => Input.PointerPosition == new Vector2(70, 50)), $"The pointer is at {Input.PointerPosition}.");

        // The primary button comes round again after the secondary, so state left over from an
        // earlier click would show up here.
        foreach (var (button, engine) in new[] { (1u, PointerButton.Primary), (3u, PointerButton.Secondary), (1u, PointerButton.Primary) })
        {
            // No frame runs between them, so the window's event poll finds both at once.
            x.Button(button, down: true);
            x.Button(button, down: false);
            var edges = 0;
            Assert.True(RunUntil(session, () =>
            {
                // Counted before the check, so edges split over two frames still add up but never
                // satisfy the return, and the wait runs out. A good click adds 1 + 1 in one frame,
                // and the ten frames after it must add 0.
                edges += (Input.GetPointerDown(engine) ? 1 : 0) + (Input.GetPointerUp(engine) ? 1 : 0);
                return Input.GetPointerDown(engine) && Input.GetPointerUp(engine);
            }), $"The quick click of {engine} was lost.");
            Assert.False(Input.GetPointer(engine));
            // Delivered once, not again when the window's own poll catches up.
            for (var i = 0; i < 10; i++)
            {
                session.Engine.Frame();
                edges += (Input.GetPointerDown(engine) ? 1 : 0) + (Input.GetPointerUp(engine) ? 1 : 0);
            }
            Assert.Equal(2, edges);
        }
    }

    /// <summary>
    /// Motion events take screen coordinates, so the window's origin is added: with the window at
    /// (100, 80), asking for (70, 50) sends (170, 130). The move is only sent here; the caller's
    /// next frames deliver it.
    /// </summary>
    private static void PointAtWindow(WindowSession session, FakeX11Input x, int windowX, int windowY)
    {
        session.Engine.Frame();
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        x.MovePointer((int)origin.X + windowX, (int)origin.Y + windowY);
    }

    /// <summary>
    /// Calls the predicate exactly once after each frame, so it may accumulate, and stops without a
    /// further frame once it holds. False means FrameLimit frames passed without it.
    /// </summary>
    private static bool RunUntil(WindowSession session, Func<bool> seen)
    {
        for (var i = 0; i < FrameLimit; i++)
        {
            session.Engine.Frame();
            if (seen()) return true;
        }
        return false;
    }
}
