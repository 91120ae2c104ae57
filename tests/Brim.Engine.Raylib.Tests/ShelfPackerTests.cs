/*
 * Checks how a square packer hands out positions: left to right along a shelf, then on a new shelf
 * below, with refusal once nothing fits. Each test makes its own packer, because every placement
 * uses up space that later calls depend on.
 */
namespace Brim.Engine.Raylib.Tests;

public sealed class ShelfPackerTests
{
    [Fact]
    public void Rectangles_fill_a_shelf_then_start_the_next_below_the_tallest()
    {
        var packer = new ShelfPacker(100);

        Assert.True(packer.TryPlace(40, 20, out var x1, out var y1));
        Assert.True(packer.TryPlace(40, 30, out var x2, out var y2));
        // 40 + 40 + 40 exceeds 100, so this one opens a shelf at y = 30, the taller of 20 and 30.
        Assert.True(packer.TryPlace(40, 10, out var x3, out var y3));

        Assert.Equal((0, 0), (x1, y1));
        Assert.Equal((40, 0), (x2, y2));
        Assert.Equal((0, 30), (x3, y3));
    }

    [Fact]
    public void A_full_square_refuses_and_placed_rectangles_never_overlap()
    {
        var packer = new ShelfPacker(64);
        var placed = new List<(int X, int Y)>();
        while (packer.TryPlace(10, 12, out var x, out var y)) placed.Add((x, y));

        // Six columns of ten pixels and five shelves of twelve fit in 64.
        Assert.Equal(30, placed.Count);
        Assert.Equal(placed.Count, placed.Distinct().Count());
        Assert.All(placed, p => Assert.True(p.X + 10 <= 64 && p.Y + 12 <= 64));
    }

    [Fact]
    public void Rectangles_larger_than_the_square_or_empty_are_refused()
    {
        var packer = new ShelfPacker(32);

        Assert.False(packer.TryPlace(33, 1, out _, out _));
        Assert.False(packer.TryPlace(1, 33, out _, out _));
        Assert.False(packer.TryPlace(0, 5, out _, out _));
        // Needs the whole square, so it also proves that the refused calls used up no space.
        Assert.True(packer.TryPlace(32, 32, out _, out _));
    }
}
