using System.Numerics;

namespace Brim.Engine;

/// <summary>Tweens of the engine's own values.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the transform's world position to <paramref name="target"/>; the tween ends with the transform's object.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 target, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(transform, () => transform.Position, v => transform.Position = v, target, duration, snapping);
    }

    /// <summary>Moves the rect transform's anchored position to <paramref name="target"/>; the tween ends with its object.</summary>
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 target, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tween.To(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, target, duration, snapping);
    }

    /// <summary>Moves the rect transform's anchored position and its z to <paramref name="target"/>; the tween ends with its object.</summary>
    public static Tween TweenAnchoredPosition3D(this RectTransform rect, Vector3 target, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tween.To(rect, () => rect.AnchoredPosition3D, v => rect.AnchoredPosition3D = v, target, duration, snapping);
    }
}
