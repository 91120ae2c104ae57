namespace Brim.Engine.Raylib;

/// <summary>A rectangle on the desktop, in screen pixels.</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    /// <summary>The part that both share, or null when they share none.</summary>
    public DesktopRect? Intersect(DesktopRect other)
    {
        var left = Math.Max(X, other.X);
        var top = Math.Max(Y, other.Y);
        var right = Math.Min(X + Width, other.X + other.Width);
        var bottom = Math.Min(Y + Height, other.Y + other.Height);
        return right > left && bottom > top ? new DesktopRect(left, top, right - left, bottom - top) : null;
    }
}

/// <summary>
/// Where a window of a given design size goes on the desktop: at that size when it fits the usable area, else
/// shrunk to fit, keeping its shape, so a tall phone screen is never cut off at the bottom; centred in the area.
/// </summary>
public static class WindowFit
{
    public static DesktopRect Place(int designWidth, int designHeight, DesktopRect usable)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designHeight);
        var scale = Math.Min(1.0, Math.Min((double)usable.Width / designWidth, (double)usable.Height / designHeight));
        var width = Math.Max(1, (int)Math.Floor(designWidth * scale));
        var height = Math.Max(1, (int)Math.Floor(designHeight * scale));
        return new DesktopRect(usable.X + (usable.Width - width) / 2, usable.Y + (usable.Height - height) / 2, width, height);
    }
}
