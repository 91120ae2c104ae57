/*
 * Tests how anchors, pivot, offsets and size combine into a rectangle's local box and its world
 * corners, and how these follow the screen size. Local boxes are measured from the pivot, world
 * points from the screen's bottom-left corner with y growing upwards. Most tests work on an 800 x
 * 600 screen, where the canvas centre is (400, 300); the scaler tests set the screen size before
 * building the canvas. Corner reads world positions for the BottomLeft and TopRight helpers.
 */
using System.Numerics;

namespace Brim.Engine.Tests;

public sealed class RectTransformTests : UiTest
{
    /// <summary>
    /// GetWorldCorners fills a buffer of four; index 0 is the bottom-left corner and 2 the
    /// top-right one. These names hold only while the rectangle isn't rotated.
    /// </summary>
    private static Vector2 Corner(RectTransform rect, int i)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[i].X, corners[i].Y);
    }

    private static Vector2 BottomLeft(RectTransform rect) => Corner(rect, 0);
    private static Vector2 TopRight(RectTransform rect) => Corner(rect, 2);

    [Fact]
    public void A_root_canvas_covers_the_screen_with_its_pivot_at_the_centre()
    {
        var canvas = MakeCanvas();
        var rect = canvas.RectTransform;

        Near(new Rect(-400, -300, 800, 600), rect.Rect);
        Near(new Vector2(400, 300), new Vector2(rect.Position.X, rect.Position.Y));
        Near(Vector2.Zero, BottomLeft(rect));
        Near(new Vector2(800, 600), TopRight(rect));
    }

    [Fact]
    public void Point_anchors_place_the_pivot_at_the_anchored_position_from_the_anchor()
    {
        var child = Child(MakeCanvas(), "Box", new Vector2(100, 50), new Vector2(10, 20));

        Near(new Rect(-50, -25, 100, 50), child.Rect);
        Near(new Vector2(10, 20), new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        // The pivot lands at (400 + 10, 300 + 20), and half the size is taken off: 410 - 50 = 360
        // and 320 - 25 = 295.
        Near(new Vector2(360, 295), BottomLeft(child));
        Near(new Vector2(460, 345), TopRight(child));
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_less_the_offsets()
    {
        var child = Stretched(MakeCanvas(), "Panel", new Vector2(10, 20), new Vector2(-30, -40));

        // With stretched anchors, SizeDelta is the difference from the parent's size, so it is
        // negative here: 760 - 800 = -40 and 540 - 600 = -60. The anchored position is the middle
        // of the two offsets, as the pivot is central: (10 - 30) / 2 = -10.
        Near(new Vector2(760, 540), child.Rect.Size);
        Near(new Vector2(-40, -60), child.SizeDelta);
        Near(new Vector2(-10, -10), child.AnchoredPosition);
        Near(new Vector2(10, 20), child.OffsetMin);
        Near(new Vector2(-30, -40), child.OffsetMax);
        Near(new Vector2(10, 20), BottomLeft(child));
        Near(new Vector2(770, 560), TopRight(child));
    }

    [Fact]
    public void The_pivot_is_the_point_placed_at_the_anchored_position()
    {
        var child = Child(MakeCanvas(), "TopLeft", new Vector2(200, 100));
        // The anchor is the screen's top-left corner (0, 600), and the pivot is the box's own
        // top-left corner. It lands at (5, 595), and the box hangs 100 below it, down to 495.
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.Pivot = new Vector2(0, 1);
        child.AnchoredPosition = new Vector2(5, -5);

        Near(new Rect(0, -100, 200, 100), child.Rect);
        Near(new Vector2(5, 495), BottomLeft(child));
        Near(new Vector2(205, 595), TopRight(child));
    }

    [Fact]
    public void Size_delta_and_anchored_position_give_the_offsets_and_setting_offsets_gives_them_back()
    {
        var child = Child(MakeCanvas(), "Box", new Vector2(100, 60), new Vector2(30, 40));
        // With the pivot a quarter along the width, 25 units lie to its left and 75 to its right.
        child.Pivot = new Vector2(0.25f, 0.5f);

        Near(new Vector2(30 - 25, 40 - 30), child.OffsetMin);
        Near(new Vector2(30 + 75, 40 + 30), child.OffsetMax);

        // Setting one offset must leave the other edge in place. The new 200 x 100 box starts at
        // the anchor, so its pivot sits at a quarter of 200 and half of 100, which is (50, 50).
        child.OffsetMin = new Vector2(0, 0);
        child.OffsetMax = new Vector2(200, 100);
        Near(new Vector2(200, 100), child.SizeDelta);
        Near(new Vector2(50, 50), child.AnchoredPosition);
        Near(new Vector2(400, 300), BottomLeft(child));
    }

    [Fact]
    public void Setting_a_size_with_the_current_anchors_keeps_the_anchors()
    {
        var canvas = MakeCanvas();
        var bar = Child(canvas, "Bar", new Vector2(0, 40));
        bar.AnchorMin = new Vector2(0, 0.5f);
        bar.AnchorMax = new Vector2(1, 0.5f);

        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 70);

        Assert.Equal(new Vector2(0, 0.5f), bar.AnchorMin);
        Assert.Equal(new Vector2(1, 0.5f), bar.AnchorMax);
        // The horizontal anchors span the parent's 800 units, so a width of 300 is stored as 300 -
        // 800 = -500. The vertical anchors meet in one point, so the height is stored as it is.
        Near(new Vector2(-500, 70), bar.SizeDelta);
        Near(new Vector2(300, 70), bar.Rect.Size);
    }

    [Fact]
    public void Nested_rectangles_follow_their_parents_when_the_screen_changes()
    {
        var canvas = MakeCanvas();
        var panel = Stretched(canvas, "Panel", new Vector2(100, 100), new Vector2(-100, -100));
        var half = Stretched(panel, "RightHalf");
        // The left anchor moves to the panel's middle while the offsets stay zero, so the box
        // covers the right half: its left edge is 100 + 600 / 2 = 400.
        half.AnchorMin = new Vector2(0.5f, 0);

        Near(new Vector2(600, 400), panel.Rect.Size);
        Near(new Vector2(300, 400), half.Rect.Size);
        Near(new Vector2(400, 100), BottomLeft(half));

        // No layout or frame runs between this call and the checks; reading the rectangles must be
        // enough to see the new size. The panel grows to 800, and its right half then starts at
        // 100 + 400 = 500.
        Screen.SetSize(1000, 600);

        Near(new Vector2(800, 400), panel.Rect.Size);
        Near(new Vector2(400, 400), half.Rect.Size);
        Near(new Vector2(500, 100), BottomLeft(half));
        Near(new Vector2(900, 500), TopRight(half));
    }

    [Fact]
    public void Moving_the_world_position_moves_the_anchored_position()
    {
        var child = Child(MakeCanvas(), "Box", new Vector2(10, 10));

        child.Position = new Vector3(500, 400, 0);

        // The anchor is the canvas centre, so the anchored position is the world position less
        // (400, 300).
        Near(new Vector2(100, 100), child.AnchoredPosition);
        Near(new Vector2(500, 400), new Vector2(child.Position.X, child.Position.Y));

        child.AnchoredPosition = new Vector2(-50, 0);
        Near(new Vector2(350, 300), new Vector2(child.Position.X, child.Position.Y));
    }

    [Fact]
    public void Local_scale_and_rotation_shape_the_world_corners()
    {
        var child = Child(MakeCanvas(), "Box", new Vector2(100, 50));
        // Scaling works around the pivot, so the box covers 200 x 100 units around (400, 300).
        child.LocalScale = new Vector3(2, 2, 1);

        Near(new Vector2(300, 250), BottomLeft(child));
        Near(new Vector2(500, 350), TopRight(child));

        child.LocalScale = Vector3.One;
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // A quarter turn counter-clockwise: the bottom-left corner goes to the bottom-right.
        Near(new Vector2(425, 250), BottomLeft(child));
    }

    [Fact]
    public void Inset_and_size_from_a_parent_edge_anchor_to_that_edge()
    {
        var canvas = MakeCanvas();
        var row = Child(canvas, "Row", new Vector2(50, 50));

        // Each call sets one axis only, so both are needed to replace the 50 x 50 box. The top
        // edge lies at 600 - 10 = 590 and the bottom 40 below it, at 550.
        row.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 40);
        row.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 20, 100);

        Near(new Vector2(20, 550), BottomLeft(row));
        Near(new Vector2(120, 590), TopRight(row));
    }

    [Fact]
    public void A_canvas_scaler_matches_the_reference_resolution_at_two_screen_sizes()
    {
        Screen.SetSize(720, 1280);
        var canvas = MakeCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // At 0 only the width sets the scale: 720 / 1080 is two thirds, and 1440 / 1080 is four
        // thirds. The canvas stays 1080 x 1920 in its own units at both screens, so the box keeps
        // its local size and covers 72 x 128, then 144 x 256 pixels.
        scaler.MatchWidthOrHeight = 0;
        var box = Child(canvas, "Box", new Vector2(108, 192));
        var full = Stretched(canvas, "Full");

        Near(720f / 1080, canvas.ScaleFactor, 1e-5f);
        Near(new Vector2(1080, 1920), canvas.RectTransform.Rect.Size);
        Near(new Vector2(72, 128), TopRight(box) - BottomLeft(box));
        Near(new Vector2(720, 1280), TopRight(full));

        Screen.SetSize(1440, 2560);

        Near(1440f / 1080, canvas.ScaleFactor, 1e-5f);
        Near(new Vector2(1080, 1920), canvas.RectTransform.Rect.Size);
        Near(new Vector2(144, 256), TopRight(box) - BottomLeft(box));
        Near(new Vector2(1440, 2560), TopRight(full));
        Near(new Vector2(720, 1280), new Vector2(box.Position.X, box.Position.Y));
    }

    [Fact]
    public void Matching_the_height_keeps_the_reference_height_on_a_wider_screen()
    {
        Screen.SetSize(1080, 1080);
        var canvas = MakeCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // At 1 only the height counts: 1080 / 1920 = 0.5625, which makes the canvas 1080 / 0.5625
        // = 1920 units wide.
        scaler.MatchWidthOrHeight = 1;

        Near(1080f / 1920, canvas.ScaleFactor, 1e-5f);
        Near(new Vector2(1920, 1920), canvas.RectTransform.Rect.Size);

        // The width ratio is 1 and the height ratio 0.5625. Shrink takes the larger one and Expand
        // the smaller.
        scaler.ScreenMatchMode = ScreenMatchMode.Shrink;
        Near(1f, canvas.ScaleFactor, 1e-5f);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        Near(1080f / 1920, canvas.ScaleFactor, 1e-5f);
    }

    [Fact]
    public void Children_with_stretched_anchors_hear_when_their_size_changes()
    {
        var canvas = MakeCanvas();
        var stretched = Stretched(canvas, "Stretched");
        var fixedSize = Child(canvas, "Fixed", new Vector2(10, 10));
        var heardStretched = stretched.SceneObject.AddComponent<DimensionsProbe>();
        var heardFixed = fixedSize.SceneObject.AddComponent<DimensionsProbe>();
        // Clears calls made while the objects were being set up, so that only the screen change is
        // counted.
        heardStretched.Count = heardFixed.Count = 0;

        Screen.SetSize(900, 600);
        _ = canvas.RectTransform.Rect;

        // The stretched child widens with the canvas from 800 to 900, while the fixed one keeps
        // its 10 x 10 size and must hear nothing, even though its anchor moves.
        Assert.Equal(1, heardStretched.Count);
        Assert.Equal(0, heardFixed.Count);
    }

    [Fact]
    public void A_ui_component_on_a_plain_object_gives_it_a_rect_transform_keeping_its_place()
    {
        var canvas = MakeCanvas();
        var o = new SceneObject("Plain");
        o.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = new Vector3(7, 8, 0);

        var image = o.AddComponent<Image>();

        // The object's transform is read again, because adding the image has put a RectTransform
        // in place of the plain one. Parent, place among the children and local position must
        // carry over; with the anchor at the canvas centre, (7, 8) reads back as the anchored
        // position.
        var rect = Assert.IsType<RectTransform>(o.Transform);
        Assert.Same(rect, image.RectTransform);
        Assert.Same(canvas.Transform, rect.Parent);
        Near(new Vector2(7, 8), rect.AnchoredPosition);
        Assert.Same(rect, canvas.Transform.GetChild(0));
    }

    [Fact]
    public void A_clone_keeps_the_rect_values()
    {
        var canvas = MakeCanvas();
        var box = Child(canvas, "Box", new Vector2(30, 40), new Vector2(5, 6));
        box.Pivot = new Vector2(0, 0);

        var copy = (RectTransform)EngineObject.Instantiate(box.SceneObject, canvas.Transform).Transform;

        // Compared exactly, not with a tolerance, as a clone should carry the stored values and
        // not recompute them.
        Assert.Equal(new Vector2(30, 40), copy.SizeDelta);
        Assert.Equal(new Vector2(5, 6), copy.AnchoredPosition);
        Assert.Equal(new Vector2(0, 0), copy.Pivot);
    }
}

/// <summary>
/// Counts the size change callbacks its object receives. The count is a public field so that a test
/// can set it back to zero after setup.
/// </summary>
public sealed class DimensionsProbe : UIBehaviour
{
    public int Count;

    protected internal override void OnRectTransformDimensionsChange() => Count++;
}
