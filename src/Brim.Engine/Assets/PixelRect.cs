namespace Brim.Engine;

/// <summary>A rectangle of whole pixels in image coordinates: the origin is the image's top-left corner, y grows down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>True when the rectangle is not empty and lies wholly inside an image of the given size.</summary>
    public bool FitsWithin(int imageWidth, int imageHeight) =>
        X >= 0 && Y >= 0 && Width > 0 && Height > 0
        && (long)X + Width <= imageWidth && (long)Y + Height <= imageHeight;
}
