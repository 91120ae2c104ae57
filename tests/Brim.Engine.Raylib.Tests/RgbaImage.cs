using Raylib_cs;

namespace Brim.Engine.Raylib.Tests;

/// <summary>A decoded image as RGBA bytes, for comparing screenshots pixel by pixel.</summary>
internal sealed class RgbaImage
{
    private RgbaImage(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Four bytes a pixel, rows from the top.</summary>
    public byte[] Pixels { get; }

    public Engine.Color32 this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return new Engine.Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    public static unsafe RgbaImage Load(string path)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Data == null) throw new InvalidDataException($"{path} could not be read as an image.");
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return new RgbaImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>True when some pixel of the rectangle differs from the colour by more than the tolerance in a channel.</summary>
    public bool HasInkIn(int x, int y, int width, int height, Engine.Color32 background, int tolerance = 40)
    {
        for (var py = y; py < y + height; py++)
            for (var px = x; px < x + width; px++)
                if (ChannelDistance(this[px, py], background) > tolerance) return true;
        return false;
    }

    public static int ChannelDistance(Engine.Color32 a, Engine.Color32 b) =>
        Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Abs(a.B - b.B));
}
