using Raylib_cs;

namespace Brim.Engine.Raylib;

/// <summary>One texture of a glyph atlas, filled glyph by glyph.</summary>
internal sealed class AtlasPage : IDisposable
{
    private readonly ShelfPacker _packer;

    private AtlasPage(Texture2D texture, int size)
    {
        Texture = texture;
        _packer = new ShelfPacker(size);
    }

    public Texture2D Texture { get; }

    public static AtlasPage Create(int size)
    {
        // Grey-alpha: the glyph's coverage is its alpha and its colour is white, so the vertex colour tints it.
        // The empty space is transparent white too, so filtering at a glyph's edge does not pull in dark fringes.
        var image = Raylib_cs.Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return new AtlasPage(texture, size);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public bool TryPlace(int width, int height, out int x, out int y) => _packer.TryPlace(width, height, out x, out y);

    /// <summary>Writes grey-alpha pixels (two bytes each) into a rectangle of the page.</summary>
    public void Write(int x, int y, int width, int height, ReadOnlySpan<byte> greyAlpha) =>
        Raylib_cs.Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, width, height), greyAlpha);

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Texture);
}
