/*
 * Checks how a web request ends when the exchange breaks: refused, cut off, reset, silent, too
 * large, or given up by the caller. The server side declares a body and then fails to deliver it,
 * and the test runs frames until the request reports its result. Throughout, bytes that arrived
 * may be counted, but a partial body is not handed out as data.
 */
namespace Brim.Engine.Tests.Web;

public sealed class HttpFailureTests : WebRequestTest
{
    /// <summary>
    /// Far more than the 10 bytes of FirstPart, so the body is still 9,990 bytes short whenever the
    /// connection ends.
    /// </summary>
    private const int Declared = 10_000;
    private static readonly byte[] FirstPart = new byte[10];

    public enum Misbehaviour
    {
        RefusedPort,
        CloseMidBody,
        ResetMidBody,
        StallBeforeHeaders,
        StallMidBody,
    }

    /// <summary>
    /// A null error asks only for some message, since the wording is checked just for the stalls.
    /// The received column is 10 where FirstPart was sent and 0 where the exchange ended before any
    /// body.
    /// </summary>
    [Theory]
    [InlineData(Misbehaviour.RefusedPort, 0, null)]
    [InlineData(Misbehaviour.CloseMidBody, 10, null)]
    [InlineData(Misbehaviour.ResetMidBody, 10, null)]
    [InlineData(Misbehaviour.StallBeforeHeaders, 0, "No data received")]
    [InlineData(Misbehaviour.StallMidBody, 10, "No data received")]
    public void A_failing_exchange_ends_as_a_connection_error(Misbehaviour misbehaviour, long received, string? error)
    {
        // Small, so a stall trips it quickly; the other rows never go quiet that long.
        Restart(s => s with { WebRequestInactivityLimit = TimeSpan.FromMilliseconds(300) });
        using var server = new LoopbackServer((_, c) => Misbehave(misbehaviour, c));
        // For a refused port the running server is left uncontacted; the address points to a port
        // that was bound briefly and released.
        var url = misbehaviour == Misbehaviour.RefusedPort ? $"http://127.0.0.1:{LoopbackServer.FreePort()}/x" : server.Url("/x");

        using var request = Send(WebRequest.Get(url));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        if (error is not null) Assert.Contains(error, request.Error);
        Assert.Equal(received, request.DownloadedBytes);
        Assert.Empty(request.ResponseData);
    }

    private static async Task Misbehave(Misbehaviour misbehaviour, LoopbackServer.Connection c)
    {
        if (misbehaviour == Misbehaviour.StallBeforeHeaders)
        {
            await c.StallAsync();
            return;
        }
        await c.SendHeadAsync(200, Declared);
        await c.SendAsync(FirstPart);
        // CloseMidBody needs no case: when the handler returns, the server closes the connection
        // in the middle of the body.
        switch (misbehaviour)
        {
            case Misbehaviour.ResetMidBody:
                c.Reset();
                break;
            case Misbehaviour.StallMidBody:
                await c.StallAsync();
                break;
        }
    }

    [Fact]
    public void A_body_longer_than_an_array_can_hold_is_a_data_processing_error()
    {
        using var server = new LoopbackServer(async (_, c) =>
        {
            // Above int.MaxValue (2,147,483,647), so no byte array can hold it. No body byte
            // follows, so the declared length alone has to bring about the result.
            await c.SendHeadAsync(200, 3_000_000_000);
            await c.StallAsync();
        });

        using var request = Send(WebRequest.Get(server.Url("/huge")));

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Equal("DataProcessingError", request.Result.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Abort_or_dispose_mid_download_ends_the_request_at_once_and_closes_the_connection(bool dispose)
    {
        var closedByClient = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackServer(async (_, c) =>
        {
            await c.SendHeadAsync(200, Declared);
            await c.SendAsync(FirstPart);
            await c.StallAsync();
            // Reached when the stalled read returns 0, which means the client closed the
            // connection. If the read throws instead, this is skipped and the task stays
            // incomplete.
            closedByClient.SetResult();
        });
        var request = WebRequest.Get(server.Url("/bundle"));
        request.SendWebRequest();
        // Waits until the first part has arrived, so the request is ended in the middle of the
        // body and not before the answer began.
        RunUntil(() => request.DownloadedBytes == FirstPart.Length);

        if (dispose) request.Dispose();
        else request.Abort();

        // No frame runs between the abort and these checks, so the request has to be done by the
        // time the call returns.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
        RunUntil(() => closedByClient.Task.IsCompleted);
        // Two more frames give a late end of the cancelled transfer the chance to show up; it must
        // not replace the result already set.
        RunFrames(2);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // After Dispose the result and error can still be read, but the data throws; after Abort
        // the data is just empty.
        if (dispose) Assert.Throws<ObjectDisposedException>(() => request.ResponseData);
        else Assert.Empty(request.ResponseData);
        // In the dispose row this is the second call, so Dispose has to tolerate being repeated.
        request.Dispose();
    }
}
