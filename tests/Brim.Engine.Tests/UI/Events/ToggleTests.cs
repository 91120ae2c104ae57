/*
 * Checks that a toggle flips on a click, and that a group keeps at most one of its toggles on. The
 * tests place toggles at offsets from the middle of the screen, tap them or set them in code, and
 * read their state, their check marks and the group's answers. An offset of -100 therefore means
 * tapping at x 300.
 */
using System.Numerics;

namespace Brim.Engine.Tests.Events;

public sealed class ToggleTests : PointerTest
{
    private Toggle MakeToggle(string name, float x, ToggleGroup? group = null)
    {
        var toggle = Box(Canvas, name, new Vector2(40, 40), new Vector2(x, 0)).SceneObject.AddComponent<Toggle>();
        toggle.Graphic = Box(toggle, name + "Check", new Vector2(20, 20));
        // The check mark lies over the toggle, so it is left out of hit testing and the toggle's
        // own box takes the tap.
        toggle.Graphic.RaycastTarget = false;
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void A_click_flips_the_toggle_shows_its_check_mark_and_reports_the_value()
    {
        var toggle = MakeToggle("T", 0);
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);

        Tap(new Vector2(400, 300));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic!.Enabled);
        Tap(new Vector2(400, 300));

        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic.Enabled);
        Assert.Equal([true, false], values);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_group_keeps_one_toggle_on_and_only_lets_it_off_when_allowed(bool allowSwitchOff, bool stillOn)
    {
        var group = Canvas.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var a = MakeToggle("A", -100, group);
        var b = MakeToggle("B", 100, group);

        Tap(new Vector2(300, 300));
        Tap(new Vector2(500, 300));
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        Assert.Equal([b], group.ActiveToggles());

        // Taps the toggle that is already on; it goes off only if the group allows having none on.
        Tap(new Vector2(500, 300));
        Assert.Equal(stillOn, b.IsOn);
        Assert.Equal(stillOn, group.AnyTogglesOn());
    }

    [Fact]
    public void Setting_a_grouped_toggle_on_in_code_turns_the_other_off_and_set_all_off_clears_them()
    {
        var group = Canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = MakeToggle("A", -100, group);
        var b = MakeToggle("B", 100, group);

        // Set without a pointer or a frame, so the group has to react to the property itself.
        a.IsOn = true;
        b.IsOn = true;
        Assert.False(a.IsOn);
        group.SetAllTogglesOff();

        Assert.False(group.AnyTogglesOn());
    }
}
