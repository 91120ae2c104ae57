/*
 * Checks how fed keys and text become the state that Input reports frame by frame. InputFeed only
 * collects reports; the next RunFrame applies them, so each test feeds first, runs a frame and
 * then reads. The tests run on the deterministic frames of the base class, so each expected state
 * belongs to an exact frame.
 */
namespace Brim.Engine.Tests;

public sealed class KeyInputTests : EngineTest
{
    /// <summary>
    /// Down and Up hold only for the frame of the change, while Held lasts as long as the key is
    /// down.
    /// </summary>
    private static (bool Down, bool Held, bool Up) State(KeyCode key) => (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key));

    [Fact]
    public void A_key_goes_down_is_held_and_comes_up_over_the_frames_after_the_backend_reports_it()
    {
        InputFeed.KeyDown(KeyCode.Space);
        Assert.Equal((false, false, false), State(KeyCode.Space)); // fed input waits for the next frame

        Runtime.RunFrame();
        Assert.Equal((true, true, false), State(KeyCode.Space));

        Runtime.RunFrame();
        Assert.Equal((false, true, false), State(KeyCode.Space));

        InputFeed.KeyUp(KeyCode.Space);
        Runtime.RunFrame();
        Assert.Equal((false, false, true), State(KeyCode.Space));

        Runtime.RunFrame();
        Assert.Equal((false, false, false), State(KeyCode.Space));
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_still_reports_going_down_in_the_next()
    {
        InputFeed.KeyDown(KeyCode.Return);
        InputFeed.KeyUp(KeyCode.Return);
        Runtime.RunFrame();
        // Both changes fall into the same frame, yet Held is false because the key has ended up
        // released.
        Assert.Equal((true, false, true), State(KeyCode.Return));

        Runtime.RunFrame();
        Assert.Equal((false, false, false), State(KeyCode.Return));
    }

    [Fact]
    public void Reports_of_a_key_already_down_repeat_nothing_and_other_keys_keep_their_own_state()
    {
        InputFeed.KeyDown(KeyCode.A);
        InputFeed.KeyDown(KeyCode.A);
        Runtime.RunFrame();
        // A is already held by now, so this report must not make it go down again, while LeftShift
        // in the same frame does.
        InputFeed.KeyDown(KeyCode.A);
        InputFeed.KeyDown(KeyCode.LeftShift);
        Runtime.RunFrame();

        Assert.Equal((false, true, false), State(KeyCode.A));
        Assert.Equal((true, true, false), State(KeyCode.LeftShift));
        Assert.Equal((false, false, false), State(KeyCode.B));
    }

    [Fact]
    public void A_key_going_down_is_seen_by_the_updates_of_that_frame_and_quitting_ends_the_run_loop()
    {
        new SceneObject("Quitter").AddComponent<QuitOnKey>();
        // Without the key all 3 frames run, so the early end below is due to the key and not to
        // the component alone.
        Assert.Equal(3, Runtime.Run(maxFrames: 3));

        InputFeed.KeyDown(KeyCode.Escape);
        // The key counts as going down in the first frame, whose Update calls Quit; the loop ends
        // after 1 of 10 possible frames.
        Assert.Equal(1, Runtime.Run(maxFrames: 10));
        Assert.True(Application.IsQuitting);
    }

    /// <summary>
    /// Pins the numeric values, since renumbering the enum would change what stored numbers mean.
    /// Letter keys carry the lower-case character: KeyCode.A is 97, not 65.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Backspace, 8)]
    [InlineData(KeyCode.Tab, 9)]
    [InlineData(KeyCode.Return, 13)]
    [InlineData(KeyCode.Escape, 27)]
    [InlineData(KeyCode.Space, 32)]
    [InlineData(KeyCode.Alpha0, '0')]
    [InlineData(KeyCode.Alpha9, '9')]
    [InlineData(KeyCode.A, 'a')]
    [InlineData(KeyCode.Z, 'z')]
    [InlineData(KeyCode.Delete, 127)]
    public void Keys_carry_the_numbers_the_game_data_uses(KeyCode key, int number) => Assert.Equal(number, (int)key);

    [Fact]
    public void Typed_text_is_the_frames_own_and_joins_what_was_typed_in_order()
    {
        InputFeed.Text("he");
        InputFeed.Text("llo, 世界");
        Runtime.RunFrame();
        Assert.Equal("hello, 世界", Input.InputString);

        // A frame without new text clears the string, so text is not read twice.
        Runtime.RunFrame();
        Assert.Equal("", Input.InputString);
    }

    [Fact]
    public void Key_codes_outside_the_table_are_ignored_rather_than_failing()
    {
        // Neither the feeding nor the frame that applies it may throw. The queries below cover a
        // code above the table and one below zero, which would both fail as plain array indexes.
        InputFeed.KeyDown((KeyCode)100_000);
        InputFeed.KeyDown(KeyCode.None);
        Runtime.RunFrame();

        Assert.False(Input.GetKeyDown((KeyCode)100_000));
        Assert.False(Input.GetKey(KeyCode.None));
        Assert.False(Input.GetKey((KeyCode)(-1)));
    }

    private sealed class QuitOnKey : ScriptComponent
    {
        protected internal override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) Application.Quit();
        }
    }
}
