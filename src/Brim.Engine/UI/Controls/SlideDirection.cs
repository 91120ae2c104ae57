using System.Numerics;

namespace Brim.Engine;

/// <summary>Which way a slider's or scrollbar's value grows across its rectangle.</summary>
public enum SlideDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

internal static class SlideDirections
{
    /// <summary>0 for horizontal, 1 for vertical: the component of vectors the value runs along.</summary>
    public static int Axis(this SlideDirection d) => d is SlideDirection.LeftToRight or SlideDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(this SlideDirection d) => d is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    public static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    /// <summary>Where a screen point falls along the rectangle (0 at its start edge, 1 at its end), unclamped.</summary>
    public static float Fraction(RectTransform area, Vector2 screenPoint, int axis, float grabOffset)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screenPoint, out var local)) return float.NaN;
        var r = area.Rect;
        var size = Get(r.Size, axis);
        return size > 0f ? (Get(local, axis) - grabOffset - Get(r.Min, axis)) / size : 0f;
    }
}
