/*
 * Checks how a button answers pointer input: running its click listeners, refusing clicks while
 * blocked, and tinting its graphic. The tests build a button in the middle of the canvas, feed
 * pointer input through the base class helpers, which also run the frames, and then read a call
 * log, a counter or the image's tint. Listeners have to be added before the tap, because a click
 * reaches whatever is registered when the frame runs.
 */
using System.Numerics;

namespace Brim.Engine.Tests.Events;

public sealed class ButtonTests : PointerTest
{
    private static readonly Vector2 Centre = new(400, 300);

    private Button MakeButton() => Box(Canvas, "Button", new Vector2(160, 40)).SceneObject.AddComponent<Button>();

    [Fact]
    public void A_click_runs_the_listeners_in_order_and_removed_ones_no_more()
    {
        var button = MakeButton();
        var calls = new List<string>();
        // Kept in a variable because removal needs an equal delegate; writing the same lambda
        // again would create a different one.
        Action second = () => calls.Add("second");
        button.onClick.AddListener(() => calls.Add("first"));
        button.onClick.AddListener(second);

        Tap(Centre);
        button.onClick.RemoveListener(second);
        Tap(Centre);

        Assert.Equal(["first", "second", "first"], calls);
        Assert.Equal(1, button.onClick.ListenerCount);
    }

    [Fact]
    public void The_click_event_can_be_replaced_and_emptied()
    {
        var button = MakeButton();
        var calls = 0;
        // Adding 100 here and 1 in the replacement lets one number tell which event ran: 1 means
        // the replacement alone, 101 would mean both.
        button.onClick.AddListener(() => calls += 100);
        var replacement = new Button.ButtonClickedEvent();
        replacement.AddListener(() => calls++);

        button.onClick = replacement;
        Tap(Centre);
        Assert.Same(replacement, button.onClick);
        Assert.Equal(1, calls);

        button.onClick.RemoveAllListeners();
        Tap(Centre);
        Assert.Equal(1, calls);
    }

    public enum Blocker
    {
        NotInteractable,
        GroupNotInteractable,
        Disabled,
    }

    [Theory]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.GroupNotInteractable)]
    [InlineData(Blocker.Disabled)]
    public void A_button_that_does_not_take_input_ignores_clicks(Blocker blocker)
    {
        var button = MakeButton();
        var calls = 0;
        button.onClick.AddListener(() => calls++);
        switch (blocker)
        {
            case Blocker.NotInteractable:
                button.Interactable = false;
                break;
            case Blocker.GroupNotInteractable:
                // The group sits on the canvas, an ancestor of the button, so the button's own
                // flag stays on and the block has to come from above.
                Canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case Blocker.Disabled:
                button.Enabled = false;
                break;
        }

        Tap(Centre);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_target_graphic_is_tinted_by_state_and_keeps_its_own_colour()
    {
        var button = MakeButton();
        var image = (Image)button.TargetGraphic!;
        image.Color = Color.Red;
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.DisabledColor = new Color(1f, 1f, 1f, 0.25f);

        MoveTo(Centre);
        Assert.Equal(button.HighlightedColor, image.StateTint);
        Press(Centre);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.StateTint);
        // The pointer is still held and no frame runs before the next check, so the disabled tint
        // has to replace the pressed one at once.
        button.Interactable = false;
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), image.StateTint);
        Assert.Equal(Color.Red, image.Color);
    }

    [Fact]
    public void A_listener_that_removes_itself_runs_once_and_the_others_still_run()
    {
        var button = MakeButton();
        var calls = new List<string>();
        // Declared before the lambda is assigned, since the lambda refers to the variable in order
        // to remove itself.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            // Changes the listener list while it is being run; the listener added after this one
            // must still be called in the same click.
            button.onClick.RemoveListener(once!);
        };
        button.onClick.AddListener(once);
        button.onClick.AddListener(() => calls.Add("always"));

        Tap(Centre);
        Tap(Centre);

        Assert.Equal(["once", "always", "always"], calls);
    }
}
