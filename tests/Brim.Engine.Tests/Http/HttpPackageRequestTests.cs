/*
 * Checks what a request sends and when it takes over the package defaults. The loopback server
 * keeps each request it gets in Received, so a test first awaits the answer and then inspects
 * method, headers and path there. The test that changes the process-wide defaults does so inside a
 * DefaultsScope, which restores them at the end.
 */
using System.Text;
using Brim.Engine.Tests.Web;

namespace Brim.Engine.Tests.Http;

public sealed class HttpPackageRequestTests : HttpPackageTest
{
    [Fact]
    public void A_post_sends_its_headers_and_raw_body()
    {
        // The server echoes the body, so the text read back shows that the raw bytes made the
        // whole round trip.
        using var server = new LoopbackServer((r, c) => c.RespondAsync(200, r.Body));
        var request = new HttpPackageRequest(new Uri(server.Url("/echo")), WebRequest.MethodPost)
        {
            Body = Encoding.UTF8.GetBytes("{\"a\":1}"),
        };
        request.SetHeader("Content-Type", "application/json");
        request.SetHeader("X-Brim-Test", "yes");

        var text = Await(request.ReadTextAsync());

        Assert.Equal("{\"a\":1}", text);
        Assert.True(server.Received.TryDequeue(out var received));
        Assert.Equal("POST", received.Method);
        Assert.Equal("application/json", received.Headers["Content-Type"]);
        Assert.Equal("yes", received.Headers["X-Brim-Test"]);
    }

    [Fact]
    public void A_get_sends_its_headers()
    {
        using var server = new LoopbackServer((_, c) => c.RespondAsync(200, ""));
        var request = new HttpPackageRequest(new Uri(server.Url("/get")));
        request.SetHeader("Accept", "text/plain");

        Await(request.ReadTextAsync());

        Assert.True(server.Received.TryDequeue(out var received));
        Assert.Equal("GET", received.Method);
        Assert.Equal("text/plain", received.Headers["Accept"]);
    }

    [Fact]
    public void Defaults_reach_only_requests_created_after_the_change()
    {
        using var defaults = new DefaultsScope();
        using var server = new LoopbackServer((_, c) => c.StallAsync());
        // Ten minutes cannot pass within the test, so if this request times out it must have
        // picked up the later 300 ms.
        HttpPackageDefaults.Timeout = TimeSpan.FromMinutes(10);
        HttpPackageDefaults.KeepAlive = true;
        var before = new HttpPackageRequest(new Uri(server.Url("/before")));

        HttpPackageDefaults.Timeout = TimeSpan.FromMilliseconds(300);
        HttpPackageDefaults.KeepAlive = false;
        var after = new HttpPackageRequest(new Uri(server.Url("/after")));

        Assert.Equal(TimeSpan.FromMinutes(10), before.Timeout);
        Assert.True(before.KeepAlive);
        Assert.Equal(TimeSpan.FromMilliseconds(300), after.Timeout);
        Assert.False(after.KeepAlive);
        // Both requests stall at the same time. The one started second ends after its own 300 ms
        // while the first is still open, which shows that each timeout belongs to its request.
        var stillWaiting = before.ReadTextAsync();
        var failure = AwaitFailure(after.ReadTextAsync());
        Assert.Equal(HttpFailureKind.TimedOut, failure.Kind);
        Assert.Equal(0, failure.StatusCode);
        Assert.False(stillWaiting.IsCompleted);
        // Ends the stalled request here instead of leaving it to its ten minutes.
        before.Abort();
        Assert.Equal(HttpFailureKind.Aborted, AwaitFailure(stillWaiting).Kind);
        // The two requests may reach the server in either order, so the entry is found by its
        // path. "close" is how KeepAlive = false appears in the headers.
        Assert.Contains(server.Received, r => r.Path == "/after" && r.Headers["Connection"] == "close");
    }
}
