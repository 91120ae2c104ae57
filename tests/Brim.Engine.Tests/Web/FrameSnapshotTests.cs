/*
 * Checks that a web request's visible fields change only when a frame runs, however far its
 * transfer has got. Each test drives a real transfer from a loopback server or a file, waits for
 * progress without running frames and asserts that the fields still hold their old values. It then
 * runs one frame and asserts the new ones. HasEndedInBackground is read ahead of the frames and
 * tells the tests when to look.
 */
namespace Brim.Engine.Tests.Web;

/// <summary>A request's visible state is what the frame loop published: it holds still while its frame runs.</summary>
public sealed class FrameSnapshotTests : WebRequestTest
{
    public enum Ending
    {
        Answer,
        ErrorStatus,
        RefusedPort,
        FileRead,
    }

    /// <summary>
    /// The byte counts are body lengths: "hello" is 5, "not found" is 9, "four" is 4, and a refused
    /// connection delivers nothing.
    /// </summary>
    [Theory]
    [InlineData(Ending.Answer, WebRequestResult.Success, 5)]
    [InlineData(Ending.ErrorStatus, WebRequestResult.ProtocolError, 9)]
    [InlineData(Ending.RefusedPort, WebRequestResult.ConnectionError, 0)]
    [InlineData(Ending.FileRead, WebRequestResult.Success, 4)]
    public void An_end_reached_in_the_background_shows_only_from_the_next_frame(Ending ending, WebRequestResult result, long bytes)
    {
        using var server = new LoopbackServer((_, c) => ending == Ending.ErrorStatus ? c.RespondAsync(404, "not found") : c.RespondAsync(200, "hello"));
        var file = Path.Combine(Application.PackagedAssetsPath, "four.txt");
        Directory.CreateDirectory(Application.PackagedAssetsPath);
        File.WriteAllText(file, "four");
        var url = ending switch
        {
            Ending.RefusedPort => $"http://127.0.0.1:{LoopbackServer.FreePort()}/x",
            Ending.FileRead => file,
            _ => server.Url("/x"),
        };
        using var request = WebRequest.Get(url);
        request.SendWebRequest();

        // Spinning runs no frame, so the request can end here without its end being published.
        Assert.True(SpinWait.SpinUntil(() => request.HasEndedInBackground, TimeSpan.FromMinutes(1)));
        // Ended in the background, but this frame has not been told: every look still agrees on "running".
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Equal(0, request.DownloadedBytes);
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.ResponseData);
        Assert.Null(request.Error);

        Runtime.RunFrame();

        Assert.True(request.IsDone);
        Assert.Equal(result, request.Result);
        Assert.Equal(bytes, request.DownloadedBytes);
        // A 404 delivers its whole body and still carries an error.
        Assert.Equal(result == WebRequestResult.Success, request.Error is null);
    }

    [Fact]
    public void Bytes_that_arrive_during_a_frame_are_counted_from_the_next()
    {
        var sent = new SemaphoreSlim(0);
        var next = new SemaphoreSlim(0);
        using var server = new LoopbackServer(async (_, c) =>
        {
            await c.SendHeadAsync(200, 20);
            await c.SendAsync(new byte[10]);
            sent.Release();
            // Holds back the second half until the test has seen the first; the token ends the
            // wait if the server stops before that.
            await next.WaitAsync(c.Stopping);
            await c.SendAsync(new byte[10]);
        });
        using var request = WebRequest.Get(server.Url("/slow"));
        request.SendWebRequest();
        Assert.True(sent.Wait(TimeSpan.FromMinutes(1)));
        // This may take several frames: the semaphore is released after the server's write, not
        // after the client's read.
        RunUntil(() => request.DownloadedBytes == 10);

        next.Release();
        Assert.True(SpinWait.SpinUntil(() => request.HasEndedInBackground, TimeSpan.FromMinutes(1)));
        Assert.Equal(10, request.DownloadedBytes);
        Assert.False(request.IsDone);

        Runtime.RunFrame();
        Assert.Equal(20, request.DownloadedBytes);
        Assert.True(request.IsDone);
    }
}
