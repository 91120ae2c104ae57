/*
 * Drives a ClipStack with quads and checks the whole-pixel clip that Push returns and Current
 * exposes. Each test builds its own stack and opens no window, so the order of tests does not
 * matter. The cases go from plain nesting to disjoint and turned shapes, surplus pops and
 * non-finite numbers.
 */
using Brim.Engine.Rendering;

namespace Brim.Engine.Raylib.Tests;

public sealed class ClipStackTests
{
    [Fact]
    public void A_nested_clip_is_the_overlap_with_its_parent_and_popping_restores_the_parent()
    {
        var clips = new ClipStack();
        Assert.Null(clips.Current);

        var outer = clips.Push(Quad.FromRect(new ScreenRect(10, 10, 100, 50)));
        // Across, 60..260 meets 10..110; down, 0..30 meets 10..60. The overlap is 60..110 by
        // 10..30, so 50 wide and 20 high.
        var inner = clips.Push(Quad.FromRect(new ScreenRect(60, 0, 200, 30)));

        Assert.Equal(new PixelClip(10, 10, 100, 50), outer);
        Assert.Equal(new PixelClip(60, 10, 50, 20), inner);
        clips.Pop();
        Assert.Equal(outer, clips.Current);
        clips.Pop();
        Assert.Null(clips.Current);
    }

    [Fact]
    public void Clips_that_do_not_overlap_leave_nothing_visible()
    {
        var clips = new ClipStack();
        clips.Push(Quad.FromRect(new ScreenRect(0, 0, 10, 10)));

        var inner = clips.Push(Quad.FromRect(new ScreenRect(50, 50, 10, 10)));

        Assert.Equal(0, inner.Width);
        Assert.Equal(0, inner.Height);
    }

    [Fact]
    public void A_turned_rectangle_clips_to_its_bounds_in_whole_pixels()
    {
        var clips = new ClipStack();
        // The corners span 10.2..90 across and 10.4..89.6 down; both must become 10..90.
        var diamond = new Quad(new(50, 10.4f), new(90, 50), new(50, 89.6f), new(10.2f, 50));

        Assert.Equal(new PixelClip(10, 10, 80, 80), clips.Push(diamond));
    }

    [Fact]
    public void A_pop_without_a_push_is_ignored_and_deep_nesting_grows_the_stack()
    {
        var clips = new ClipStack();
        clips.Pop();
        Assert.Equal(0, clips.Depth);

        // Each rectangle lies one pixel inside the one before, so the last (i = 19) is the
        // overlap: 100 - 38 = 62.
        for (var i = 0; i < 20; i++) clips.Push(Quad.FromRect(new ScreenRect(i, i, 100 - 2 * i, 100 - 2 * i)));

        Assert.Equal(20, clips.Depth);
        Assert.Equal(new PixelClip(19, 19, 62, 62), clips.Current);
    }

    [Fact]
    public void A_broken_rectangle_does_not_wrap_around()
    {
        var clips = new ClipStack();
        clips.Push(Quad.FromRect(new ScreenRect(0, 0, 100, 100)));

        var clip = clips.Push(Quad.FromRect(new ScreenRect(float.NegativeInfinity, 20, float.PositiveInfinity, float.NaN)));

        Assert.Equal(0, clip.X);
        Assert.InRange(clip.Width, 0, 100);
        Assert.InRange(clip.Height, 0, 100);
    }
}
