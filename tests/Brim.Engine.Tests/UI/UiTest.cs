using System.Numerics;
using Brim.Engine.Rendering;
using Brim.Testing;

namespace Brim.Engine.Tests;

/// <summary>A running engine with the UI kinds listed, the sample font as the default font, and helpers to build UI trees.</summary>
public abstract class UiTest : EngineTest, IDisposable
{
    private readonly Font? _fontBefore = Text.DefaultFont;

    protected UiTest()
    {
        UiComponents.RegisterAll();
        TestFont = Font.FromTtf("Tests/Sample.ttf", SampleFont.Build());
        Text.DefaultFont = TestFont;
        Screen.SetSize(800, 600);
    }

    protected Font TestFont { get; }

    /// <summary>A canvas over the whole screen, without a scaler: one canvas unit is one pixel.</summary>
    protected static Canvas MakeCanvas(string name = "Canvas")
    {
        var o = new SceneObject(name, typeof(RectTransform));
        return o.AddComponent<Canvas>();
    }

    /// <summary>A child with point anchors at the parent's centre, a size, and an anchored position.</summary>
    protected static RectTransform Child(Component parent, string name, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)o.Transform;
        rect.SetParent(parent.Transform, worldPositionStays: false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A child stretched over its parent with the given offsets.</summary>
    protected static RectTransform Stretched(Component parent, string name, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)o.Transform;
        rect.SetParent(parent.Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return rect;
    }

    /// <summary>What the render pipeline draws this frame (the canvases registered with it).</summary>
    protected DrawList Draw() => Runtime.Rendering.Build();

    /// <summary>A frame as the player runs it: the frame's callbacks, then the drawing, where layouts settle.</summary>
    protected void Frame()
    {
        Runtime.RunFrame();
        Draw();
    }

    protected static Texture Png(string name, int width, int height) => Texture.FromPng(name, SampleMedia.Png(width, height));

    protected static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Rect expected, Rect actual, float tolerance = 1e-3f) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");

    void IDisposable.Dispose()
    {
        Text.DefaultFont = _fontBefore;
        Dispose();
        GC.SuppressFinalize(this);
    }
}
