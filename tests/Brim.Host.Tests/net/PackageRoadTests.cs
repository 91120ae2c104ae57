/*
 * Follows the client's text, JSON, POST and image requests over the HTTP package, from the call to
 * the callback, the log and what the server received. Callback forms are watched by running frames
 * until a recorder is called, task forms through Await, which runs frames until the task is
 * complete. On this road a failed GET is logged just like a failed POST, and null is what the
 * caller gets. Tests whose callback raises or is missing call UseEngineContext first, because the
 * engine's log is then their only witness. Making the client changes process-wide package
 * defaults, which NetTest puts back.
 */
using System.Text;
using Brim.Engine;
using Brim.Host.Net;
using Brim.Testing;

namespace Brim.Host.Tests.Net;

/// <summary>The HTTP package road's untyped operations, against real servers on 127.0.0.1.</summary>
public sealed class PackageRoadTests : NetTest
{
    private static BrimHttpNetClient Client => BrimHttpNetClient.Inst;

    /// <summary>
    /// The first body is not valid JSON, so it shows that GetJsonAsync hands the text over without
    /// parsing it. A 304 counts as a success here, and an empty reply arrives as an empty string,
    /// not as null.
    /// </summary>
    [Theory]
    [InlineData(200, "灰林 {not json")]
    [InlineData(204, "")]
    [InlineData(304, "")]
    public void A_success_calls_back_once_with_the_reply_text_in_a_later_frame_on_the_main_thread(int status, string body)
    {
        using var server = LoopbackHttpServer.Answering(status, body);
        var got = new Callbacks<string?>();
        Engine.Frame();
        var calledInFrame = Time.FrameCount;

        Client.GetJsonAsync(server.Url("/reply"), got.Callback);
        // No frame has run since the call, so a callback seen here could only have come from
        // inside it.
        Assert.False(got.Called);
        RunFramesUntil(() => got.Called);
        RunSomeMoreFrames();

        Assert.Equal(body, got.Single);
        Assert.True(got.Calls[0].Frame > calledInFrame);
        Assert.Equal(Engine.Runtime.MainThreadId, got.Calls[0].Thread);
        Assert.Empty(Engine.Log.Errors);
        var seen = Assert.Single(server.Seen);
        Assert.Equal(("GET", "/reply"), (seen.Method, seen.PathAndQuery));
    }

    [Fact]
    public void Text_and_json_gets_hand_over_the_same_text()
    {
        using var server = LoopbackHttpServer.Answering(200, "plain words");
        var json = new Callbacks<string?>();
        var text = new Callbacks<string?>();

        Client.GetJsonAsync(server.Url("/a"), json.Callback);
        Client.GetTextAsync(server.Url("/b"), text.Callback);
        RunFramesUntil(() => json.Called && text.Called);

        Assert.Equal("plain words", json.Single);
        Assert.Equal("plain words", text.Single);
    }

    [Fact]
    public void Requests_in_flight_together_each_get_their_own_reply_once()
    {
        // Echoes the path, so that each reply names the request it belongs to.
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Answer(c, 200, c.Request.Path));
        var got = Enumerable.Range(0, 30).Select(_ => new Callbacks<string?>()).ToArray();

        for (var i = 0; i < got.Length; i++) Client.GetJsonAsync(server.Url($"/r/{i}"), got[i].Callback);
        RunFramesUntil(() => got.All(g => g.Called));
        RunSomeMoreFrames();

        // Compared in the order the requests were started, whatever order the replies came in.
        // Single also fails if one recorder got two replies, for instance its own and another's.
        Assert.Equal(Enumerable.Range(0, got.Length).Select(i => $"/r/{i}"), got.Select(g => g.Single));
    }

    [Fact]
    public void An_error_status_logs_the_failure_and_calls_back_once_with_null()
    {
        using var server = LoopbackHttpServer.Answering(404, "no such page");
        var got = new Callbacks<string?>();

        Client.GetJsonAsync(server.Url("/missing"), got.Callback);
        RunFramesUntil(() => got.Called);
        RunSomeMoreFrames();

        Assert.Null(got.Single);
        var error = Assert.Single(Engine.Log.Errors);
        Assert.StartsWith("EXCEPTION: Brim.Engine.HttpPackageException:", error);
        // The callback gets just null, so the log is where the status can be found.
        Assert.Contains("404", error);
    }

    [Fact]
    public void A_refused_connection_calls_back_once_with_null()
    {
        var got = new Callbacks<string?>();

        Client.GetJsonAsync(SilentServer.RefusingUrl("/x"), got.Callback);
        RunFramesUntil(() => got.Called);
        RunSomeMoreFrames();

        // A failure without any HTTP reply ends like an error status does: one null and one log
        // entry.
        Assert.Null(got.Single);
        Assert.StartsWith("EXCEPTION: ", Assert.Single(Engine.Log.Errors));
    }

    /// <summary>
    /// Each row names the operation and the URL; a road other than "get" is run as a POST. The ftp
    /// address is well formed and differs only in its scheme, so a check of the form alone would
    /// let it through.
    /// </summary>
    public static TheoryData<string, string?> BadUrls => new()
    {
        { "get", null },
        { "get", "not a url" },
        { "get", "ftp://127.0.0.1/file" },
        { "post", null },
        { "post", "not a url" },
        { "post", "/relative/path" },
    };

    /// <summary>The POST is mended here: it too calls back once instead of never.</summary>
    [Theory]
    [MemberData(nameof(BadUrls))]
    public void A_missing_or_malformed_url_is_logged_and_calls_back_once_with_null_without_raising(string road, string? url)
    {
        var got = new Callbacks<string?>();
        Engine.Frame();
        var calledInFrame = Time.FrameCount;

        if (road == "get") Client.GetJsonAsync(url!, got.Callback);
        else Client.PostJsonAsync(url!, "{}", got.Callback);
        // Even a null URL, which can be turned down without any network, must not be reported
        // before the call returns.
        Assert.False(got.Called);
        RunFramesUntil(() => got.Called);
        RunSomeMoreFrames();

        Assert.Null(got.Single);
        Assert.True(got.Calls[0].Frame > calledInFrame);
        Assert.StartsWith("EXCEPTION: ", Assert.Single(Engine.Log.Errors));
    }

    [Fact]
    public void A_post_sends_the_json_text_as_utf8_with_only_the_content_type_added()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Answer(c, 200, "ok"));
        var got = new Callbacks<string?>();
        const string json = """{"name":"灰林","n":1}""";

        Client.PostJsonAsync(server.Url("/save?slot=2"), json, got.Callback);
        RunFramesUntil(() => got.Called);

        Assert.Equal("ok", got.Single);
        var seen = Assert.Single(server.Seen);
        // The query string has to survive on a POST too, separate from the body.
        Assert.Equal(("POST", "/save?slot=2"), (seen.Method, seen.PathAndQuery));
        Assert.Equal(Encoding.UTF8.GetBytes(json), seen.Body);
        // The whole value is compared, so a charset parameter added by the HTTP library's text
        // content would fail here.
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        // What the connection itself needs, and nothing the client adds besides the content type.
        Assert.Equal(["Connection", "Content-Length", "Content-Type", "Host"], seen.Headers.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_post_of_no_text_sends_nothing_and_calls_back_with_null()
    {
        using var server = LoopbackHttpServer.Answering(200, "ok");
        var got = new Callbacks<string?>();

        Client.PostJsonAsync(server.Url("/save"), null!, got.Callback);
        RunFramesUntil(() => got.Called);
        // Leaves time for a wrongly sent request to arrive, without which the empty Seen would
        // prove little.
        RunSomeMoreFrames();

        Assert.Null(got.Single);
        Assert.Empty(server.Seen);
        Assert.StartsWith("EXCEPTION: System.ArgumentNullException", Assert.Single(Engine.Log.Errors));
    }

    [Fact]
    public void A_failure_is_described_without_the_request_s_body_or_headers()
    {
        using var server = LoopbackHttpServer.Answering(500, "server trouble");
        var got = new Callbacks<string?>();

        // The marked text occurs only in the request body and the server answers with other words,
        // so finding it in the log would mean that the body had leaked.
        Client.PostJsonAsync(server.Url("/save"), """{"password":"hunter2-secret"}""", got.Callback);
        RunFramesUntil(() => got.Called);

        var error = Assert.Single(Engine.Log.Errors);
        Assert.DoesNotContain("hunter2-secret", error);
        // The value of the content type stands in for the headers, being the one header the client
        // adds itself.
        Assert.DoesNotContain("application/json", error);
    }

    [Fact]
    public void A_callback_that_raises_is_not_called_again_and_its_error_is_logged_as_unhandled()
    {
        // Without this the callback's error would stay with the test runner's context, and the
        // wait for a log entry would run into its time limit.
        UseEngineContext();
        using var server = LoopbackHttpServer.Answering(200, "fine");
        var calls = 0;

        Client.GetJsonAsync(server.Url("/ok"), _ =>
        {
            calls++;
            throw new InvalidOperationException("the script broke");
        });
        // Waits for the log and not for the counter, which rises before the exception has left the
        // callback.
        RunFramesUntil(() => Engine.Log.Errors.Any());
        RunSomeMoreFrames();

        Assert.Equal(1, calls);
        // Selects both kinds, so a second entry of either kind would fail the test. A failed
        // request logged by the client starts with "EXCEPTION: "; this entry must have the
        // Exception type and the bare text.
        var logged = Assert.Single(Engine.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        Assert.Equal(LogType.Exception, logged.Type);
        Assert.Equal("System.InvalidOperationException: the script broke", logged.Message);
    }

    [Fact]
    public void A_null_callback_still_sends_the_request_and_logs_its_failure()
    {
        UseEngineContext();
        using var server = LoopbackHttpServer.Answering(503, "");

        Client.PostJsonAsync(server.Url("/drop"), "{}", null);
        // The log entry is the only sign that the request has ended. It follows the server's
        // reply, so the request is already in Seen by then.
        RunFramesUntil(() => Engine.Log.Errors.Any());

        Assert.Single(server.Seen);
        Assert.StartsWith("EXCEPTION: ", Assert.Single(Engine.Log.Errors));
    }

    [Fact]
    public void Get_text_resolves_to_the_text_or_to_null_with_its_own_message()
    {
        using var server = LoopbackHttpServer.Answering(200, "the text");

        Assert.Equal("the text", Await(Client.GetText(server.Url("/t"))));
        // The task does not raise on failure but resolves to null, so a caller must check the
        // result.
        Assert.Null(Await(Client.GetText(SilentServer.RefusingUrl("/t"))));

        // The task form logs under its own opening words, not the "EXCEPTION: " of the callback
        // forms. The single entry also shows that the successful call logged nothing.
        Assert.StartsWith("反序列化网络数据失败: Brim.Engine.HttpPackageException", Assert.Single(Engine.Log.Errors));
    }

    [Fact]
    public void An_image_download_resolves_to_a_texture_or_to_null_after_a_logged_failure()
    {
        var png = TestImages.PngHeader(width: 4, height: 3);
        // Paths other than /icon.png get a status of 200 with plain text, so the second download
        // fails over its content and not over its status.
        using var server = new LoopbackHttpServer(c => c.Request.Path == "/icon.png"
            ? c.Response.Body.WriteAsync(png).AsTask()
            : LoopbackHttpServer.Answer(c, 200, "not an image"));
        var got = new Callbacks<Texture?>();

        var texture = Await(Client.DownloadImage(server.Url("/icon.png")));
        Client.DownloadImageAsync(server.Url("/page.html"), got.Callback);
        RunFramesUntil(() => got.Called);
        RunSomeMoreFrames();

        Assert.Equal((4, 3, TextureFileFormat.Png), (texture!.Width, texture.Height, texture.Format));
        Assert.Null(got.Single);
        Assert.StartsWith("EXCEPTION: Brim.Engine.HttpPackageException", Assert.Single(Engine.Log.Errors));
    }

    /// <summary>
    /// Making the client sets the package's defaults, so even a request made before the boot has set them gets
    /// the five-second limit and a connection that is not kept alive. The one slow test: it waits out the limit.
    /// </summary>
    [Fact]
    public void A_server_that_never_answers_fails_after_the_clients_five_second_limit()
    {
        // These values are there to be overwritten and must be set before Client is read, since
        // making the client puts its own in place. If ten minutes stayed in force, RunFramesUntil
        // would give up after 30 seconds and fail the test.
        HttpPackageDefaults.Timeout = TimeSpan.FromMinutes(10);
        HttpPackageDefaults.KeepAlive = true;
        using var server = new SilentServer();
        var got = new Callbacks<string?>();

        Client.GetJsonAsync(server.Url("/hang"), got.Callback);
        RunFramesUntil(() => got.Called);

        Assert.Equal((TimeSpan.FromSeconds(5), false), (HttpPackageDefaults.Timeout, HttpPackageDefaults.KeepAlive));
        Assert.Null(got.Single);
        // The connection was accepted, so the failure comes from waiting for a reply and not from
        // a refusal.
        Assert.Equal(1, server.Accepted);
        var error = Assert.Single(Engine.Log.Errors);
        Assert.StartsWith("EXCEPTION: Brim.Engine.HttpPackageException: HTTP request failed (TimedOut)", error);
    }

    [Fact]
    public void Requests_are_not_kept_alive()
    {
        using var server = LoopbackHttpServer.Answering(200, "one");

        Assert.Equal("one", Await(Client.GetText(server.Url("/1"))));

        // The server sees the setting as this header, which tells it to close the connection after
        // its reply.
        Assert.Equal("close", Assert.Single(server.Seen).Headers["Connection"]);
    }
}
