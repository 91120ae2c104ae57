namespace Brim.Engine.Raylib;

/// <summary>
/// Places rectangles in a square, left to right on shelves that stack downwards. Glyphs of one font size have
/// nearly equal heights, which is the case shelves pack well.
/// </summary>
internal sealed class ShelfPacker
{
    private int _x;
    private int _shelfTop;
    private int _shelfHeight;

    public ShelfPacker(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        Size = size;
    }

    public int Size { get; }

    /// <summary>Finds room for a rectangle; false when the square is full for it.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Size || height > Size) return false;
        if (_x + width > Size)
        {
            _shelfTop += _shelfHeight;
            _x = 0;
            _shelfHeight = 0;
        }
        if (_shelfTop + height > Size) return false;
        x = _x;
        y = _shelfTop;
        _x += width;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }
}
