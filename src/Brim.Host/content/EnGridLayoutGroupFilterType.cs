namespace Brim.Host.Content;

/// <summary>What a <see cref="GridLayoutGroupSizeFilter"/> derives from its grid's size.</summary>
public enum EnGridLayoutGroupFilterType
{
    None = 0,
    /// <summary>The cell width, from the grid's width and the cells per row.</summary>
    DynamicWidth = 1,
    dynamicHeight = 2,
}
