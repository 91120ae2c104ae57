using System.Numerics;

namespace Brim.Engine;

/// <summary>A graphic under a screen point, with where it stands in the drawing so hits of several canvases compare.</summary>
public readonly record struct RaycastResult(Graphic? Graphic, GraphicRaycaster? Raycaster, Vector2 ScreenPosition, int SortingOrder, int Depth)
{
    public bool IsValid => Graphic is not null;

    public SceneObject? SceneObject => Graphic?.SceneObject;

    /// <summary>True when this hit is drawn over <paramref name="other"/> (or the other is no hit).</summary>
    public bool IsInFrontOf(in RaycastResult other) =>
        other.Graphic is null || SortingOrder > other.SortingOrder || (SortingOrder == other.SortingOrder && Depth > other.Depth);
}
