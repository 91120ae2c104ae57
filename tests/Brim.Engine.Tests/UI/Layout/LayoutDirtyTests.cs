/*
 * Changes one thing in a settled layout, runs a frame and checks what moved or which counters
 * rose. Most tests start from Stack, whose fixed spacing and unexpanded heights make positions
 * easy to add up. The first Frame call brings the layout to rest, so that what the second one
 * shows comes from the change made between them.
 */
using System.Numerics;

namespace Brim.Engine.Tests.Layout;

/// <summary>When layouts settle again: after a change that can move something, and only then, and only where it can.</summary>
public sealed class LayoutDirtyTests : LayoutTest
{
    /// <summary>
    /// Four ways for the middle child to stop taking part in the layout; each must end in the same
    /// positions.
    /// </summary>
    public static TheoryData<string, Action<RectTransform>> Removals => new()
    {
        { "deactivated", static middle => middle.SceneObject.SetActive(false) },
        { "ignoring layout", static middle => middle.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true },
        { "destroyed", static middle => EngineObject.Destroy(middle.SceneObject) },
        { "moved away", static middle => middle.SetParent(null) },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_child_that_leaves_the_layout_closes_its_gap(string _, Action<RectTransform> remove)
    {
        var group = Stack();
        var children = Enumerable.Range(0, 3).Select(i => Item(group, $"Row{i}", 50, 20)).ToArray();
        Frame();
        // Two rows of preferred height 20, each followed by a gap of 4, lie above the third: 2 *
        // 24 = 48. With one row gone, 24 remains.
        Near(48, Box(children[2]).Y);

        remove(children[1]);
        Frame();

        Near(24, Box(children[2]).Y);
    }

    [Fact]
    public void A_plain_child_switched_off_and_on_again_is_skipped_and_then_placed_again()
    {
        var group = Stack();
        var first = Child(group, "Plain", new Vector2(50, 20));
        var last = Item(group, "Last", 50, 20);
        // The plain child has no layout element to report a preferred height, so the group is told
        // to use the children's own heights. That puts the last row at 20 + 4 = 24.
        group.ChildControlHeight = false;
        Frame();
        Near(24, Box(last).Y);

        first.SceneObject.SetActive(false);
        Frame();
        Near(0, Box(last).Y);

        first.SceneObject.SetActive(true);
        Frame();
        Near(24, Box(last).Y);
    }

    [Fact]
    public void An_added_child_is_placed_before_the_next_draw()
    {
        var group = Stack();
        Item(group, "First", 50, 20);
        Frame();

        var added = Item(group, "Added", 50, 20);
        Frame();

        // The row is 100 wide, not its preferred 50, because Stack turns off only the height
        // expansion and the width still fills the group.
        Near(new Rect(0, 24, 100, 20), Box(added));
    }

    [Fact]
    public void Nothing_is_laid_out_again_while_nothing_changes()
    {
        var group = Stack();
        var label = Child(group, "Label", new Vector2(10, 10)).SceneObject.AddComponent<Text>();
        label.Value = "Steady";
        Item(group, "Row", 50, 20);
        Frame();
        // The counters are read after the first frame, which does the initial layout, and compared
        // with themselves later rather than with fixed numbers.
        var settled = LayoutRebuilder.SettledRootCount;
        var laidOut = group.LayoutCount;
        var built = label.GeometryBuildCount;

        for (var i = 0; i < 3; i++) Frame();

        Assert.Equal(settled, LayoutRebuilder.SettledRootCount);
        Assert.Equal(laidOut, group.LayoutCount);
        Assert.Equal(built, label.GeometryBuildCount);
    }

    [Fact]
    public void A_changed_text_lays_out_its_own_group_and_leaves_the_others_alone()
    {
        var left = Stack("Left");
        var right = Stack("Right");
        var leftLabel = Child(left, "Label", new Vector2(10, 10)).SceneObject.AddComponent<Text>();
        leftLabel.Value = "One";
        var rightLabel = Child(right, "Label", new Vector2(10, 10)).SceneObject.AddComponent<Text>();
        rightLabel.Value = "Two";
        var below = Item(left, "Below", 50, 20);
        Frame();
        // Both groups are at rest here, so the left count must rise by exactly one, while the
        // right group's layout and text geometry counts must not move.
        var (leftCount, rightCount, rightBuilt) = (left.LayoutCount, right.LayoutCount, rightLabel.GeometryBuildCount);
        var belowBefore = Box(below).Y;

        leftLabel.Value = "One\nTwo\nThree";
        Frame();

        Assert.Equal(leftCount + 1, left.LayoutCount);
        Assert.Equal(rightCount, right.LayoutCount);
        Assert.Equal(rightBuilt, rightLabel.GeometryBuildCount);
        Assert.True(Box(below).Y > belowBefore, "The row below the text did not move down.");
    }

    [Fact]
    public void A_resized_group_lays_its_children_out_in_the_new_size()
    {
        var group = Stack();
        var row = Item(group, "Row", 50, 20);
        Frame();

        group.RectTransform.SizeDelta = new Vector2(160, 300);
        Frame();

        Near(160, Box(row).Width);
    }

    [Fact]
    public void A_nested_group_settles_with_the_group_it_sits_in()
    {
        var outer = Stack("Outer");
        var inner = Child(outer, "Inner", new Vector2(10, 10)).SceneObject.AddComponent<HorizontalLayoutGroup>();
        inner.ChildForceExpandWidth = false;
        inner.ChildForceExpandHeight = false;
        var cell = Item(inner, "Cell", 30, 40);
        var after = Item(outer, "After", 50, 20);
        Frame();

        // The inner group takes its height of 40 from its cell, which puts the next row at 40 + 4
        // = 44. Raising the cell's preferred height to 60 has to pass through the inner group to
        // the outer one within a single frame, giving 64.
        Near(new Rect(0, 0, 100, 40), Box(inner.RectTransform));
        Near(new Rect(0, 0, 30, 40), Box(cell));
        Near(44, Box(after).Y);

        cell.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 60;
        Frame();

        Near(64, Box(after).Y);
    }

    /// <summary>
    /// Without the height expansion, the spare part of the 300 units would be shared among the
    /// children and the expected offsets would no longer hold.
    /// </summary>
    private VerticalLayoutGroup Stack(string name = "Stack")
    {
        var group = Group<VerticalLayoutGroup>(new Vector2(100, 300), name);
        group.Spacing = 4;
        group.ChildForceExpandHeight = false;
        return group;
    }
}
