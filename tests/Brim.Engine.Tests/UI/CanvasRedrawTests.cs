using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine.Tests;

/// <summary>
/// A canvas draws again only the subtrees that changed while its draw order stands, and builds a changed tree once
/// a frame however often the event system hit-tests it: the drawing must be the one a whole build gives.
/// </summary>
public sealed class CanvasRedrawTests : UiTest
{
    private readonly record struct Drawn(DrawCommandKind Kind, Quad Quad, ScreenRect Uv, Texture? Texture, Color Color, Font? Font, float FontSize, string Glyphs);

    public static TheoryData<int> Seeds => new(Enumerable.Range(1, 24));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_frame_draws_what_a_whole_build_would(int seed)
    {
        // Two trees from one seed take the same changes: one canvas draws its changes in place, the other is walked whole every frame.
        var (redrawn, whole) = (MakeCanvas("Redrawn"), MakeCanvas("Whole"));
        var (trees, redrawnInPlace) = (new[] { new RandomUiTree(seed, redrawn), new RandomUiTree(seed, whole) }, 0);
        Frame();
        for (var step = 0; step < 100; step++)
        {
            var changes = Enumerable.Range(0, 1 + step % 2).Select(_ => trees.Select(t => t.Change()).ToArray()[0]).ToArray();
            var wholeBuilds = redrawn.WholeBuildCount;
            whole.SetDirty();
            Frame();
            if (redrawn.WholeBuildCount == wholeBuilds) redrawnInPlace++;

            var (drawn, expected) = (Snapshot(redrawn.Commands), Snapshot(whole.Commands));
            var where = $"seed {seed}, step {step} ({string.Join(", ", changes)})";
            Assert.True(expected.SequenceEqual(drawn), $"{where}: the drawing differs from a whole build at command {FirstDifference(drawn, expected)}");
            Assert.Equal(Order(whole), Order(redrawn));
        }
        // Most changes keep the draw order: the test would prove nothing if every frame walked the whole tree.
        Assert.True(redrawnInPlace > 30, $"only {redrawnInPlace} of 100 frames drew their changes in place");
    }

    public static TheoryData<string, Action<Scene>, bool> Changes => new()
    {
        { "a text changed, its row laid out again", static s => s.Label.Value = "A longer line", false },
        { "a text typing", static s => s.Label.MaxVisibleCharacters = 2, false },
        { "an image tinted", static s => s.Icon.Color = Color.Black, false },
        { "an object moved", static s => s.Icon.RectTransform.AnchoredPosition += new Vector2(3, 0), false },
        { "an object switched off", static s => s.Icon.SceneObject.SetActive(false), true },
        { "children reordered", static s => s.Label.RectTransform.SetAsLastSibling(), true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_frame_builds_its_canvas_once_and_walks_it_whole_only_for_a_new_draw_order(string _, Action<Scene> change, bool wholeAgain)
    {
        var scene = Build();
        Frame();
        var (builds, whole, backdropGeometry) = (scene.Canvas.BuildCount, scene.Canvas.WholeBuildCount, scene.Backdrop.GeometryBuildCount);

        change(scene);
        Frame();

        Assert.Equal(builds + 1, scene.Canvas.BuildCount);
        Assert.Equal(whole + (wholeAgain ? 1 : 0), scene.Canvas.WholeBuildCount);
        Assert.Equal(backdropGeometry, scene.Backdrop.GeometryBuildCount);
    }

    public sealed record Scene(Canvas Canvas, Image Backdrop, Text Label, Image Icon);

    /// <summary>A canvas with a raycaster (so the event system hit-tests it every frame): a backdrop, then a row of a label and an icon.</summary>
    private static Scene Build()
    {
        var canvas = MakeCanvas();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        var backdrop = Stretched(canvas, "Backdrop").SceneObject.AddComponent<Image>();
        var row = Child(canvas, "Row", new Vector2(300, 40)).SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildForceExpandWidth = false;
        var label = Child(row, "Label", new Vector2(10, 10)).SceneObject.AddComponent<Text>();
        label.Value = "Hello";
        var icon = Child(row, "Icon", new Vector2(20, 20)).SceneObject.AddComponent<Image>();
        icon.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 20;
        return new Scene(canvas, backdrop, label, icon);
    }

    private static (string, int)[] Order(Canvas canvas) => canvas.GraphicsInDrawOrder.Select(g => (g.Name, g.Depth)).ToArray();

    private static Drawn[] Snapshot(IReadOnlyList<DrawCommand> commands) => commands.Select(c => new Drawn(
        c.Kind, c.Quad, c.Uv, c.Texture, c.Color, c.Font, c.FontSize, string.Join(";", c.Glyphs.ToArray()))).ToArray();

    private static int FirstDifference(Drawn[] drawn, Drawn[] expected) =>
        Enumerable.Range(0, Math.Min(drawn.Length, expected.Length)).FirstOrDefault(i => drawn[i] != expected[i], Math.Min(drawn.Length, expected.Length));
}
