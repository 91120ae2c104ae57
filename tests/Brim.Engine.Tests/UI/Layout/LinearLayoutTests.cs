/*
 * Tests how horizontal and vertical groups size, align and order their children, and what they
 * report upwards. The tests pass their group through Configure, which gives it the padding and
 * spacing that the expected numbers are built on, then add children, settle the canvas and read
 * the boxes back. Boxes count from the group's top-left corner with y growing downwards.
 */
using System.Numerics;

namespace Brim.Engine.Tests.Layout;

public sealed class LinearLayoutTests : LayoutTest
{
    /// <summary>
    /// The padding leaves 280 x 90 inside, and the content is 50 + 4 + 70 = 124 wide, so 156 is
    /// spare. Centring starts A at 10 + 78 = 88, lower right at 10 + 156 = 166, and expansion adds
    /// 78 to each width. Reversed, B comes first and A follows at 10 + 70 + 4 = 84.
    /// </summary>
    public static TheoryData<string, TextAnchor, bool, bool, bool, Rect, Rect> HorizontalCases => new()
    {
        { "upper left", TextAnchor.UpperLeft, true, false, false, new Rect(10, 5, 50, 20), new Rect(64, 5, 70, 30) },
        { "middle center", TextAnchor.MiddleCenter, true, false, false, new Rect(88, 40, 50, 20), new Rect(142, 35, 70, 30) },
        { "lower right", TextAnchor.LowerRight, true, false, false, new Rect(166, 75, 50, 20), new Rect(220, 65, 70, 30) },
        { "force expand", TextAnchor.UpperLeft, true, true, false, new Rect(10, 5, 128, 90), new Rect(142, 5, 148, 90) },
        { "reversed", TextAnchor.UpperLeft, true, false, true, new Rect(84, 5, 50, 20), new Rect(10, 5, 70, 30) },
        { "own sizes", TextAnchor.UpperLeft, false, false, false, new Rect(10, 5, 40, 40), new Rect(54, 5, 60, 10) },
    };

    [Theory]
    [MemberData(nameof(HorizontalCases))]
    public void A_horizontal_group_places_its_children_in_a_row(string _, TextAnchor alignment, bool control, bool expand, bool reverse, Rect first, Rect second)
    {
        var group = Group<HorizontalLayoutGroup>(new Vector2(300, 100));
        Configure(group, alignment, control, expand, reverse);
        var a = Item(group, "A", 50, 20);
        var b = Item(group, "B", 70, 30);
        // These sizes differ from the preferred ones on purpose. They show up only in the "own
        // sizes" case, where the group doesn't control its children; elsewhere the group
        // overwrites them.
        a.SizeDelta = new Vector2(40, 40);
        b.SizeDelta = new Vector2(60, 10);

        Settle();

        Near(first, Box(a));
        Near(second, Box(b));
    }

    /// <summary>
    /// Inside the padding there are 80 x 290 units, and 20 + 4 + 30 = 54 are used, leaving 236.
    /// Centring moves A down by 118 to 123, and expansion adds 118 to each height. Across the
    /// group, each child is centred by itself: A at 10 + (80 - 50) / 2 = 25, B at 15.
    /// </summary>
    public static TheoryData<string, TextAnchor, bool, Rect, Rect> VerticalCases => new()
    {
        { "upper left", TextAnchor.UpperLeft, false, new Rect(10, 5, 50, 20), new Rect(10, 29, 70, 30) },
        { "middle center", TextAnchor.MiddleCenter, false, new Rect(25, 123, 50, 20), new Rect(15, 147, 70, 30) },
        { "force expand", TextAnchor.UpperLeft, true, new Rect(10, 5, 80, 138), new Rect(10, 147, 80, 148) },
    };

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void A_vertical_group_stacks_its_children_from_the_top(string _, TextAnchor alignment, bool expand, Rect first, Rect second)
    {
        var group = Group<VerticalLayoutGroup>(new Vector2(100, 300));
        Configure(group, alignment, control: true, expand, reverse: false);
        var a = Item(group, "A", 50, 20);
        var b = Item(group, "B", 70, 30);

        Settle();

        Near(first, Box(a));
        Near(second, Box(b));
    }

    /// <summary>
    /// The minimums total 60 and the preferred sizes 200. At 130 each child goes (130 - 60) / 140 =
    /// half of its way: 20 + 40 = 60 and 40 + 30 = 70. At 50 the minimums hold and overflow the
    /// group. At 300 the spare 100 splits 25 to 75 for one to three.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Distributions => new()
    {
        // Between the min and preferred totals every child moves the same fraction of its way to its preferred size.
        { "between min and preferred", 130, -1, -1, 60, 70 },
        { "below the min sizes", 50, -1, -1, 20, 40 },
        { "exactly preferred", 200, -1, -1, 100, 100 },
        // Room beyond the preferred sizes goes to the flexible children in proportion.
        { "flexible one to three", 300, 1, 3, 125, 175 },
        { "only one flexible", 300, 0, 2, 100, 200 },
    };

    [Theory]
    [MemberData(nameof(Distributions))]
    public void Layout_elements_share_out_the_width_by_min_preferred_and_flexible_sizes(string _, float width, float flexA, float flexB, float expectedA, float expectedB)
    {
        var group = Group<HorizontalLayoutGroup>(new Vector2(width, 50));
        Configure(group, TextAnchor.UpperLeft, control: true, expand: false, reverse: false);
        // Clears what Configure has just set, so that the whole group width is shared out; it has
        // to come after that call.
        group.Padding = default;
        group.Spacing = 0;
        var a = Item(group, "A", 100, 10, minWidth: 20, flexibleWidth: flexA);
        var b = Item(group, "B", 100, 10, minWidth: 40, flexibleWidth: flexB);

        Settle();

        Near(expectedA, Box(a).Width);
        Near(expectedB, Box(b).Width);
        Near(expectedA, Box(b).X);
    }

    [Fact]
    public void A_group_reports_its_children_sizes_to_the_layout_above_it()
    {
        var group = Group<HorizontalLayoutGroup>(new Vector2(300, 100));
        Configure(group, TextAnchor.UpperLeft, control: true, expand: false, reverse: false);
        Item(group, "A", 50, 20, minWidth: 5);
        Item(group, "B", 70, 30, minWidth: 7);

        Settle();

        var rect = group.RectTransform;
        // Along the row the sizes add up with spacing and padding, while across it only the
        // tallest child counts, here 30.
        Near(10 + 5 + 4 + 7 + 10, LayoutUtility.GetMinWidth(rect));
        Near(10 + 50 + 4 + 70 + 10, LayoutUtility.GetPreferredWidth(rect));
        Near(5 + 30 + 5, LayoutUtility.GetPreferredHeight(rect));
    }

    [Fact]
    public void A_layout_element_outranks_the_preferred_size_of_a_text_and_a_text_counts_without_one()
    {
        var group = Group<HorizontalLayoutGroup>(new Vector2(400, 100));
        Configure(group, TextAnchor.UpperLeft, control: true, expand: false, reverse: false);
        var plain = Child(group, "Plain", new Vector2(10, 10));
        var plainText = plain.SceneObject.AddComponent<Text>();
        plainText.Value = "Hello";
        var overridden = Child(group, "Overridden", new Vector2(10, 10));
        overridden.SceneObject.AddComponent<Text>().Value = "Hello there, world";
        // Only the width is set on this element, and it must win over the longer text's own width.
        overridden.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 80;

        Settle();

        Assert.True(plainText.PreferredWidth > 0);
        Near(plainText.PreferredWidth, Box(plain).Width);
        Near(80, Box(overridden).Width);
    }

    /// <summary>
    /// One flag drives both axes for control and for expansion, so a case can't mix them.
    /// </summary>
    private static void Configure(HorizontalOrVerticalLayoutGroup group, TextAnchor alignment, bool control, bool expand, bool reverse)
    {
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 4;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = control;
        group.ChildControlHeight = control;
        group.ChildForceExpandWidth = expand;
        group.ChildForceExpandHeight = expand;
        group.ReverseArrangement = reverse;
    }
}
