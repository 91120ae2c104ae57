/*
 * Checks the list of draw commands that canvases produce, without drawing any pixels. Most tests
 * build a small canvas tree, call Draw and compare the kinds, quads, texture coordinates and
 * colours of the commands, often by index. Commands follow the tree, parent before children, with
 * PushClip and PopClip around what a mask clips. Other tests change a property and draw again,
 * using the build, layout and geometry counters to tell which work was repeated. Screen positions
 * have y pointing down, while anchors and sprite borders count from the bottom.
 */
using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine.Tests;

public sealed class DrawListTests : UiTest
{
    /// <summary>
    /// Handles to the parts of the built tree that tests change or inspect after drawing.
    /// </summary>
    private sealed record Scene(Canvas Canvas, Image Background, Image Panel, Text Label, RawImage Icon, CanvasGroup Group);

    /// <summary>
    /// Canvas (800 x 600): Background (stretched solid image), Panel (200 x 100 at the centre: sliced image, clipping,
    /// group at half alpha) holding Label (stretched text "Hi") and Icon (raw image); then Hidden (inactive image) and
    /// Off (disabled image).
    /// </summary>
    private Scene Build()
    {
        // The order of creation is the draw order, and tests rely on the resulting indices: 0 is
        // the background, 1 to 9 the panel's slices, 10 PushClip, 11 the label's glyphs, 12 the
        // icon and 13 PopClip.
        var canvas = MakeCanvas();
        var background = Stretched(canvas, "Background").SceneObject.AddComponent<Image>();
        background.Color = new Color(0.1f, 0.2f, 0.3f);

        var panelRect = Child(canvas, "Panel", new Vector2(200, 100));
        var panel = panelRect.SceneObject.AddComponent<Image>();
        var texture = Png("Art/frame.png", 30, 30);
        // Borders of 10 on a 30 x 30 sprite cut it into equal thirds, which gives the texture
        // coordinates in steps of 1/3.
        panel.Sprite = new Sprite("Art/frame", texture, new PixelRect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), new Vector4(10, 10, 10, 10));
        panel.Type = ImageType.Sliced;
        panelRect.SceneObject.AddComponent<RectMask2D>();
        var group = panelRect.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;

        var label = Stretched(panel, "Label").SceneObject.AddComponent<Text>();
        label.FontSize = 10;
        label.Value = "Hi";
        var icon = Child(panel, "Icon", new Vector2(20, 20)).SceneObject.AddComponent<RawImage>();
        icon.Texture = texture;

        // Two separate ways of being hidden, an inactive object and a disabled component; neither
        // may add a command, or the counts and indices in the tests would shift.
        Child(canvas, "Hidden", new Vector2(10, 10)).SceneObject.AddComponent<Image>().SceneObject.SetActive(false);
        Child(canvas, "Off", new Vector2(10, 10)).SceneObject.AddComponent<Image>().Enabled = false;
        return new Scene(canvas, background, panel, label, icon, group);
    }

    private static DrawCommandKind[] Kinds(DrawList list) => list.Commands.Select(c => c.Kind).ToArray();

    /// <summary>
    /// The panel's own nine slices come before PushClip: its mask clips the children, not the
    /// panel's image.
    /// </summary>
    [Fact]
    public void A_canvas_draws_in_tree_order_with_clips_around_the_clipped_children()
    {
        Build();

        var list = Draw();

        DrawCommandKind[] expected =
        [
            DrawCommandKind.Sprite,
            .. Enumerable.Repeat(DrawCommandKind.Sprite, 9),
            DrawCommandKind.PushClip,
            DrawCommandKind.Glyphs,
            DrawCommandKind.Sprite,
            DrawCommandKind.PopClip,
        ];
        Assert.Equal(expected, Kinds(list));
    }

    [Fact]
    public void Quads_are_in_screen_pixels_with_y_down()
    {
        Build();
        var list = Draw();

        var background = list.Commands[0];
        Assert.Equal(new Quad(new(0, 0), new(800, 0), new(800, 600), new(0, 600)), background.Quad);
        Assert.Null(background.Texture);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), background.Color);

        // The panel is 200 x 100 in the middle of 800 x 600, so its clip starts at ((800 - 200) /
        // 2, (600 - 100) / 2) = (300, 250).
        var clip = list.Commands[10];
        Assert.Equal(new ScreenRect(300, 250, 200, 100), new ScreenRect(clip.Quad.TopLeft.X, clip.Quad.TopLeft.Y,
            clip.Quad.BottomRight.X - clip.Quad.TopLeft.X, clip.Quad.BottomRight.Y - clip.Quad.TopLeft.Y));
    }

    /// <summary>
    /// Slices run row by row from the bottom left, so index 4 is the centre. Texture coordinates
    /// count from the top, which puts the bottom third at y = 2/3. The centre is the panel less 10
    /// pixels on each side: 310 to 490 across and 260 to 340 down.
    /// </summary>
    [Fact]
    public void A_sliced_image_is_nine_quads_whose_corners_keep_the_border_size()
    {
        Build();
        var slices = Draw().Commands.Skip(1).Take(9).ToArray();

        // The first slice is the bottom-left corner: 10 x 10 pixels at the panel's bottom-left, the texture's bottom-left third.
        Assert.Equal(new Vector2(300, 340), slices[0].Quad.TopLeft);
        Assert.Equal(new Vector2(310, 350), slices[0].Quad.BottomRight);
        AssertUv(new ScreenRect(0, 2 / 3f, 1 / 3f, 1 / 3f), slices[0].Uv);
        // The centre stretches over the rest.
        Assert.Equal(new Vector2(310, 260), slices[4].Quad.TopLeft);
        Assert.Equal(new Vector2(490, 340), slices[4].Quad.BottomRight);
        AssertUv(new ScreenRect(1 / 3f, 1 / 3f, 1 / 3f, 1 / 3f), slices[4].Uv);
        Assert.All(slices, s => Assert.Equal("Art/frame.png", s.Texture!.Name));
    }

    [Fact]
    public void A_sliced_image_without_a_centre_or_without_borders()
    {
        var scene = Build();
        scene.Panel.FillCenter = false;
        // TakeWhile stops at the panel's PushClip, so the icon, also a sprite command, is not
        // counted.
        Assert.Equal(8, Draw().Commands.Skip(1).TakeWhile(c => c.Kind == DrawCommandKind.Sprite).Count());

        // This sprite has no border, so the image falls back to one quad although its type is
        // still Sliced. FillCenter is still false too and must not remove that quad.
        scene.Panel.Sprite = new Sprite("Art/plain", scene.Panel.Sprite!.Texture, new PixelRect(0, 0, 30, 30), new Vector2(0.5f, 0.5f));
        Assert.Single(Draw().Commands.Skip(1).TakeWhile(c => c.Kind == DrawCommandKind.Sprite));
    }

    /// <summary>
    /// The group sits on the panel itself, so its alpha reaches the panel's slices as well as the
    /// label's glyphs and the icon, each 1 x 0.5.
    /// </summary>
    [Fact]
    public void A_group_multiplies_its_alpha_into_everything_under_it()
    {
        Build();
        var list = Draw();

        Assert.All(list.Commands.Skip(1).Take(9), s => Assert.Equal(0.5f, s.Color.A));
        var glyphs = list.Commands[11].Glyphs.ToArray();
        Assert.Equal([(int)'H', 'i'], glyphs.Select(g => g.CodePoint));
        Assert.All(glyphs, g => Assert.Equal(new Color(1, 1, 1, 0.5f), g.Color));
        Assert.Equal(0.5f, list.Commands[12].Color.A);
    }

    /// <summary>
    /// The panel, label and icon vanish, but the clip pair stays: the mask still opens and closes
    /// around an empty run of children, so pushes and pops remain balanced.
    /// </summary>
    [Fact]
    public void A_group_at_zero_alpha_draws_nothing_of_its_subtree()
    {
        var scene = Build();
        scene.Group.Alpha = 0;

        Assert.Equal([DrawCommandKind.Sprite, DrawCommandKind.PushClip, DrawCommandKind.PopClip], Kinds(Draw()));
    }

    [Fact]
    public void Glyphs_are_placed_from_the_text_layout_on_the_screen()
    {
        var scene = Build();
        var run = Draw().Commands[11];

        Assert.Same(TestFont, run.Font);
        Assert.Equal(10f, run.FontSize);
        var glyphs = run.Glyphs.ToArray();
        // The label's top-left corner is the panel's: (300, 250) on the screen; 'H' is 6 pixels wide.
        Assert.Equal(new Vector2(300, 250), glyphs[0].Position);
        Assert.Equal(new Vector2(306, 250), glyphs[1].Position);

        // The scale of the transform goes into the command's font size, 10 x 2 = 20, while the
        // label's own FontSize stays 10.
        scene.Label.RectTransform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(20f, Draw().Commands[11].FontSize);
    }

    [Fact]
    public void A_mask_clips_to_its_graphic_and_may_hide_the_graphic_itself()
    {
        var canvas = MakeCanvas();
        var rect = Child(canvas, "Mask", new Vector2(100, 100));
        rect.SceneObject.AddComponent<Image>();
        var mask = rect.SceneObject.AddComponent<Mask>();
        // Larger than the mask on purpose: the child's command is still emitted, and the clip
        // around it does the cutting.
        Child(rect, "Inside", new Vector2(300, 300)).SceneObject.AddComponent<Image>();

        Assert.Equal([DrawCommandKind.Sprite, DrawCommandKind.PushClip, DrawCommandKind.Sprite, DrawCommandKind.PopClip], Kinds(Draw()));

        // Hiding the graphic removes its sprite command only; the clip must remain, or the child
        // would show in full.
        mask.ShowMaskGraphic = false;
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.Sprite, DrawCommandKind.PopClip], Kinds(Draw()));
    }

    /// <summary>
    /// The open clip is closed before the free graphic and opened again after it, so that later
    /// siblings would be clipped as before. Here nothing else follows, which leaves two empty pairs
    /// around the sprite.
    /// </summary>
    [Fact]
    public void A_graphic_that_is_not_maskable_draws_outside_the_clips()
    {
        var canvas = MakeCanvas();
        var clip = Child(canvas, "Clip", new Vector2(100, 100));
        clip.SceneObject.AddComponent<RectMask2D>();
        Child(clip, "Free", new Vector2(300, 300)).SceneObject.AddComponent<Image>().Maskable = false;

        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.PopClip, DrawCommandKind.Sprite, DrawCommandKind.PushClip, DrawCommandKind.PopClip],
            Kinds(Draw()));
    }

    /// <summary>
    /// Filling cuts the quad and its texture coordinates by the same share, so the picture is
    /// cropped, not squeezed. A quarter of the 200 wide bar is 50 pixels: 300 to 350 from the left,
    /// or 450 to 500 from the right with coordinates starting at 0.75.
    /// </summary>
    [Fact]
    public void Filled_images_draw_the_filled_part_only()
    {
        var canvas = MakeCanvas();
        var image = Child(canvas, "Bar", new Vector2(200, 100)).SceneObject.AddComponent<Image>();
        image.Sprite = new Sprite("Art/bar", Png("Art/bar.png", 40, 20), new PixelRect(0, 0, 40, 20), new Vector2(0.5f, 0.5f));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;

        var quad = Draw().Commands.Single();
        Assert.Equal(new Vector2(300, 250), quad.Quad.TopLeft);
        Assert.Equal(new Vector2(350, 350), quad.Quad.BottomRight);
        AssertUv(new ScreenRect(0, 0, 0.25f, 1), quad.Uv);

        image.FillOrigin = Image.OriginRight;
        quad = Draw().Commands.Single();
        Assert.Equal(new Vector2(450, 250), quad.Quad.TopLeft);
        AssertUv(new ScreenRect(0.75f, 0, 0.25f, 1), quad.Uv);

        // Half of the 100 high bar, measured from the bottom, covers y 300 to 350 on the screen
        // and the lower half of the texture, from 0.5 down.
        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = Image.OriginBottom;
        image.FillAmount = 0.5f;
        quad = Draw().Commands.Single();
        Assert.Equal(new Vector2(300, 300), quad.Quad.TopLeft);
        Assert.Equal(new Vector2(500, 350), quad.Quad.BottomRight);
        AssertUv(new ScreenRect(0, 0.5f, 1, 0.5f), quad.Uv);

        // An empty fill gives no command at all, rather than a quad without area.
        image.FillAmount = 0;
        Assert.Empty(Draw().Commands);
    }

    /// <summary>
    /// The width of 100 takes tiles of 40, 40 and 20, the height of 30 takes rows of 20 and 10, so
    /// 3 x 2 = 6 quads. A cut tile also shows only part of the sprite: the last keeps the left half
    /// and the bottom half, so its texture rect starts at y = 0.5.
    /// </summary>
    [Fact]
    public void A_tiled_image_repeats_the_sprite_and_cuts_the_last_tiles()
    {
        var canvas = MakeCanvas();
        var image = Child(canvas, "Floor", new Vector2(100, 30)).SceneObject.AddComponent<Image>();
        image.Sprite = new Sprite("Art/tile", Png("Art/tile.png", 40, 20), new PixelRect(0, 0, 40, 20), new Vector2(0.5f, 0.5f));
        image.Type = ImageType.Tiled;

        var tiles = Draw().Commands;
        Assert.Equal(6, tiles.Count);
        // The first tile sits at the bottom-left corner (350, 315 on the screen); the last one is cut to 20 x 10.
        Assert.Equal(new Vector2(350, 315), tiles[0].Quad.BottomLeft);
        Assert.Equal(new Vector2(390, 295), tiles[0].Quad.TopRight);
        AssertUv(new ScreenRect(0, 0, 1, 1), tiles[0].Uv);
        Assert.Equal(new Vector2(430, 295), tiles[5].Quad.BottomLeft);
        Assert.Equal(new Vector2(450, 285), tiles[5].Quad.TopRight);
        AssertUv(new ScreenRect(0, 0.5f, 0.5f, 0.5f), tiles[5].Uv);
    }

    /// <summary>
    /// Values out of range are clamped, not refused, so callers can pass a computed share that
    /// overshoots.
    /// </summary>
    [Fact]
    public void The_fill_amount_is_kept_within_zero_and_one()
    {
        var image = new SceneObject("Bar", typeof(RectTransform)).AddComponent<Image>();

        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.2f;
        Assert.Equal(0f, image.FillAmount);
        image.FillAmount = 0.3f;
        Assert.Equal(0.3f, image.FillAmount);
    }

    [Fact]
    public void A_raw_image_draws_its_uv_rect_counted_from_the_texture_bottom()
    {
        var canvas = MakeCanvas();
        var raw = Child(canvas, "Raw", new Vector2(64, 64)).SceneObject.AddComponent<RawImage>();
        raw.Texture = Png("Art/photo.png", 64, 64);
        raw.UvRect = new Rect(0.25f, 0, 0.5f, 0.25f);

        // UvRect counts y from the bottom and the command from the top, so y becomes 1 - 0 - 0.25
        // = 0.75; x and the size carry over.
        AssertUv(new ScreenRect(0.25f, 0.75f, 0.5f, 0.25f), Draw().Commands.Single().Uv);
    }

    /// <summary>
    /// The front canvas is created first, so drawing in order of creation would fail the first
    /// check. The second check changes the order after a draw and must be picked up by the next
    /// one.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sorting_order()
    {
        var front = MakeCanvas("Front");
        front.SortingOrder = 5;
        Child(front, "A", new Vector2(10, 10)).SceneObject.AddComponent<Image>().Color = Color.Red;
        var back = MakeCanvas("Back");
        Child(back, "B", new Vector2(10, 10)).SceneObject.AddComponent<Image>().Color = Color.Blue;

        Assert.Equal([Color.Blue, Color.Red], Draw().Commands.Select(c => c.Color));

        back.SortingOrder = 10;
        Assert.Equal([Color.Red, Color.Blue], Draw().Commands.Select(c => c.Color));
    }

    [Fact]
    public void Nothing_is_built_again_when_nothing_changed()
    {
        var scene = Build();
        Draw();
        var builds = scene.Canvas.BuildCount;
        var layouts = scene.Label.LayoutCount;
        var panelGeometry = scene.Panel.GeometryBuildCount;

        // Both repeated draws and whole frames are tried, since either could trigger a needless
        // rebuild.
        for (var i = 0; i < 5; i++) Draw();
        RunFrames(3);
        Draw();

        Assert.Equal(builds, scene.Canvas.BuildCount);
        Assert.Equal(layouts, scene.Label.LayoutCount);
        Assert.Equal(panelGeometry, scene.Panel.GeometryBuildCount);
    }

    /// <summary>
    /// Counters are read after a first draw and compared step by step, so each expectation includes
    /// the changes before it. Build count goes up with any change drawn; layout and geometry only
    /// when text or size changes.
    /// </summary>
    [Fact]
    public void A_change_builds_the_drawing_again_and_lays_out_only_what_it_shapes()
    {
        var scene = Build();
        Draw();
        var builds = scene.Canvas.BuildCount;
        var layouts = scene.Label.LayoutCount;
        var panelGeometry = scene.Panel.GeometryBuildCount;

        // Colour takes no part in the layout, so the glyph positions are reused.
        scene.Label.Color = Color.Red;
        Draw();
        Assert.Equal(builds + 1, scene.Canvas.BuildCount);
        Assert.Equal(layouts, scene.Label.LayoutCount);

        // Moving the panel shifts where things land on the screen but not their shape, so neither
        // the text nor the slices are worked out again.
        scene.Panel.RectTransform.AnchoredPosition = new Vector2(10, 0);
        Draw();
        Assert.Equal(builds + 2, scene.Canvas.BuildCount);
        Assert.Equal(layouts, scene.Label.LayoutCount);
        Assert.Equal(panelGeometry, scene.Panel.GeometryBuildCount);

        scene.Label.Value = "Hello";
        Draw();
        Assert.Equal(layouts + 1, scene.Label.LayoutCount);
        Assert.Equal(panelGeometry, scene.Panel.GeometryBuildCount);

        // The label is stretched over the panel, so widening the panel changes the label's size
        // too and costs one more layout besides the panel's new slices.
        scene.Panel.RectTransform.SizeDelta = new Vector2(300, 100);
        Draw();
        Assert.Equal(layouts + 2, scene.Label.LayoutCount);
        Assert.Equal(panelGeometry + 1, scene.Panel.GeometryBuildCount);
    }

    [Fact]
    public void Activating_disabling_reordering_and_resizing_the_screen_show_at_once()
    {
        var scene = Build();
        Assert.Equal(14, Draw().Commands.Count);

        // The icon is one command of the 14. It is switched back on before the label goes off, so
        // the second 13 also shows that the icon returned.
        scene.Icon.SceneObject.SetActive(false);
        Assert.Equal(13, Draw().Commands.Count);
        scene.Icon.SceneObject.SetActive(true);
        scene.Label.Enabled = false;
        Assert.Equal(13, Draw().Commands.Count);
        scene.Label.Enabled = true;

        // As the last sibling the background draws after the others, which makes it the final
        // command.
        scene.Background.RectTransform.SetAsLastSibling();
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), Draw().Commands[^1].Color);

        // The background is stretched over the canvas, so its bottom right corner has to follow
        // the new screen size.
        Screen.SetSize(1000, 600);
        Assert.Equal(new Vector2(1000, 600), Draw().Commands[^1].Quad.BottomRight);
    }

    [Fact]
    public void A_frame_where_nothing_changed_allocates_nothing()
    {
        Build();
        // Two draws before measuring: the first builds the list, the second runs the unchanged
        // path once so that its one-time costs are not counted.
        Draw();
        Draw();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Draw();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Parents come before their children, and Depth is the position in that order. The inactive
    /// and the disabled image are left out and take up no number.
    /// </summary>
    [Fact]
    public void The_canvas_lists_its_graphics_in_draw_order()
    {
        var scene = Build();

        Assert.Equal(new Graphic[] { scene.Background, scene.Panel, scene.Label, scene.Icon }, scene.Canvas.GraphicsInDrawOrder);
        Assert.Equal([0, 1, 2, 3], scene.Canvas.GraphicsInDrawOrder.Select(g => g.Depth));
    }

    /// <summary>
    /// The share of the second colour is the glyph's middle over the block's width: 3 / 18 = 1/6
    /// for "a", which leaves 5/6 red. Each glyph has one colour, so no clips are needed and a
    /// single command is enough.
    /// </summary>
    [Fact]
    public void A_horizontal_text_gradient_colours_each_glyph_by_its_middle()
    {
        var canvas = MakeCanvas();
        var text = Child(canvas, "Title", new Vector2(200, 40)).SceneObject.AddComponent<Text>();
        text.FontSize = 10;
        text.Value = "abc";
        var gradient = text.SceneObject.AddComponent<TextGradient>();
        gradient.Color1 = Color.Red;
        gradient.Color2 = Color.Blue;
        gradient.Angle = 0;

        // The block is 18 wide; the glyphs' middles lie at 3, 9 and 15.
        var colours = Draw().Commands.Single().Glyphs.ToArray().Select(g => g.Color).ToArray();
        AssertColour(new Color(5 / 6f, 0, 1 / 6f), colours[0]);
        AssertColour(new Color(0.5f, 0, 0.5f), colours[1]);
        AssertColour(new Color(1 / 6f, 0, 5 / 6f), colours[2]);

        // Switching the gradient off has to rebuild the drawing and bring back the text's own
        // colour, white.
        gradient.Enabled = false;
        Assert.All(Draw().Commands.Single().Glyphs.ToArray(), g => Assert.Equal(Color.White, g.Color));
    }

    /// <summary>
    /// A glyph carries one colour, so a vertical blend draws the whole text once per band, each
    /// time clipped to that band. The colour is taken at the band's middle: 1.5 / 12 = 1/8 of the
    /// way for the first, 10.5 / 12 = 7/8 for the last.
    /// </summary>
    [Fact]
    public void A_vertical_text_gradient_draws_the_text_in_clipped_bands_from_top_to_bottom()
    {
        var canvas = MakeCanvas();
        var text = Child(canvas, "Title", new Vector2(200, 40)).SceneObject.AddComponent<Text>();
        text.FontSize = 12;
        text.Value = "ab";
        var gradient = text.SceneObject.AddComponent<TextGradient>();
        gradient.Color1 = Color.Red;
        gradient.Color2 = Color.Blue;

        var commands = Draw().Commands;

        // A line 12 high makes 4 bands of 3 pixels: clip, glyphs, end of clip for each.
        Assert.Equal(12, commands.Count);
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.Glyphs, DrawCommandKind.PopClip], commands.Take(3).Select(c => c.Kind));
        var bandColours = commands.Where(c => c.Kind == DrawCommandKind.Glyphs).Select(c => c.Glyphs.Span[0].Color).ToArray();
        AssertColour(new Color(7 / 8f, 0, 1 / 8f), bandColours[0]);
        AssertColour(new Color(1 / 8f, 0, 7 / 8f), bandColours[3]);
        // The inner bands' clips tile the line: the second band spans 3 pixels below the first.
        var second = commands[3].Quad;
        Assert.Equal(3f, second.BottomRight.Y - second.TopLeft.Y, 3);
    }

    /// <summary>
    /// Only characters that are shown count towards the limit, not the tags: 2 reveals "a" and "b"
    /// although the value begins with a colour tag. At 0 the whole glyph command disappears. The
    /// layout count must not move, as the text is laid out in full and only cut when drawn.
    /// </summary>
    [Fact]
    public void Revealing_characters_draws_only_those_without_laying_out_again()
    {
        var canvas = MakeCanvas();
        var text = Child(canvas, "Line", new Vector2(200, 40)).SceneObject.AddComponent<Text>();
        text.Value = "<color=red>ab</color>c";
        Draw();
        var layouts = text.LayoutCount;

        text.MaxVisibleCharacters = 2;
        Assert.Equal([(int)'a', 'b'], Draw().Commands.Single().Glyphs.ToArray().Select(g => g.CodePoint));
        text.MaxVisibleCharacters = 0;
        Assert.Empty(Draw().Commands);
        Assert.Equal(layouts, text.LayoutCount);
    }

    /// <summary>
    /// Blended colours such as 5/6 are not exact in floating point, so each channel may differ by
    /// less than 1e-4.
    /// </summary>
    private static void AssertColour(Color expected, Color actual) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) < 1e-4f && MathF.Abs(expected.G - actual.G) < 1e-4f
            && MathF.Abs(expected.B - actual.B) < 1e-4f && MathF.Abs(expected.A - actual.A) < 1e-4f,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares position and size one by one, with a tolerance because thirds have no exact float
    /// value.
    /// </summary>
    private static void AssertUv(ScreenRect expected, ScreenRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-5f && MathF.Abs(expected.Y - actual.Y) < 1e-5f
            && MathF.Abs(expected.Width - actual.Width) < 1e-5f && MathF.Abs(expected.Height - actual.Height) < 1e-5f,
            $"expected {expected}, got {actual}");
    }
}
