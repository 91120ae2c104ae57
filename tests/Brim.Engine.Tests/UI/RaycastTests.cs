/*
 * Tests which screen points hit a graphic and how groups, masks and disabled parts change that.
 * Each test starts from Build, which nests a button in a panel on a canvas, so whatever is added
 * to the panel acts on the button from above.
 */
using System.Numerics;

namespace Brim.Engine.Tests;

/// <summary>Hit-testing on a canvas of 800 x 600 pixels; screen points count from the bottom-left corner.</summary>
public sealed class RaycastTests : UiTest
{
    private static readonly Vector2 Centre = new(400, 300);

    /// <summary>
    /// Both rectangles are centred on the screen: the panel covers 300 to 500 by 200 to 400, the
    /// button 350 to 450 by 280 to 320. The probe points in the tests lie just inside or outside
    /// these edges.
    /// </summary>
    private (Canvas Canvas, RectTransform Panel, Image Button) Build()
    {
        var canvas = MakeCanvas();
        var panel = Child(canvas, "Panel", new Vector2(200, 200));
        var button = Child(panel, "Button", new Vector2(100, 40)).SceneObject.AddComponent<Image>();
        return (canvas, panel, button);
    }

    [Fact]
    public void A_graphic_is_hit_inside_its_rectangle_only()
    {
        var (_, _, button) = Build();

        Assert.True(button.Raycast(Centre));
        Assert.True(button.Raycast(new Vector2(449, 319)));
        Assert.False(button.Raycast(new Vector2(451, 300)));
        Assert.False(button.Raycast(new Vector2(400, 321)));
    }

    [Fact]
    public void A_graphic_that_is_no_raycast_target_is_never_hit()
    {
        var (_, _, button) = Build();
        button.RaycastTarget = false;

        Assert.False(button.Raycast(Centre));
    }

    [Fact]
    public void A_group_that_stops_raycasts_hides_its_subtree_unless_a_lower_group_ignores_it()
    {
        var (_, panel, button) = Build();
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        Assert.False(button.Raycast(Centre));
        Assert.False(CanvasGroup.BlocksRaycastsAt(button.Transform));

        var own = button.SceneObject.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Assert.True(button.Raycast(Centre));

        // Both switches change together, so the hit now can come only from the disabled group no
        // longer counting.
        group.Enabled = false;
        own.IgnoreParentGroups = false;
        Assert.True(button.Raycast(Centre));
    }

    [Fact]
    public void Masks_above_a_graphic_cut_its_hit_area()
    {
        var (_, panel, button) = Build();
        // The button now reaches from 200 to 600, past the panel's right edge at 500. The point at
        // 550 is lost once the mask is added, while 480 lies in both.
        button.RectTransform.SizeDelta = new Vector2(400, 40);
        Assert.True(button.Raycast(new Vector2(550, 300)));

        panel.SceneObject.AddComponent<RectMask2D>();
        Assert.False(button.Raycast(new Vector2(550, 300)));
        Assert.True(button.Raycast(new Vector2(480, 300)));
    }

    [Fact]
    public void Disabled_inactive_and_canvasless_graphics_are_not_hit()
    {
        var (canvas, panel, button) = Build();

        button.Enabled = false;
        Assert.False(button.Raycast(Centre));
        // Each state is restored before the next is tried, so every miss has a single cause.
        button.Enabled = true;
        panel.SceneObject.SetActive(false);
        Assert.False(button.Raycast(Centre));
        panel.SceneObject.SetActive(true);
        canvas.Enabled = false;
        Assert.False(button.Raycast(Centre));
    }

    [Fact]
    public void Screen_points_map_into_a_rectangle_local_space()
    {
        var (_, panel, _) = Build();
        // Doubled, the panel covers 200 to 600 on screen. The point is (100, -50) from the centre,
        // which the scale halves to (50, -25).
        panel.LocalScale = new Vector3(2, 2, 1);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(500, 250), out var local));
        Near(new Vector2(50, -25), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(599, 300)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(601, 300)));
    }
}
