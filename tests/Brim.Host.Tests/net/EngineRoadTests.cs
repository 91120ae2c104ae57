/*
 * Drives the client's GetJsonAsyncEngine and PostJsonAsyncEngine and checks what reaches the
 * callback, the loopback server and the engine's log. A test starts a request and then runs frames
 * through RunFramesUntil, since the client's routines advance with the frames. Where
 * RunSomeMoreFrames follows, a second callback or a late log entry gets its chance to show before
 * the assertions. The two operations differ on failure: a failed GET reports itself only by a
 * null, while a failed POST also leaves one entry in the log.
 */
using System.Text;
using Brim.Engine;
using Brim.Host.Net;

namespace Brim.Host.Tests.Net;

/// <summary>The engine-request road: routines of the client's object over the engine's web request.</summary>
public sealed class EngineRoadTests : NetTest
{
    private static BrimHttpNetClient Client => BrimHttpNetClient.Inst;

    /// <summary>
    /// An error status drops its body: 404 with "missing" must arrive as null. A 204 has no body
    /// but is a success and must arrive as an empty string, so null stays reserved for failure.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"ok\":true}", "{\"ok\":true}")]
    [InlineData(204, "", "")]
    [InlineData(404, "missing", null)]
    [InlineData(500, "broken", null)]
    public void A_get_calls_back_once_with_the_text_or_null_and_logs_nothing(int status, string body, string? expected)
    {
        using var server = LoopbackHttpServer.Answering(status, body);
        var got = new Callbacks<string?>();
        Engine.Frame();
        var calledInFrame = Time.FrameCount;

        Client.GetJsonAsyncEngine(server.Url("/g"), got.Callback);
        RunFramesUntil(() => got.Called);
        RunSomeMoreFrames();

        Assert.Equal(expected, got.Single);
        // Strictly greater, because a callback made from inside the call itself would carry the
        // same frame number as calledInFrame.
        Assert.True(got.Calls[0].Frame > calledInFrame);
        Assert.Equal(Engine.Runtime.MainThreadId, got.Calls[0].Thread);
        Assert.Empty(Engine.Log.Errors);
        // Zero shows that the routine ended after its callback instead of lingering.
        Assert.Equal(0, Engine.Runtime.RunningRoutineCount);
    }

    [Fact]
    public void A_post_arrives_as_post_with_json_content_type_accept_and_the_utf8_body()
    {
        using var server = LoopbackHttpServer.Answering(200, "saved");
        var got = new Callbacks<string?>();
        // The two non-ASCII characters take three bytes each in UTF-8, so a body sent in another
        // encoding would not match the expected bytes.
        const string json = """{"hero":"灰林"}""";

        Client.PostJsonAsyncEngine(server.Url("/save"), json, got.Callback);
        RunFramesUntil(() => got.Called);

        Assert.Equal("saved", got.Single);
        var seen = Assert.Single(server.Seen);
        Assert.Equal("POST", seen.Method);
        // Compared as a whole, so an added charset parameter would fail here.
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        Assert.Equal("application/json", seen.Headers["Accept"]);
        Assert.Equal(Encoding.UTF8.GetBytes(json), seen.Body);
    }

    [Theory]
    [InlineData(404, "ProtocolError")]
    [InlineData(500, "ProtocolError")]
    public void A_failed_post_logs_its_result_kind_and_calls_back_with_null(int status, string kind)
    {
        using var server = LoopbackHttpServer.Answering(status, "no");
        var got = new Callbacks<string?>();

        Client.PostJsonAsyncEngine(server.Url("/save"), "{}", got.Callback);
        RunFramesUntil(() => got.Called);
        RunSomeMoreFrames();

        Assert.Null(got.Single);
        // Only the result kind is logged: 404 and 500 give the same line, without the status or
        // the reply's text.
        Assert.Equal("PostError: " + kind, Assert.Single(Engine.Log.Errors));
    }

    [Fact]
    public void A_refused_post_logs_a_connection_error()
    {
        var got = new Callbacks<string?>();

        Client.PostJsonAsyncEngine(SilentServer.RefusingUrl("/save"), "{}", got.Callback);
        RunFramesUntil(() => got.Called);

        Assert.Null(got.Single);
        // No HTTP reply came at all, hence another kind than the ProtocolError of a reply with an
        // error status.
        Assert.Equal("PostError: ConnectionError", Assert.Single(Engine.Log.Errors));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void A_missing_or_malformed_url_calls_back_once_with_null_without_raising(string? url)
    {
        var get = new Callbacks<string?>();
        var post = new Callbacks<string?>();
        Engine.Frame();
        var calledInFrame = Time.FrameCount;

        Client.GetJsonAsyncEngine(url!, get.Callback);
        Client.PostJsonAsyncEngine(url!, "{}", post.Callback);
        // No frame has run yet, so this catches a bad URL being reported from inside the call,
        // before the caller has got control back.
        Assert.False(get.Called || post.Called);
        RunFramesUntil(() => get.Called && post.Called);
        RunSomeMoreFrames();

        Assert.Null(get.Single);
        Assert.Null(post.Single);
        Assert.True(get.Calls[0].Frame > calledInFrame && post.Calls[0].Frame > calledInFrame);
        // Two requests failed but one entry is expected, the POST's; the GET shows its failure by
        // the null alone.
        Assert.Equal("PostError: ConnectionError", Assert.Single(Engine.Log.Errors));
    }

    [Fact]
    public void A_post_of_no_text_sends_nothing_logs_and_calls_back_with_null()
    {
        using var server = LoopbackHttpServer.Answering(200, "ok");
        var got = new Callbacks<string?>();

        Client.PostJsonAsyncEngine(server.Url("/save"), null!, got.Callback);
        RunFramesUntil(() => got.Called);
        // Gives a request sent by mistake time to reach the server before Seen is checked.
        RunSomeMoreFrames();

        Assert.Null(got.Single);
        Assert.Empty(server.Seen);
        Assert.StartsWith("EXCEPTION: System.ArgumentNullException", Assert.Single(Engine.Log.Errors));
    }

    [Fact]
    public void A_null_callback_still_sends_and_a_failed_post_is_still_logged()
    {
        using var server = LoopbackHttpServer.Answering(404);

        Client.PostJsonAsyncEngine(server.Url("/save"), "{}", null);
        Client.GetJsonAsyncEngine(server.Url("/get"), null);
        // With no callback to watch, the end of both routines is the signal. The condition is
        // tested before the first frame, so it relies on the routines being counted as soon as the
        // calls return.
        RunFramesUntil(() => Engine.Runtime.RunningRoutineCount == 0);

        Assert.Equal(2, server.Seen.Count);
        Assert.Equal("PostError: ProtocolError", Assert.Single(Engine.Log.Errors));
    }

    [Fact]
    public void A_callback_that_raises_ends_its_routine_and_is_not_called_again()
    {
        using var server = LoopbackHttpServer.Answering(200, "fine");
        var calls = 0;

        Client.GetJsonAsyncEngine(server.Url("/g"), _ =>
        {
            // Counted before the throw, so that the failing call itself is included.
            calls++;
            throw new InvalidOperationException("the script broke");
        });
        RunFramesUntil(() => calls > 0);
        RunSomeMoreFrames();

        Assert.Equal(1, calls);
        // The bare exception text, without the "EXCEPTION: " prefix that the post of a null text
        // gets.
        Assert.Equal("System.InvalidOperationException: the script broke", Assert.Single(Engine.Log.Errors));
        Assert.Equal(0, Engine.Runtime.RunningRoutineCount);
    }
}
