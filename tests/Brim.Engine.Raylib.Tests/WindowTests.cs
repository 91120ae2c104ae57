/*
 * Draws through the Raylib backend in real windows and checks screenshots, resource counts, screen
 * size, allocations and the clipboard. Most tests open a WindowSession and add commands to its
 * drawing, which contributes them again on every frame until the session ends. Tests in this
 * assembly do not run in parallel, because Screen and Clipboard are reached through static members
 * that tests would otherwise share.
 */
using System.Numerics;
using Brim.Engine.Rendering;
using Brim.Testing;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Brim.Engine.Raylib.Tests;

/// <summary>Drawing in a real window (under Xvfb in CI), checked on screenshots.</summary>
public sealed class WindowTests
{
    /// <summary>
    /// The colour of an untouched window, which the tests without a background of their own compare
    /// against to find ink.
    /// </summary>
    private static readonly Color32 Black = new(0, 0, 0);

    [WindowFact]
    public void A_small_ui_screen_matches_its_reference_screenshot()
    {
        using var session = WindowSession.Open(SmokeScene.Width, SmokeScene.Height);
        var image = Texture.FromPng("quarters", SmokeScene.ImagePng());
        SmokeScene.Build(session.Drawing.Commands, session.Font, image);
        session.Engine.Frames(3);

        var shot = session.Capture("smoke-scene");

        Assert.Equal((SmokeScene.Width, SmokeScene.Height), (shot.Width, shot.Height));
        var track = SmokeScene.Track;
        AssertColor(SmokeScene.FillColor, shot, (int)track.X + 10, (int)track.Y + 12);
        // The fill ends at 260 + 200 * 0.65 = 390, so this samples x = 387 and the next check x =
        // 393.
        AssertColor(SmokeScene.FillColor, shot, (int)(track.X + track.Width * SmokeScene.Fill) - 3, (int)track.Y + 12);
        AssertColor(SmokeScene.TrackColor, shot, (int)(track.X + track.Width * SmokeScene.Fill) + 3, (int)track.Y + 12);
        AssertColor(SmokeScene.TopLeftQuarter, shot, (int)SmokeScene.Image.X + 10, (int)SmokeScene.Image.Y + 30);
        AssertColor(SmokeScene.BottomRightQuarter, shot, (int)SmokeScene.Image.X + 80, (int)SmokeScene.Image.Y + 60);
        // Only the overlap of the two masks shows the red panel drawn under them.
        var outer = SmokeScene.OuterClip;
        // The outer mask spans x 260 to 360 and the inner one starts at 300, so the overlap is the
        // 60 pixels from 300.
        Assert.True(shot.HasInkIn((int)SmokeScene.InnerClip.X, (int)outer.Y, (int)(outer.Right - SmokeScene.InnerClip.X), (int)outer.Height, SmokeScene.Background));
        // From 260 to 300 only the outer mask allows drawing, so the panel must not show.
        Assert.False(shot.HasInkIn((int)outer.X, (int)outer.Y, (int)(SmokeScene.InnerClip.X - outer.X), (int)outer.Height, SmokeScene.Background));
        // From 360 to 400 only the inner mask allows drawing; ink here would mean that it had
        // replaced the outer mask instead of narrowing it.
        Assert.False(shot.HasInkIn((int)outer.Right, (int)outer.Y, (int)(SmokeScene.Marker.X - outer.Right), (int)outer.Height, SmokeScene.Background));
        // The marker starts at x = 400, outside the outer mask, so it shows only if both pops took
        // effect.
        AssertColor(SmokeScene.MarkerColor, shot, (int)SmokeScene.Marker.X + 10, (int)SmokeScene.Marker.Y + 10);

        ScreenshotComparison.AssertMatchesReference(shot, "smoke-scene");
    }

    [WindowFact]
    public void Glyphs_are_added_to_the_atlas_when_they_are_first_drawn()
    {
        using var session = WindowSession.Open(200, 80);
        var list = session.Drawing.Commands;
        list.Glyphs(session.Font, 32, TestTypesetter.Line(session.Font, "中", 32, new Vector2(10, 20), Color.White));
        session.Engine.Frame();
        Assert.Equal(1, session.Backend.GlyphAtlasCount);

        // A new code point at the same font and size extends the same atlas.
        list.Glyphs(session.Font, 32, TestTypesetter.Line(session.Font, "文龙", 32, new Vector2(80, 20), Color.White));
        // The first glyph's command is still in the list, so this frame draws all three glyphs.
        var shot = session.Capture("glyphs-on-demand");

        Assert.Equal(1, session.Backend.GlyphAtlasCount);
        Assert.True(shot.HasInkIn(10, 20, 32, 36, Black), "The first glyph is missing.");
        Assert.True(shot.HasInkIn(80, 20, 32, 36, Black), "The glyph added later is missing.");
        // A full-width character advances by the font size, so the second one starts at 80 + 32 =
        // 112.
        Assert.True(shot.HasInkIn(112, 20, 32, 36, Black), "The second glyph added later is missing.");
    }

    [WindowFact]
    public void A_code_point_the_font_lacks_draws_nothing_rather_than_a_question_mark()
    {
        using var session = WindowSession.Open(200, 80);
        var list = session.Drawing.Commands;
        // Hangul is outside the subset; the question mark beside it shows that drawing works at all.
        list.Glyphs(session.Font, 32, new[] { new GlyphPlacement(0xAC00, new Vector2(10, 20), Color.White) });
        list.Glyphs(session.Font, 32, new[] { new GlyphPlacement('?', new Vector2(100, 20), Color.White) });

        var shot = session.Capture("missing-glyph");

        // The area stops at x = 90, short of the question mark drawn at 100.
        Assert.False(shot.HasInkIn(0, 0, 90, 80, Black), "Something was drawn for a code point the font lacks.");
        Assert.True(shot.HasInkIn(100, 20, 32, 36, Black), "The question mark itself was not drawn.");
    }

    [WindowFact]
    public void A_texture_is_uploaded_once_and_released_when_it_is_destroyed()
    {
        using var session = WindowSession.Open(120, 120);
        var texture = Texture.FromPng("quarters", SmokeScene.ImagePng());
        session.Drawing.Commands.Sprite(Quad.FromRect(new ScreenRect(10, 10, 96, 96)), texture, new ScreenRect(0, 0, 1, 1), Color.White);
        // The second frame draws the same texture again and must reuse the upload.
        session.Engine.Frames(2);
        Assert.Equal(1, session.Backend.UploadedTextureCount);

        // The sprite command stays in the list, so the next frame meets a texture that has been
        // destroyed and has to skip it.
        EngineObject.Destroy(texture);
        var shot = session.Capture("destroyed-texture");

        Assert.True(texture.IsDestroyed);
        Assert.Equal(0, session.Backend.UploadedTextureCount);
        Assert.False(shot.HasInkIn(0, 0, 120, 120, Black), "A destroyed texture was still drawn.");
    }

    [WindowFact]
    public void Resizing_the_window_changes_the_engine_screen_size()
    {
        using var session = WindowSession.Open(320, 200);
        Assert.Equal((320, 200), (Screen.Width, Screen.Height));

        Raylib_cs.Raylib.SetWindowSize(300, 180);
        // The window system reports the new size when it gets round to it; a few frames is plenty.
        for (var i = 0; i < 30 && Screen.Width != 300; i++) session.Engine.Frame();

        Assert.Equal((300, 180), (Screen.Width, Screen.Height));
    }

    [WindowFact]
    public void Drawing_a_frame_like_the_one_before_allocates_nothing()
    {
        using var session = WindowSession.Open(SmokeScene.Width, SmokeScene.Height);
        SmokeScene.Build(session.Drawing.Commands, session.Font, Texture.FromPng("quarters", SmokeScene.ImagePng()));
        // The list is built once and reused, so the measurement covers the backend's drawing and
        // not the building of the frame.
        var frame = session.Engine.Runtime.Rendering.Build();
        // The first frames upload the texture and rasterise the glyphs.
        for (var i = 0; i < 3; i++) DrawFrame(session, frame);

        // This counter covers the current thread only, which is the one that draws.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) DrawFrame(session, frame);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [WindowFact]
    public void The_window_is_the_engine_s_clipboard_while_it_is_open()
    {
        using var engine = TestEngine.Start(s => s with { ScreenWidth = 120, ScreenHeight = 80 });
        // Set before a window exists, so this text is held by the engine's own clipboard.
        Clipboard.SetText("kept in the process");
        using (RaylibBackend.Open("clipboard"))
        {
            Clipboard.SetText("剪贴板 clipboard");
            Assert.Equal("剪贴板 clipboard", Clipboard.GetText());
        }

        // Closing the window brings back the earlier clipboard with its text untouched by what was
        // set meanwhile.
        Assert.Equal("kept in the process", Clipboard.GetText());
    }

    /// <summary>
    /// Calls the backend directly, without running an engine frame whose own allocations would be
    /// counted.
    /// </summary>
    private static void DrawFrame(WindowSession session, DrawList frame)
    {
        session.Backend.BeginFrame(session.Engine.Runtime);
        session.Backend.Present(frame);
    }

    private static void AssertColor(Color32 expected, RgbaImage shot, int x, int y)
    {
        var actual = shot[x, y];
        // A channel distance of up to 8 is accepted, so small rounding differences in blending do
        // not fail the check.
        Assert.True(RgbaImage.ChannelDistance(expected, actual) <= 8, $"At ({x}, {y}) the screenshot has {actual}; {expected} was expected.");
    }
}
