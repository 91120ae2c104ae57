namespace Brim.Engine;

/// <summary>
/// A component that tells layouts how large its object wants to be. A negative size means "no opinion": another
/// component on the object (or the default) decides. Among the components with an opinion, the highest
/// <see cref="LayoutPriority"/> wins, and at equal priority the largest value.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }

    /// <summary>Works out the horizontal sizes; the children's own sizes are already known.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Works out the vertical sizes, once every width is set.</summary>
    void CalculateLayoutInputVertical();
}

/// <summary>A component that sets rectangles: a layout group its children's, a size fitter its own.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
