/*
 * Checks the orthographic camera: the mapping between world and screen points, the background quad
 * it adds to the draw list, and the limits on its settings. Each test sets the screen size it
 * needs, makes cameras through NewCamera, and reads either converted points or the commands
 * returned by Runtime.Rendering.Build. World y points up while screen y points down from the
 * top-left corner, so expected y values run the opposite way.
 */
using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine.Tests;

public sealed class CameraTests : EngineTest
{
    private static Camera NewCamera(float orthographicSize, Vector3 position)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        camera.Transform.Position = position;
        return camera;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    // A phone screen sized at 100 pixels per unit: the orthographic size is half of height / 100.
    [InlineData(1080, 1920, 9.6f, 0f, 0f, 0f, 0f, 540f, 960f)]
    [InlineData(1080, 1920, 9.6f, 0f, 0f, 1f, 2f, 640f, 760f)]
    [InlineData(1080, 1920, 9.6f, 0f, 0f, -5.4f, -9.6f, 0f, 1920f)]
    [InlineData(750, 1334, 6.67f, 0f, 0f, 3.75f, 6.67f, 750f, 0f)]
    // The camera's position is the screen's centre; a larger size shows more of the world, smaller.
    [InlineData(800, 600, 3f, 2f, 1f, 2f, 1f, 400f, 300f)]
    [InlineData(800, 600, 3f, 2f, 1f, 0f, 0f, 200f, 400f)]
    [InlineData(800, 600, 6f, 2f, 1f, 0f, 0f, 300f, 350f)]
    public void World_points_map_to_pixels_from_the_top_left_around_the_cameras_position(
        int width, int height, float size, float cameraX, float cameraY, float worldX, float worldY, float screenX, float screenY)
    {
        // The screen's height covers twice the orthographic size. At 800 × 600 and size 3 a unit
        // is 600 / 6 = 100 pixels, so with the camera at (2, 1) the world origin lies 200 pixels
        // left of the centre and 100 below it, at (200, 400). Size 6 halves the distances, giving
        // (300, 350).
        Screen.SetSize(width, height);
        var camera = NewCamera(size, new Vector3(cameraX, cameraY, -10f));

        var screen = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0f));

        // The z of a screen point is the distance ahead of the camera: from -10 to 0 is 10.
        // ScreenToWorldPoint needs that z to get back to the same world point.
        AssertNear(new Vector3(screenX, screenY, 10f), screen);
        AssertNear(new Vector3(worldX, worldY, 0f), camera.ScreenToWorldPoint(screen));
    }

    [Fact]
    public void The_screen_size_is_read_at_each_use_and_a_turned_camera_turns_the_view()
    {
        Screen.SetSize(400, 400);
        var camera = NewCamera(2f, Vector3.Zero);
        AssertNear(new Vector3(300f, 200f, 0f), camera.WorldToScreenPoint(new Vector3(1f, 0f, 0f)));

        // The camera is left untouched, so a scale remembered from the first call would show. A
        // unit grows from 400 / 4 = 100 pixels to 800 / 4 = 200.
        Screen.SetSize(800, 800);
        AssertNear(new Vector3(600f, 400f, 0f), camera.WorldToScreenPoint(new Vector3(1f, 0f, 0f)));

        // Turned a quarter to the left, the camera sees the world's x axis pointing down the screen.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        AssertNear(new Vector3(400f, 600f, 0f), camera.WorldToScreenPoint(new Vector3(1f, 0f, 0f)));
    }

    [Fact]
    public void An_enabled_camera_clears_the_whole_screen_with_its_background_below_every_canvas_in_depth_order()
    {
        Screen.SetSize(640, 480);
        // Made first but given the higher depth, so the expected order can come only from the
        // depths and not from the order of creation.
        var front = NewCamera(5f, Vector3.Zero);
        front.Depth = 1f;
        front.BackgroundColor = Color.Red;
        var back = NewCamera(5f, Vector3.Zero);
        back.BackgroundColor = Color.Blue;
        Runtime.Rendering.Register(new CanvasStandIn());

        var commands = Runtime.Rendering.Build().Commands;

        Assert.Equal([Color.Blue, Color.Red, Color.Green], commands.Select(c => c.Color));
        Assert.Equal(Quad.FromRect(new ScreenRect(0, 0, 640, 480)), commands[0].Quad);
        Assert.Null(commands[0].Texture);
    }

    [Fact]
    public void A_camera_draws_only_while_it_is_enabled_on_an_active_object()
    {
        var camera = NewCamera(5f, Vector3.Zero);

        camera.Enabled = false;
        Assert.Empty(Runtime.Rendering.Build().Commands);

        camera.Enabled = true;
        Assert.Single(Runtime.Rendering.Build().Commands);

        camera.SceneObject.SetActive(false);
        Assert.Empty(Runtime.Rendering.Build().Commands);
    }

    [Theory]
    [InlineData(-1_000_000_000f)]
    [InlineData(-3f)]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(1_000_000_000f)]
    public void Every_camera_depth_orders_below_the_canvases_and_higher_depths_order_later(float depth)
    {
        Assert.True(DrawOrders.ForCamera(depth) < DrawOrders.FirstCanvas);
        // The comparison allows equality because a float of 1,000,000,000 cannot hold a step of 1:
        // depth + 1f rounds back to depth, and both get the same order.
        Assert.True(DrawOrders.ForCamera(depth) <= DrawOrders.ForCamera(depth + 1f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void An_orthographic_size_that_shows_no_world_is_refused(float size)
    {
        var camera = NewCamera(5f, Vector3.Zero);

        // The setter must refuse the value before storing it, as the next check expects the old
        // size. NaN needs care, because a plain test for size <= 0 is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = size);
        Assert.Equal(5f, camera.OrthographicSize);
    }

    /// <summary>Stands in for a canvas at the lowest canvas order.</summary>
    private sealed class CanvasStandIn : IDrawContributor
    {
        /// <summary>
        /// Sits right at the boundary, so a camera order that reached the canvas range would no
        /// longer be sure to come first.
        /// </summary>
        public int DrawOrder => DrawOrders.FirstCanvas;

        /// <summary>
        /// The quad and texture do not matter here; the green colour is what identifies the command
        /// in the list.
        /// </summary>
        public void Contribute(DrawList list) => list.Sprite(default, null, default, Color.Green);
    }
}
