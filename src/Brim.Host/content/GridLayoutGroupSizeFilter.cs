using System.Collections;
using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>
/// A grid whose cell width follows its own width: one frame after start (when the layout has given the grid its
/// size), <see cref="EnGridLayoutGroupFilterType.DynamicWidth"/> shares the width, less the spacing, among
/// <see cref="count"/> cells per row, in whole units.
/// </summary>
public class GridLayoutGroupSizeFilter : ScriptComponent
{
    public EnGridLayoutGroupFilterType filterType;
    /// <summary>Cells per row; raised to 1 when used.</summary>
    public int count;

    protected override void Start() => StartRoutine(FitAfterOneFrame());

    private IEnumerator FitAfterOneFrame()
    {
        yield return null;
        var grid = SceneObject.GetComponent<GridLayoutGroup>()!;
        var width = (int)((RectTransform)Transform).Rect.Width;
        if (filterType != EnGridLayoutGroupFilterType.DynamicWidth) yield break;
        count = Math.Max(1, count);
        var spacing = (int)(grid.Spacing.X * (count - 1));
        grid.CellSize = grid.CellSize with { X = (width - spacing) / count };
    }
}
