/*
 * Checks the ways ReadTextAsync can end: with the body as text, with an HttpPackageException that
 * tells what went wrong, or with a refusal to send the same request twice. A loopback server
 * answers or stalls as each test needs, and Await or AwaitFailure runs frames until the task is
 * done.
 */
using Brim.Engine.Tests.Web;

namespace Brim.Engine.Tests.Http;

public sealed class HttpPackageOutcomeTests : HttpPackageTest
{
    [Fact]
    public void A_success_gives_the_body_as_text()
    {
        // The accented letters would reveal a wrong text encoding, which plain ASCII would hide.
        using var server = new LoopbackServer((_, c) => c.RespondAsync(200, "héllo wörld"));

        var text = Await(new HttpPackageRequest(new Uri(server.Url("/text"))).ReadTextAsync());

        Assert.Equal("héllo wörld", text);
    }

    /// <summary>
    /// 304 lies outside the 2xx range but still counts as a success here, not as a Status failure.
    /// </summary>
    [Theory]
    [InlineData(204)]
    [InlineData(304)]
    public void A_success_without_a_body_gives_empty_text(int status)
    {
        using var server = new LoopbackServer((_, c) => c.RespondAsync(status, ""));

        var text = Await(new HttpPackageRequest(new Uri(server.Url("/empty"))).ReadTextAsync());

        Assert.Equal("", text);
    }

    [Fact]
    public void An_error_status_fails_with_its_code_message_and_body()
    {
        using var server = new LoopbackServer((_, c) => c.RespondAsync(404, "no such thing"));

        var failure = AwaitFailure(new HttpPackageRequest(new Uri(server.Url("/missing"))).ReadTextAsync());

        Assert.Equal(HttpFailureKind.Status, failure.Kind);
        Assert.Equal(404, failure.StatusCode);
        Assert.Equal("Status404", failure.StatusMessage);
        Assert.Equal("no such thing", failure.Body);
    }

    [Fact]
    public void A_refused_connection_fails_without_a_status()
    {
        // No server is started on this port, so there is no answer to take a status or a body
        // from.
        var request = new HttpPackageRequest(new Uri($"http://127.0.0.1:{LoopbackServer.FreePort()}/x"));

        var failure = AwaitFailure(request.ReadTextAsync());

        Assert.Equal(HttpFailureKind.Connection, failure.Kind);
        Assert.Equal(0, failure.StatusCode);
        Assert.NotEmpty(failure.StatusMessage);
        Assert.Equal("", failure.Body);
    }

    [Fact]
    public void An_aborted_request_fails_as_aborted()
    {
        using var server = new LoopbackServer((_, c) => c.StallAsync());
        var request = new HttpPackageRequest(new Uri(server.Url("/stall")));
        var reading = request.ReadTextAsync();
        // Waits until the server has the request, so that Abort hits an exchange under way and not
        // one still to be sent.
        RunUntil(() => !server.Received.IsEmpty);

        request.Abort();

        Assert.Equal(HttpFailureKind.Aborted, AwaitFailure(reading).Kind);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        using var server = new LoopbackServer((_, c) => c.RespondAsync(200, "once"));
        var request = new HttpPackageRequest(new Uri(server.Url("/once")));
        Await(request.ReadTextAsync());

        // The call sits inside the lambda, so the test accepts the exception both from the call
        // itself and through the returned task.
        Assert.Throws<InvalidOperationException>(() => Await(request.ReadTextAsync()));
    }
}
