/*
 * Guards the values that transforms and graphics keep between reads against going stale. Build
 * sets up a centred button inside a centred panel on an 800 by 600 screen; a test reads a
 * position, hit or canvas so that it is kept, changes an ancestor or the tree, and reads again.
 * The first read is essential: without it nothing would be kept and the second check would prove
 * little. World corners and hit points count Y upwards from the bottom of the screen, while drawn
 * quads count it downwards from the top.
 */
using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine.Tests;

/// <summary>
/// Transforms keep their world matrices and rectangles, and graphics their canvas, between reads: every test reads
/// first (a hit test, a draw, the corners), then changes something above, then checks that what is read next follows.
/// </summary>
public sealed class TransformCacheTests : UiTest
{
    /// <summary>
    /// The middle of the 800 by 600 screen set by UiTest, where the panel and button from Build are
    /// centred.
    /// </summary>
    private static readonly Vector2 Centre = new(400, 300);

    /// <summary>
    /// The button covers x 350 to 450 and y 280 to 320. The panel has no graphic, so a hit that
    /// misses the button finds nothing, and the button's image is the only sprite drawn.
    /// </summary>
    private (Canvas Canvas, RectTransform Panel, Image Button) Build()
    {
        var canvas = MakeCanvas();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        var panel = Child(canvas, "Panel", new Vector2(200, 200));
        var button = Child(panel, "Button", new Vector2(100, 40)).SceneObject.AddComponent<Image>();
        return (canvas, panel, button);
    }

    /// <summary>The quad of the one image drawn.</summary>
    private Quad DrawnQuad() => Draw().Commands.Single(c => c.Kind == DrawCommandKind.Sprite).Quad;

    /// <summary>
    /// Goes through GetWorldCorners, so calling it also counts as the read that fills the kept
    /// values; the first corner is the bottom-left one.
    /// </summary>
    private static Vector2 BottomLeft(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[0].X, corners[0].Y);
    }

    [Fact]
    public void Moving_a_parent_after_a_hit_test_and_a_draw_moves_the_child_hit_area_and_quad()
    {
        var (canvas, panel, button) = Build();
        var raycaster = canvas.SceneObject.GetComponent<GraphicRaycaster>()!;
        Assert.Same(button, raycaster.Raycast(Centre).Graphic);
        Assert.Equal(new Vector2(350, 280), DrawnQuad().TopLeft);

        // Moves the button's world area to x 450 to 550 and y 330 to 370, which no longer holds
        // the centre.
        panel.AnchoredPosition = new Vector2(100, 50);

        Assert.False(raycaster.Raycast(Centre).IsValid);
        Assert.Same(button, raycaster.Raycast(Centre + new Vector2(100, 50)).Graphic);
        // The world top of 370 becomes 600 - 370 = 230 when counted from the top of the screen.
        Assert.Equal(new Vector2(450, 230), DrawnQuad().TopLeft);
        Near(new Vector2(450, 330), BottomLeft(button.RectTransform));
    }

    [Fact]
    public void Scaling_and_turning_a_grandparent_reshapes_the_kept_corners_below_it()
    {
        var (canvas, panel, button) = Build();
        var holder = Child(canvas, "Holder", new Vector2(400, 400));
        // Both holder and panel are centred, so keeping the local values leaves the button where
        // it was.
        panel.SetParent(holder, worldPositionStays: false);
        Near(new Vector2(350, 280), BottomLeft(button.RectTransform));

        holder.LocalScale = new Vector3(2, 2, 1);
        // Scaling by 2 about the centre doubles the half size of 50 by 20, so the corner is at 400
        // - 100 and 300 - 40.
        Near(new Vector2(300, 260), BottomLeft(button.RectTransform));
        // Lies inside the doubled area, which ends at x 500, but outside the unscaled one, which
        // ends at 450.
        Assert.True(button.Raycast(new Vector2(495, 300)));

        holder.LocalScale = Vector3.One;
        holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // A quarter turn counter-clockwise about the centre: the bottom-left corner goes to the bottom-right.
        Near(new Vector2(420, 250), BottomLeft(button.RectTransform));
        // The turned button is 40 wide and 100 high, so this point above the centre is now inside,
        // and the next one, which the unturned button would have covered, is outside.
        Assert.True(button.Raycast(new Vector2(400, 345)));
        Assert.False(button.Raycast(new Vector2(445, 300)));
    }

    [Fact]
    public void Resizing_a_parent_resizes_the_kept_rectangles_of_stretched_children()
    {
        var (_, panel, _) = Build();
        var fill = Stretched(panel, "Fill", new Vector2(10, 10), new Vector2(-10, -10));
        Near(new Vector2(180, 180), fill.Rect.Size);

        panel.SizeDelta = new Vector2(300, 100);
        Near(new Vector2(280, 80), fill.Rect.Size);
        // The panel's corner is now at (400 - 150, 300 - 50) = (250, 250), and the offset adds 10
        // each way.
        Near(new Vector2(260, 260), BottomLeft(fill));

        // With its pivot at the bottom-left, the panel starts at the screen centre, so the inset
        // child starts at (410, 310).
        panel.Pivot = Vector2.Zero;
        Near(new Vector2(410, 310), BottomLeft(fill));
    }

    [Fact]
    public void A_child_moved_to_another_parent_and_canvas_is_hit_and_drawn_there()
    {
        var (canvas, _, button) = Build();
        var other = MakeCanvas("Other");
        var otherRaycaster = other.SceneObject.AddComponent<GraphicRaycaster>();
        // Centred at (200, 300), well away from the button's first place, so a stale position
        // cannot pass for the new one.
        var shelf = Child(other, "Shelf", new Vector2(100, 100), new Vector2(-200, 0));
        Assert.Same(canvas, button.Canvas);
        Assert.True(button.Raycast(Centre));

        button.Transform.SetParent(shelf, worldPositionStays: false);

        Assert.Same(other, button.Canvas);
        // The old canvas must also stop offering the button, even at the place where it now is.
        Assert.False(canvas.SceneObject.GetComponent<GraphicRaycaster>()!.Raycast(new Vector2(200, 300)).IsValid);
        Assert.Same(button, otherRaycaster.Raycast(new Vector2(200, 300)).Graphic);
        Assert.False(button.Raycast(Centre));
        Assert.Equal(new Vector2(150, 280), DrawnQuad().TopLeft);
    }

    [Fact]
    public void A_graphic_finds_a_canvas_added_or_disabled_above_it_after_it_was_asked()
    {
        var (canvas, panel, button) = Build();
        Assert.Same(canvas, button.Canvas);

        var nested = panel.SceneObject.AddComponent<Canvas>();
        Assert.Same(nested, button.Canvas);

        nested.Enabled = false;
        Assert.Same(canvas, button.Canvas);

        // Enabled again but on an inactive object, the nested canvas must still be passed over.
        nested.Enabled = true;
        panel.SceneObject.SetActive(false);
        Assert.Same(canvas, button.Canvas);
    }

    [Fact]
    public void A_nested_canvas_fits_the_screen_once_the_canvas_above_it_is_disabled()
    {
        var (canvas, panel, _) = Build();
        var nested = panel.SceneObject.AddComponent<Canvas>();
        // Below an enabled canvas, the nested one keeps the size of its own rectangle.
        Near(new Vector2(200, 200), nested.RectTransform.Rect.Size);

        canvas.Enabled = false;

        // With no enabled canvas above, it acts as the root and covers the screen from its
        // bottom-left corner.
        Near(new Vector2(800, 600), nested.RectTransform.Rect.Size);
        Near(Vector2.Zero, BottomLeft(nested.RectTransform));
    }

    [Fact]
    public void Destroying_the_canvas_scaler_returns_the_kept_rectangles_to_one_unit_a_pixel()
    {
        var (canvas, panel, _) = Build();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleFactor = 2;
        // At scale 2 the panel's 200 units span 400 pixels, so its corner lies 200 pixels left of
        // and below the centre.
        Near(new Vector2(200, 100), BottomLeft(panel));

        EngineObject.Destroy(scaler);
        // The rectangles are read only after a frame has followed Destroy; the state in between is
        // not checked.
        Runtime.RunFrame();

        Near(new Vector2(300, 200), BottomLeft(panel));
        Near(1f, canvas.ScaleFactor);
        Near(new Vector2(800, 600), canvas.RectTransform.Rect.Size);
    }

    [Fact]
    public void Children_of_an_object_given_a_rect_transform_follow_its_later_moves()
    {
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(100, 0, 0);
        var child = new SceneObject("Child").Transform;
        child.SetParent(holder.Transform, worldPositionStays: false);
        child.LocalPosition = new Vector3(10, 0, 0);
        Near(110f, child.LocalToWorldMatrix.Translation.X);

        // The object is given a RectTransform after the child was attached and read; the same
        // child reference must then follow it.
        var rect = RectTransform.Of(holder);
        rect.AnchoredPosition = new Vector2(200, 0);

        Near(210f, child.LocalToWorldMatrix.Translation.X);
    }

    [Fact]
    public void A_clone_of_a_tree_that_was_read_is_placed_by_its_own_values()
    {
        var (canvas, panel, button) = Build();
        button.RectTransform.AnchoredPosition = new Vector2(20, 0);
        Near(new Vector2(370, 280), BottomLeft(button.RectTransform));

        var copy = EngineObject.Instantiate(panel, canvas.Transform);
        copy.AnchoredPosition = new Vector2(-100, 0);

        // The copied button keeps its own offset of 20 under the moved copy: 400 - 100 + 20 - 50 =
        // 270. The original must stay at 370.
        Near(new Vector2(270, 280), BottomLeft((RectTransform)copy.GetChild(0)));
        Near(new Vector2(370, 280), BottomLeft(button.RectTransform));
    }
}
