/*
 * Checks requests that write their answer to a file, both from a loopback server and from a
 * packaged file given by its path. Each test sets up a source, sends a request with a file
 * handler, and compares the result with what is on disk. Successful copies must match the shared
 * body byte for byte, while failed or aborted ones must leave no file behind.
 */
using System.Security.Cryptography;

namespace Brim.Engine.Tests.Web;

/// <summary>A request whose answer goes into a file: written as it arrives, removed again when the request fails.</summary>
public sealed class FileDownloadTests : WebRequestTest
{
    /// <summary>
    /// 3,145,728 bytes; a constant because the attribute arguments below need one.
    /// </summary>
    private const int BodyBytes = 3 << 20;
    /// <summary>
    /// Random content makes lost, repeated or misplaced chunks show up in the comparison.
    /// </summary>
    private static readonly byte[] Body = RandomNumberGenerator.GetBytes(BodyBytes);

    private string Target => Path.Combine(Application.DataPath, "Bundles", ".media.tmp");

    public enum Answer
    {
        Whole,
        ErrorStatus,
        CloseMidBody,
    }

    [Theory]
    [InlineData(Answer.Whole, WebRequestResult.Success, BodyBytes)]
    [InlineData(Answer.ErrorStatus, WebRequestResult.ProtocolError, 0)]
    [InlineData(Answer.CloseMidBody, WebRequestResult.ConnectionError, BodyBytes / 2)]
    public void The_body_is_in_the_file_after_a_success_and_no_file_is_left_after_a_failure(Answer answer, WebRequestResult result, long received)
    {
        using var server = new LoopbackServer(async (_, c) =>
        {
            if (answer == Answer.ErrorStatus)
            {
                // The error answer has a body of its own, yet the test expects 0 downloaded bytes
                // and no file.
                await c.RespondAsync(404, new byte[100_000]);
                return;
            }
            // The full length is announced in both remaining cases, so sending half leaves the
            // answer 1,572,864 bytes short.
            await c.SendHeadAsync(200, Body.Length);
            await c.SendAsync(answer == Answer.Whole ? Body : Body[..(BodyBytes / 2)]);
        });
        // The handler's folder must exist beforehand; a missing one is an error, as a test below
        // shows.
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);

        using var request = Send(new WebRequest(server.Url("/media")) { DownloadHandler = new DownloadHandlerFile(Target) });

        Assert.Equal(result, request.Result);
        Assert.Equal(received, request.DownloadedBytes);
        // The body goes to the file alone, so the in-memory views stay empty even after a success.
        Assert.Empty(request.ResponseData);
        Assert.Empty(request.ResponseText);
        if (result == WebRequestResult.Success) Assert.Equal(Body, File.ReadAllBytes(Target));
        else Assert.False(File.Exists(Target));
    }

    private static string PackagedMedia()
    {
        var source = Path.Combine(Application.PackagedAssetsPath, "Bundles", "media");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllBytes(source, Body);
        return source;
    }

    [Fact]
    public void A_packaged_file_is_copied_into_the_data_folder()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);

        using var request = Send(new WebRequest(PackagedMedia()) { DownloadHandler = new DownloadHandlerFile(Target) });

        Assert.Equal(WebRequestResult.Success, request.Result);
        // No server takes part, but a copied file still reports the HTTP success code.
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(Body, File.ReadAllBytes(Target));
    }

    [Theory]
    [InlineData("outside", WebRequestResult.ConnectionError)]
    [InlineData("missing folder", WebRequestResult.DataProcessingError)]
    public void A_file_that_may_not_or_cannot_be_written_fails_the_request(string where, WebRequestResult result)
    {
        // PackagedMedia creates the packaged folder, so the first target fails for its location
        // and not for a missing parent.
        var target = where == "outside"
            ? Path.Combine(Application.PackagedAssetsPath, "media")
            : Path.Combine(Application.DataPath, "no such folder", "media");

        using var request = Send(new WebRequest(PackagedMedia()) { DownloadHandler = new DownloadHandlerFile(target) });

        Assert.Equal(result, request.Result);
        Assert.Contains(target, request.Error);
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void An_abort_mid_body_removes_what_was_written()
    {
        using var server = new LoopbackServer(async (_, c) =>
        {
            await c.SendHeadAsync(200, Body.Length);
            await c.SendAsync(Body[..1000]);
            await c.StallAsync();
        });
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        // Declared without using, because disposing mid-body is the step under test.
        var request = new WebRequest(server.Url("/media")) { DownloadHandler = new DownloadHandlerFile(Target) };
        request.SendWebRequest();
        // Waits until part of the body has arrived; the stalled server keeps the request from
        // ending by itself.
        RunUntil(() => request.DownloadedBytes == 1000);

        request.Dispose();

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // The removal may finish after Dispose returns, so it is awaited.
        RunUntil(() => !File.Exists(Target));
    }

    [Fact]
    public void The_handler_is_set_only_before_sending()
    {
        using var request = WebRequest.Get(Application.PackagedAssetsPath + "/missing");
        // Sending alone closes the handler to changes; the outcome for the missing file does not
        // matter.
        request.SendWebRequest();

        Assert.Throws<InvalidOperationException>(() => request.DownloadHandler = new DownloadHandlerFile(Target));
    }
}
