namespace Brim.Engine;

/// <summary>
/// The sizes layouts use for an object: read from its layout elements (a <see cref="LayoutElement"/>, a nested
/// layout group) and from the preferred sizes of its text or image.
/// </summary>
public static class LayoutUtility
{
    private enum Property
    {
        Min,
        Preferred,
        Flexible,
    }

    public static float GetMinSize(RectTransform rect, int axis) => Read(rect, Property.Min, axis);

    /// <summary>Never below the min size.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(Read(rect, Property.Min, axis), Read(rect, Property.Preferred, axis));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Read(rect, Property.Flexible, axis);

    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);
    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, 1);

    /// <summary>True when an enabled layout element on the object asks layouts to leave it alone.</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true }) return true;
        }
        return false;
    }

    private static float Read(RectTransform rect, Property property, int axis)
    {
        var best = 0f;
        var bestPriority = int.MinValue;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!TryRead(components[i], property, axis, out var value, out var priority) || value < 0f) continue;
            if (priority > bestPriority || (priority == bestPriority && value > best))
            {
                best = value;
                bestPriority = priority;
            }
        }
        return best;
    }

    // Text and image keep no layout state of their own, so their preferred sizes are read here, at priority 0.
    private static bool TryRead(Component component, Property property, int axis, out float value, out int priority)
    {
        priority = 0;
        switch (component)
        {
            case ILayoutElement element when component is Behaviour { IsActiveAndEnabled: true }:
                priority = element.LayoutPriority;
                value = (property, axis) switch
                {
                    (Property.Min, 0) => element.MinWidth,
                    (Property.Min, _) => element.MinHeight,
                    (Property.Preferred, 0) => element.PreferredWidth,
                    (Property.Preferred, _) => element.PreferredHeight,
                    (Property.Flexible, 0) => element.FlexibleWidth,
                    _ => element.FlexibleHeight,
                };
                return true;
            case Text { IsActiveAndEnabled: true } text when property == Property.Preferred:
                value = axis == 0 ? text.PreferredWidth : text.PreferredHeight;
                return true;
            case Image { IsActiveAndEnabled: true } image when property == Property.Preferred:
                value = axis == 0 ? image.PreferredWidth : image.PreferredHeight;
                return true;
            default:
                value = -1f;
                return false;
        }
    }
}
