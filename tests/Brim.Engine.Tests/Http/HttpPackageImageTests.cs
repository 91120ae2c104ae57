/*
 * Checks how ReadImageAsync turns an answer into a texture that has the picture's size and the
 * unchanged bytes, and how it fails when a 200 answer holds no image. Each test serves its bytes
 * from a loopback server and drives the request through Await or AwaitFailure.
 */
using System.Buffers.Binary;
using Brim.Engine.Tests.Web;
using Brim.Testing;

namespace Brim.Engine.Tests.Http;

public sealed class HttpPackageImageTests : HttpPackageTest
{
    [Fact]
    public void A_png_answer_becomes_a_texture_of_its_size()
    {
        var png = TestImages.PngHeader(width: 3, height: 2);
        using var server = new LoopbackServer((_, c) => c.RespondAsync(200, png, ("Content-Type", "image/png")));

        var texture = Await(new HttpPackageRequest(new Uri(server.Url("/icon.png"))).ReadImageAsync());

        // Width and height differ, so swapping them would be noticed.
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(png, texture.Bytes);
    }

    [Fact]
    public void A_jpeg_answer_becomes_a_texture_of_its_size()
    {
        var jpeg = Jpeg(width: 7, height: 5);
        using var server = new LoopbackServer((_, c) => c.RespondAsync(200, jpeg, ("Content-Type", "image/jpeg")));

        var texture = Await(new HttpPackageRequest(new Uri(server.Url("/photo.jpg"))).ReadImageAsync());

        Assert.Equal((7, 5), (texture.Width, texture.Height));
        Assert.Equal(jpeg, texture.Bytes);
    }

    [Fact]
    public void A_success_that_is_no_image_fails_with_its_status_and_body()
    {
        using var server = new LoopbackServer((_, c) => c.RespondAsync(200, "not an image"));

        var failure = AwaitFailure(new HttpPackageRequest(new Uri(server.Url("/text"))).ReadImageAsync());

        Assert.Equal(HttpFailureKind.NotAnImage, failure.Kind);
        Assert.Equal(200, failure.StatusCode);
        Assert.Equal("not an image", failure.Body);
    }

    /// <summary>Start of image, an application segment, then a baseline frame header, as a camera writes them.</summary>
    private static byte[] Jpeg(int width, int height)
    {
        // The two bytes after the marker give the segment's length, counting themselves but not
        // the marker: 0x0010 is 16 of these 18 bytes. A reader skips by that length to find the
        // frame header, so it must change along with the array.
        var app = new byte[] { 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0 };
        var frame = new byte[] { 0xFF, 0xC0, 0x00, 0x0B, 8, 0, 0, 0, 0, 1, 1, 0x11, 0 };
        // In a frame header the height comes before the width, both big-endian. For 7 by 5, bytes
        // 5 and 6 become 0, 5 and bytes 7 and 8 become 0, 7.
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(5), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(7), (ushort)width);
        // No picture data follows the scan header, so the result has a size to read but nothing to
        // decode.
        return [0xFF, 0xD8, .. app, .. frame, 0xFF, 0xDA, 0x00, 0x02, 0xFF, 0xD9];
    }
}
