/*
 * Tests that a ContentSizeFitter resizes its own rectangle from the sizes its object reports,
 * whether they come from a text or from a layout group. Each test builds the object on the base
 * class's canvas, settles the layout and compares the rectangle with the expected size.
 */
using System.Numerics;

namespace Brim.Engine.Tests.Layout;

public sealed class ContentSizeFitterTests : LayoutTest
{
    [Fact]
    public void A_text_is_sized_to_its_preferred_size_and_follows_a_new_text()
    {
        var rect = Child(Canvas, "Label", new Vector2(10, 10));
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = "Hello";
        var fitter = rect.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        Settle();
        var before = rect.Rect.Width;
        Near(text.PreferredWidth, before);
        Near(text.PreferredHeight, rect.Rect.Height);

        text.Value = "Hello, wide world";
        Frame();

        Assert.True(rect.Rect.Width > before);
        Near(text.PreferredWidth, rect.Rect.Width);
    }

    /// <summary>
    /// The constants add top padding, A, spacing, B and bottom padding: 64 from preferred heights,
    /// 31 from minimum heights. Unconstrained leaves the group's own 300. Only VerticalFit is set,
    /// so the width must stay 100 in each case.
    /// </summary>
    [Theory]
    [InlineData(ContentSizeFitter.FitMode.PreferredSize, 5 + 20 + 4 + 30 + 5)]
    [InlineData(ContentSizeFitter.FitMode.MinSize, 5 + 8 + 4 + 9 + 5)]
    [InlineData(ContentSizeFitter.FitMode.Unconstrained, 300)]
    public void A_vertical_group_is_sized_to_its_children(ContentSizeFitter.FitMode fit, float height)
    {
        var group = Group<VerticalLayoutGroup>(new Vector2(100, 300));
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 4;
        group.ChildForceExpandHeight = false;
        Item(group, "A", 50, 20, minHeight: 8);
        Item(group, "B", 70, 30, minHeight: 9);
        group.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = fit;

        Settle();

        Near(height, group.RectTransform.Rect.Height);
        Near(100, group.RectTransform.Rect.Width);
    }
}
