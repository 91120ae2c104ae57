using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// Screen-point helpers for rect transforms under screen-space canvases. Screen points are in pixels from the
/// screen's bottom-left corner, y up, which is also the UI's world space.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>True when the screen point lies inside the rectangle (its edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);
    }

    /// <summary>
    /// The screen point in the rectangle's local space (relative to its pivot), found where the line through the
    /// point, straight into the screen, meets the rectangle's plane. False when that line runs along the plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        if (!rect.TryGetWorldToLocal(out var toLocal)) return false;
        var near = Vector3.Transform(new Vector3(screenPoint, 0f), toLocal);
        var far = Vector3.Transform(new Vector3(screenPoint, 1f), toLocal);
        var along = far - near;
        if (MathF.Abs(along.Z) < 1e-9f)
        {
            if (MathF.Abs(near.Z) > 1e-4f) return false;
            localPoint = new Vector2(near.X, near.Y);
            return true;
        }
        var hit = near + along * (-near.Z / along.Z);
        localPoint = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>The screen point as a world point on the rectangle's plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local)) return false;
        worldPoint = Vector3.Transform(new Vector3(local, 0f), rect.LocalToWorldMatrix);
        return true;
    }

    /// <summary>A world point of a screen-space canvas on the screen (bottom-left origin, y up).</summary>
    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}
