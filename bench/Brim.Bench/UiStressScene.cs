/*
 * Builds the object tree that the UI frame benchmark lays out, hit-tests and draws. Build works
 * from the top down: a canvas with its raycaster, a panel stretched over it, then columns, rows
 * and cells, each parented before its own children are made. Stretched places the panel, whose
 * parent has no layout group; Element makes everything below it, where the parent's layout group
 * does the arranging. The class keeps no state, so each call creates a new tree.
 */
using System.Numerics;
using Brim.Engine;

namespace Brim.Bench;

/// <summary>
/// A screen of 2,000 UI elements in nested layout groups: two columns of 40 rows, each row an image behind eight
/// cells, each cell an image with an icon and a label laid out side by side.
/// </summary>
internal static class UiStressScene
{
    /// <summary>
    /// With these values ElementCount is 2 + 2 * 40 * (1 + 8 * 3) = 2002. Changing one changes the
    /// load being measured.
    /// </summary>
    public const int Columns = 2, Rows = 40, CellsPerRow = 8;

    /// <summary>Elements under the panel: columns, rows, and three per cell.</summary>
    public const int ElementCount = Columns + Columns * Rows * (1 + CellsPerRow * 3);

    /// <summary>
    /// Holds what a caller needs after the build: the raycaster to hit-test, and one label whose
    /// text can be changed to force a new layout.
    /// </summary>
    public sealed record Scene(Canvas Canvas, GraphicRaycaster Raycaster, Text FirstLabel);

    public static Scene Build(Font font)
    {
        UiComponents.RegisterAll();
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Canvas>();
        var raycaster = canvasObject.AddComponent<GraphicRaycaster>();
        var panel = Stretched(canvas.Transform, "Panel");
        var columns = panel.SceneObject.AddComponent<HorizontalLayoutGroup>();
        columns.Padding = new RectOffset(4, 4, 4, 4);
        columns.Spacing = 4;
        Text? first = null;
        for (var c = 0; c < Columns; c++)
        {
            var column = Element(panel, $"Column{c}");
            column.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 2;
            for (var r = 0; r < Rows; r++)
            {
                var row = Element(column, $"Row{r}");
                row.SceneObject.AddComponent<Image>().Color = new Color(0.16f, 0.18f, 0.24f, 1f);
                var cells = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
                cells.Spacing = 2;
                cells.Padding = new RectOffset(2, 2, 1, 1);
                for (var i = 0; i < CellsPerRow; i++)
                {
                    var cell = Element(row, $"Cell{i}");
                    cell.SceneObject.AddComponent<Image>().Color = new Color(0.25f, 0.3f, 0.4f, 1f);
                    var parts = cell.SceneObject.AddComponent<HorizontalLayoutGroup>();
                    parts.Spacing = 2;
                    parts.ChildForceExpandWidth = false;
                    var icon = Element(cell, "Icon");
                    icon.SceneObject.AddComponent<Image>().Color = new Color(0.9f, 0.7f, 0.2f, 1f);
                    var size = icon.SceneObject.AddComponent<LayoutElement>();
                    size.PreferredWidth = 10;
                    size.PreferredHeight = 10;
                    var label = Element(cell, "Label").SceneObject.AddComponent<Text>();
                    label.Font = font;
                    label.FontSize = 10;
                    // Even rows get a label numbered across columns, so column 1, row 2, cell 3
                    // reads "Item 42.3"; odd rows mix in Chinese characters, so the font must
                    // cover both.
                    label.Value = r % 2 == 0 ? $"Item {c * Rows + r}.{i}" : $"第{r}行 {i}";
                    // Only the first pass assigns, which keeps the label of column 0, row 0, cell
                    // 0, reading "Item 0.0".
                    first ??= label;
                }
            }
        }
        return new Scene(canvas, raycaster, first!);
    }

    private static RectTransform Element(RectTransform parent, string name)
    {
        var rect = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    private static RectTransform Stretched(Transform parent, string name)
    {
        var rect = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        rect.SetParent(parent, worldPositionStays: false);
        // Anchors at opposite corners with a zero size delta make the rectangle match its parent's
        // size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }
}
