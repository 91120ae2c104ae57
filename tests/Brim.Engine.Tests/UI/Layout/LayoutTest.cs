using System.Numerics;

namespace Brim.Engine.Tests.Layout;

/// <summary>Builds groups with sized children on a canvas and reads back where the layout put them.</summary>
public abstract class LayoutTest : UiTest
{
    protected LayoutTest() => Canvas = MakeCanvas();

    protected Canvas Canvas { get; }

    protected T Group<T>(Vector2 size, string name = "Group") where T : Component
    {
        var rect = Child(Canvas, name, size);
        return rect.SceneObject.AddComponent<T>();
    }

    /// <summary>A child whose layout sizes come from a layout element; a negative value leaves that size unset.</summary>
    protected static RectTransform Item(Component group, string name, float preferredWidth, float preferredHeight,
        float minWidth = -1f, float minHeight = -1f, float flexibleWidth = -1f, float flexibleHeight = -1f)
    {
        var rect = Child(group, name, new Vector2(10f, 10f));
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        element.MinWidth = minWidth;
        element.MinHeight = minHeight;
        element.FlexibleWidth = flexibleWidth;
        element.FlexibleHeight = flexibleHeight;
        return rect;
    }

    /// <summary>A child's box measured from its parent's top-left corner: left, top (downwards), width, height.</summary>
    protected static Rect Box(RectTransform child)
    {
        var parent = ((RectTransform)child.Parent!).Rect;
        var own = child.Rect;
        var at = child.LocalPosition;
        return new Rect(at.X + own.XMin - parent.XMin, parent.YMax - (at.Y + own.YMax), own.Width, own.Height);
    }

    protected static void Settle() => Canvas.ForceUpdateCanvases();
}
