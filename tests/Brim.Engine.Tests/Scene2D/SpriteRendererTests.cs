/*
 * Checks what sprite renderers add to the draw list: position, texture part, tint, mirroring,
 * order and visibility. The constructor sets up the screen and one camera for each test, NewSprite
 * and NewRenderer build the subjects, and Sprites builds the list and drops the camera's
 * background. Where rotation or flips are involved, the tests look up corners by their texture
 * coordinates, so they do not depend on whether mirroring was done by moving corners or by
 * swapping coordinates.
 */
using System.Numerics;
using Brim.Engine.Rendering;
using Brim.Testing;

namespace Brim.Engine.Tests;

/// <summary>
/// An 800 × 800 screen under a camera of orthographic size 4 at the origin: 100 pixels per world unit, the world
/// origin at pixel (400, 400).
/// </summary>
public sealed class SpriteRendererTests : EngineTest
{
    /// <summary>
    /// Twice as wide as high, so a mix-up of width and height shows in the results. A 100 × 50 part
    /// of it spans 0.5 of the texture in both directions.
    /// </summary>
    private readonly Texture _texture = Texture.FromPng("Images/Atlas.png", SampleMedia.Png(200, 100));

    public SpriteRendererTests()
    {
        Screen.SetSize(800, 800);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 4f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    /// <summary>The left half of the atlas's top half: 100 × 50 pixels.</summary>
    private Sprite NewSprite(Vector2 pivot, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit) =>
        new("Images/Atlas.png#Icon", _texture, new PixelRect(0, 0, 100, 50), pivot) { PixelsPerUnit = pixelsPerUnit };

    private static SpriteRenderer NewRenderer(string name, Sprite? sprite, Color color)
    {
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        return renderer;
    }

    /// <summary>The frame's sprite commands after the camera's background.</summary>
    private DrawCommand[] Sprites() => Runtime.Rendering.Build().Commands.Skip(1).ToArray();

    /// <summary>Where the texture's point at normalised (u, v) lands on screen, read from the quad's corners.</summary>
    private static Vector2 ScreenOf(DrawCommand c, float u, float v)
    {
        (Vector2 Uv, Vector2 Screen)[] corners =
        [
            (new(c.Uv.X, c.Uv.Y), c.Quad.TopLeft),
            (new(c.Uv.Right, c.Uv.Y), c.Quad.TopRight),
            (new(c.Uv.Right, c.Uv.Bottom), c.Quad.BottomRight),
            (new(c.Uv.X, c.Uv.Bottom), c.Quad.BottomLeft),
        ];
        // The small tolerance absorbs rounding. Exactly one corner has to match: none means the
        // command shows another part of the texture, and more than one means the coordinates have
        // collapsed.
        var match = corners.Where(k => Vector2.Distance(k.Uv, new Vector2(u, v)) < 1e-5f).ToArray();
        Assert.True(match.Length == 1, $"no single corner of the quad shows the texture's point ({u}, {v})");
        return match[0].Screen;
    }

    private static void AssertClockwise(Quad q)
    {
        // The sign of the cross product gives the direction in which the corners run, with y
        // pointing down. An upright 100 × 50 quad has across (100, 0) and down (0, 50), giving
        // 5000. Mirroring the corners alone makes across (-100, 0) and the result -5000.
        var across = q.TopRight - q.TopLeft;
        var down = q.BottomLeft - q.TopLeft;
        Assert.True(across.X * down.Y - across.Y * down.X > 0f, $"the corners of {q} do not run clockwise on screen");
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_sprite_is_drawn_at_its_pivot_with_its_part_of_the_texture_and_its_tint()
    {
        NewRenderer("Icon", NewSprite(new Vector2(0.5f, 0.5f)), new Color(1f, 0.5f, 0.5f, 0.8f)).Transform.Position = new Vector3(1f, 1f, 0f);

        var icon = Assert.Single(Sprites());

        Assert.Equal(DrawCommandKind.Sprite, icon.Kind);
        Assert.Same(_texture, icon.Texture);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.8f), icon.Color);
        Assert.Equal(new ScreenRect(0f, 0f, 0.5f, 0.5f), icon.Uv);
        // World (1, 1) is pixel (500, 300). The pivot is the sprite's middle, so the 100 × 50 quad
        // reaches 50 pixels to each side and 25 up and down.
        Assert.Equal(new Quad(new(450, 275), new(550, 275), new(550, 325), new(450, 325)), icon.Quad);
    }

    [Fact]
    public void Pixels_per_unit_come_from_the_sprite_and_the_transforms_rotation_and_scale_apply()
    {
        var renderer = NewRenderer("Icon", NewSprite(Vector2.Zero, pixelsPerUnit: 50f), Color.White);
        renderer.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        renderer.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);

        var icon = Assert.Single(Sprites());

        // 100 × 50 pixels at 50 per unit is 2 × 1 units, 4 × 1 after scaling, then turned a quarter clockwise.
        AssertNear(new(400, 400), ScreenOf(icon, 0f, 0f));
        // Before the turn this corner lies 4 units, or 400 pixels, to the right of the pivot; the
        // clockwise quarter turn puts it 400 pixels below.
        AssertNear(new(400, 800), ScreenOf(icon, 0.5f, 0f));
        AssertNear(new(300, 800), ScreenOf(icon, 0.5f, 0.5f));
        AssertClockwise(icon.Quad);
    }

    [Theory]
    // The pivot is the sprite's top-left corner, so flipping mirrors the sprite away from it.
    [InlineData(false, false, 1f, 500f, 450f)]
    [InlineData(true, false, 1f, 300f, 450f)]
    [InlineData(false, true, 1f, 500f, 350f)]
    [InlineData(true, true, 1f, 300f, 350f)]
    [InlineData(false, false, -1f, 300f, 450f)]
    [InlineData(true, false, -1f, 500f, 450f)]
    public void Flips_and_negative_scales_mirror_the_sprite_across_its_pivot_and_the_corners_stay_clockwise(
        bool flipX, bool flipY, float scaleX, float bottomRightX, float bottomRightY)
    {
        var renderer = NewRenderer("Icon", NewSprite(Vector2.Zero), Color.White);
        // FlipX and a negative x scale each mirror once, so together they cancel out: the last
        // case expects the same x, 500, as the first.
        renderer.FlipX = flipX;
        renderer.FlipY = flipY;
        renderer.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);

        var icon = Assert.Single(Sprites());

        AssertNear(new(400, 400), ScreenOf(icon, 0f, 0f));
        // Texture point (0.5, 0.5) is the sprite's bottom-right corner, 100 pixels across and 50
        // down from the pivot when nothing is mirrored: (500, 450).
        AssertNear(new(bottomRightX, bottomRightY), ScreenOf(icon, 0.5f, 0.5f));
        AssertClockwise(icon.Quad);
    }

    [Fact]
    public void Renderers_draw_by_sorting_order_then_in_the_order_they_were_enabled()
    {
        var sprite = NewSprite(new Vector2(0.5f, 0.5f));
        var a = NewRenderer("A", sprite, Color.Red);
        a.SortingOrder = 5;
        var b = NewRenderer("B", sprite, Color.Green);
        b.SortingOrder = -1;
        var c = NewRenderer("C", sprite, Color.Blue);
        c.SortingOrder = 5;
        // A and C tie at 5, so A's earlier enabling puts red before blue.
        Assert.Equal([Color.Green, Color.Red, Color.Blue], Sprites().Select(s => s.Color));

        a.SortingOrder = 10;
        Assert.Equal([Color.Green, Color.Blue, Color.Red], Sprites().Select(s => s.Color));

        // Enabling again sends B to the back of the enabling order. Once it ties with C at 5 it
        // therefore draws after C, although it was created first.
        b.Enabled = false;
        b.Enabled = true;
        b.SortingOrder = 5;
        Assert.Equal([Color.Blue, Color.Green, Color.Red], Sprites().Select(s => s.Color));
    }

    [Fact]
    public void Renderers_that_are_off_inactive_destroyed_without_a_sprite_or_off_screen_draw_nothing()
    {
        var sprite = NewSprite(new Vector2(0.5f, 0.5f));
        NewRenderer("Disabled", sprite, Color.Red).Enabled = false;
        NewRenderer("Inactive", sprite, Color.Red).SceneObject.SetActive(false);
        EngineObject.Destroy(NewRenderer("Destroyed", sprite, Color.Red).SceneObject);
        NewRenderer("Empty", null, Color.Red);
        // The view reaches 4 units from the centre and the sprite half a unit from its pivot. At
        // 4.6 its left edge is at 4.1, wholly outside; at 4.4 the edge is at 3.9, so a strip still
        // shows.
        NewRenderer("Far", sprite, Color.Red).Transform.Position = new Vector3(4.6f, 0f, 0f);
        NewRenderer("Edge", sprite, Color.Green).Transform.Position = new Vector3(4.4f, 0f, 0f);
        // Destroy takes effect with the frame, so one has to run before the destroyed renderer can
        // be expected to be gone.
        Runtime.RunFrame();

        Assert.Equal([Color.Green], Sprites().Select(s => s.Color));
    }

    [Fact]
    public void Drawing_sprites_and_feeding_input_allocate_nothing_from_frame_to_frame()
    {
        var sprite = NewSprite(new Vector2(0.5f, 0.5f));
        // Sorting orders fall as the renderers are made, from 20 to 1, so the list has real
        // sorting to do.
        for (var i = 0; i < 20; i++) NewRenderer($"Icon {i}", sprite, Color.White).SortingOrder = 20 - i;
        void Frame(int i)
        {
            InputFeed.KeyDown(KeyCode.A);
            InputFeed.PointerMoved(new Vector2(i, i));
            InputFeed.KeyUp(KeyCode.A);
            Runtime.RunFrame();
            Runtime.Rendering.Build();
        }
        // Warm-up frames: first calls may allocate for one-time set-up and for buffers that grow
        // to their working size, and that must not count.
        Frame(0);
        Frame(1);

        // This counter covers the current thread alone, so allocations on other threads do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Frame(i);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Twenty sprites and the camera's background, which shows that the measured frames had
        // real work to do.
        Assert.Equal(21, Runtime.Rendering.Build().Commands.Count);
    }
}
