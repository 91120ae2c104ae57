/*
 * Re-encodes the smoke scene's quarters image as JPEG, draws it as a sprite and samples two flat
 * areas of the screenshot. The encoding goes through a uniquely named temporary file, because
 * raylib's ExportImage writes to a path and picks the format from its extension.
 */
using Brim.Engine.Rendering;

namespace Brim.Engine.Raylib.Tests;

public sealed class JpegTextureTests
{
    [WindowFact]
    public void A_jpeg_texture_is_decoded_and_drawn_like_a_png_one()
    {
        using var session = WindowSession.Open(120, 120);
        var texture = Texture.FromJpeg("quarters.jpg", QuartersJpeg());
        session.Drawing.Commands.Sprite(Quad.FromRect(new ScreenRect(10, 10, 96, 96)), texture, new ScreenRect(0, 0, 1, 1), Color.White);

        var shot = session.Capture("jpeg-texture");

        Assert.Equal(1, session.Backend.UploadedTextureCount);
        // JPEG is lossy, but the middle of a flat quarter keeps its colour closely.
        AssertNear(SmokeScene.TopLeftQuarter, shot[10 + 10, 10 + 30]);
        // The sprite is 96 pixels wide, so its quarters meet at offset 48: (80, 60) lies past it
        // both ways, (10, 30) before it.
        AssertNear(SmokeScene.BottomRightQuarter, shot[10 + 80, 10 + 60]);
    }

    /// <summary>The smoke scene's quarters image, re-encoded as a baseline JPEG file.</summary>
    private static byte[] QuartersJpeg()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brim-quarters-{Guid.NewGuid():N}.jpg");
        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", SmokeScene.ImagePng());
        try
        {
            Assert.True(Raylib_cs.Raylib.ExportImage(image, path), "raylib could not write the JPEG file.");
            return File.ReadAllBytes(path);
        }
        finally
        {
            // The image is native memory and must be freed by hand, even when the export fails.
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    private static void AssertNear(Color32 expected, Color32 actual) =>
        Assert.True(RgbaImage.ChannelDistance(expected, actual) <= 12, $"The screenshot has {actual}; {expected} was expected.");
}
