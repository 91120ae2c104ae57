/*
 * Exercises BrimNetUtils.Get, a text GET that takes a URL and a number of tries. Each test sets up
 * a loopback server or a bad argument, gets the result through Await, and then compares the
 * returned text with the requests served and the lines logged. Log texts are compared in full, so
 * rewording a message breaks these tests.
 */
using Brim.Engine;
using Brim.Host.Net;

namespace Brim.Host.Tests.Net;

public sealed class RetryingGetTests : NetTest
{
    [Fact]
    public void Tries_again_at_once_until_a_reply_has_content()
    {
        var requests = 0;
        // The counter goes up before the comparison, so requests 1 and 2 get 503 and request 3
        // gets 200. Interlocked keeps the count right even if requests are handled on different
        // threads.
        using var server = new LoopbackHttpServer(c => Interlocked.Increment(ref requests) < 3
            ? LoopbackHttpServer.Answer(c, 503, "busy")
            : LoopbackHttpServer.Answer(c, 200, "third time"));
        var url = server.Url("/flaky");

        Assert.Equal("third time", Await(BrimNetUtils.Get(url, 3)));

        Assert.Equal(
            [
                $"GET 网络请求: {url}, tryCount: 3, now: 1",
                $"GET 网络请求: {url}, tryCount: 3, now: 2",
                $"GET 网络请求: {url}, tryCount: 3, now: 3",
            ],
            Engine.Log.Messages(LogType.Log));
        Assert.Equal([$"Net Get Request Failed: {url}, ReqIndex: 1", $"Net Get Request Failed: {url}, ReqIndex: 2"], Engine.Log.Errors);
    }

    [Fact]
    public void Stops_at_the_first_reply_with_content()
    {
        using var server = LoopbackHttpServer.Answering(200, "at once");

        Assert.Equal("at once", Await(BrimNetUtils.Get(server.Url("/ok"), 5)));

        Assert.Single(server.Seen);
        Assert.Empty(Engine.Log.Errors);
    }

    /// <summary>
    /// A null URL formats as nothing, so the null and empty rows expect the same message. The last
    /// two rows have a well-formed URL and are refused for tryCount alone.
    /// </summary>
    [Theory]
    [InlineData(null, 3, "URL is null or tryCount < 1; URL: , tryCount: 3")]
    [InlineData("", 3, "URL is null or tryCount < 1; URL: , tryCount: 3")]
    [InlineData("http://127.0.0.1:1/x", 0, "URL is null or tryCount < 1; URL: http://127.0.0.1:1/x, tryCount: 0")]
    [InlineData("http://127.0.0.1:1/x", -2, "URL is null or tryCount < 1; URL: http://127.0.0.1:1/x, tryCount: -2")]
    public void Bad_arguments_log_one_line_and_send_nothing(string? url, int tryCount, string message)
    {
        Assert.Null(Await(BrimNetUtils.Get(url, tryCount)));

        Assert.Equal([message], Engine.Log.Errors);
        Assert.Empty(Engine.Log.Messages(LogType.Log));
    }

    [Fact]
    public void Empty_replies_use_every_try_and_give_the_empty_text()
    {
        using var server = LoopbackHttpServer.Answering(200);

        Assert.Equal("", Await(BrimNetUtils.Get(server.Url("/empty"), 4)));

        // An empty 200 is no error, yet it does not end the tries: all 4 are spent and the result
        // is "" instead of null.
        Assert.Equal(4, server.Seen.Count);
        Assert.Empty(Engine.Log.Errors);
    }

    [Fact]
    public void An_empty_reply_before_failures_still_gives_the_empty_text()
    {
        var requests = 0;
        using var server = new LoopbackHttpServer(c => Interlocked.Increment(ref requests) == 1
            ? LoopbackHttpServer.Answer(c, 200, "")
            : LoopbackHttpServer.Answer(c, 500, "down"));

        Assert.Equal("", Await(BrimNetUtils.Get(server.Url("/x"), 3)));

        // Try 1 gives "", tries 2 and 3 fail and log one error each, and those later failures do
        // not turn the "" back into null.
        Assert.Equal(2, Engine.Log.Errors.Count());
    }

    [Fact]
    public void A_malformed_url_fails_every_try_without_describing_the_failure()
    {
        // No try ever got a reply, so the result is null, unlike the empty text above.
        Assert.Null(Await(BrimNetUtils.Get("no scheme", 2)));

        Assert.Equal(2, Engine.Log.Messages(LogType.Log).Count());
        Assert.Equal(["Net Get Request Failed: no scheme, ReqIndex: 1", "Net Get Request Failed: no scheme, ReqIndex: 2"], Engine.Log.Errors);
    }
}
