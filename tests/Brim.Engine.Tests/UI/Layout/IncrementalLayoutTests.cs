using System.Numerics;

namespace Brim.Engine.Tests.Layout;

/// <summary>
/// A frame settles only the paths that lead to a change, and must end where laying the whole root out again would:
/// two random trees from one seed take the same random changes, one settled as marked, the other whole.
/// </summary>
public sealed class IncrementalLayoutTests : LayoutTest
{
    private readonly record struct Placement(string Name, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 SizeDelta, Vector2 Position);

    public static TheoryData<int> Seeds => new(Enumerable.Range(1, 40));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_frame_lays_out_what_a_whole_layout_would(int seed)
    {
        var marked = new RandomUiTree(seed, Canvas);
        var whole = new RandomUiTree(seed, MakeCanvas("Whole"));
        Frame();
        for (var step = 0; step < 100; step++)
        {
            var count = 1 + step % 3;
            var changes = Enumerable.Range(0, count).Select(_ => marked.Change()).ToArray();
            Frame();
            for (var i = 0; i < count; i++) whole.Change();
            LayoutRebuilder.SettlesWhole = true;
            try
            {
                Frame();
            }
            finally
            {
                LayoutRebuilder.SettlesWhole = false;
            }

            var (settled, expected) = (Placements(marked), Placements(whole));
            Assert.Equal(expected.Length, settled.Length);
            var moved = Enumerable.Range(0, settled.Length).FirstOrDefault(i => settled[i] != expected[i], -1);
            Assert.True(moved < 0, moved < 0 ? "" : $"seed {seed}, step {step} ({string.Join(", ", changes)}): {settled[moved]} where a whole layout gives {expected[moved]}");
        }
    }

    public static TheoryData<string, string, bool, bool> TextChanges => new()
    {
        // The row's sizes stay, so the panel it sits in places nothing again.
        { "the same width", "Hallo", false, false },
        // The panel places its rows again, but its own sizes stay, since the other row is wider.
        { "wider, still narrower than the other row", "Hello there", true, false },
        { "wider than the other row", "Hello there, it is a long line now", true, true },
    };

    [Theory]
    [MemberData(nameof(TextChanges))]
    public void A_changed_text_lays_out_its_own_row_and_goes_up_only_while_sizes_change(string _, string text, bool panelAgain, bool screenAgain)
    {
        var screen = Group<VerticalLayoutGroup>(new Vector2(400, 300), "Screen");
        var panel = Child(screen, "Panel", new Vector2(10, 10)).SceneObject.AddComponent<VerticalLayoutGroup>();
        panel.ChildForceExpandHeight = false;
        var (first, firstLabel) = Row(panel, "First", "Hello");
        var (second, _) = Row(panel, "Second", "A wider row of text");
        Frame();
        var counts = (screen.LayoutCount, panel.LayoutCount, first.LayoutCount, second.LayoutCount);

        firstLabel.Value = text;
        Frame();

        Assert.Equal(counts.Item3 + 1, first.LayoutCount);
        Assert.Equal(counts.Item4, second.LayoutCount);
        Assert.Equal(counts.Item2 + (panelAgain ? 1 : 0), panel.LayoutCount);
        Assert.Equal(counts.Item1 + (screenAgain ? 1 : 0), screen.LayoutCount);
        Near(firstLabel.PreferredWidth, firstLabel.RectTransform.Rect.Width);
    }

    private static (HorizontalLayoutGroup Row, Text Label) Row(Component column, string name, string text)
    {
        var row = Child(column, name, new Vector2(10, 10)).SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildForceExpandWidth = false;
        var label = Child(row, "Label", new Vector2(10, 10)).SceneObject.AddComponent<Text>();
        label.Value = text;
        return (row, label);
    }

    private static Placement[] Placements(RandomUiTree tree) =>
        tree.Objects.Select(r => new Placement(r.SceneObject.Name, r.AnchorMin, r.AnchorMax, r.SizeDelta, r.AnchoredPosition)).ToArray();
}
