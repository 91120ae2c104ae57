/*
 * Checks what a web request reports once an HTTP server answers it: result, code, text, raw bytes,
 * byte count and headers. Each test gives a LoopbackServer a handler that writes the answer on the
 * thread pool, while the test thread sends the request and runs engine frames until it ends. The
 * test methods therefore stay synchronous, and a condition can only come true while frames are
 * being run. Locals are disposed in reverse order, so the request goes before the server it talks
 * to.
 */
using System.Collections;
using System.Text;

namespace Brim.Engine.Tests.Web;

public sealed class HttpAnswerTests : WebRequestTest
{
    [Theory]
    [InlineData(200, WebRequestResult.Success)]
    [InlineData(201, WebRequestResult.Success)]
    [InlineData(404, WebRequestResult.ProtocolError)]
    [InlineData(500, WebRequestResult.ProtocolError)]
    public void A_status_outside_2xx_is_a_protocol_error_and_its_body_stays_readable(int status, WebRequestResult expected)
    {
        // The two Chinese characters make characters and bytes differ: "body of 200 版本" is 14
        // characters but 18 UTF-8 bytes, so a count of characters would fail the DownloadedBytes
        // check.
        var body = $"body of {status} 版本";
        using var server = new LoopbackServer((_, c) => c.RespondAsync(status, body, ("X-Served-By", "loopback")));
        using var request = Send(WebRequest.Get(server.Url("/answer")));

        Assert.Equal(expected, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(body, request.ResponseText);
        Assert.Equal(Encoding.UTF8.GetBytes(body), request.ResponseData);
        Assert.Equal(Encoding.UTF8.GetByteCount(body), request.DownloadedBytes);
        // The server sent the name as X-Served-By, so this also shows that the lookup ignores
        // case.
        Assert.Equal("loopback", request.GetResponseHeader("x-served-by"));
        if (expected == WebRequestResult.Success) Assert.Null(request.Error);
        else Assert.Contains(status.ToString(), request.Error);
    }

    [Fact]
    public void A_leading_byte_order_mark_is_not_part_of_the_text()
    {
        // Three mark bytes plus two braces: the text drops the mark and keeps "{}", while the raw
        // data keeps all 5 bytes.
        using var server = new LoopbackServer((_, c) => c.RespondAsync(200, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']));
        using var request = Send(WebRequest.Get(server.Url("/version.json")));

        Assert.Equal("{}", request.ResponseText);
        Assert.Equal(5, request.ResponseData.Length);
    }

    [Theory]
    [InlineData("{\"name\":\"Bundles/a.bundle\"}")]
    [InlineData("版本信息 ✓")]
    [InlineData("")]
    public void An_upload_made_as_PUT_and_changed_to_POST_arrives_as_POST_with_its_body_and_headers(string json)
    {
        // Echoing the body lets the last assertion cover both directions, upload and download. For
        // the empty row the answer declares a length of 0.
        using var server = new LoopbackServer((r, c) => c.RespondAsync(200, r.Body));
        using var request = WebRequest.Put(server.Url("/post"), json);
        Assert.Equal("PUT", request.Method);
        // Only the verb may change here; the body attached by Put has to survive, which the check
        // on the arrived body proves.
        request.Method = "POST";
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Accept", "application/json");

        Send(request);

        // The server queues a request before it calls the handler, so once the answer is in, the
        // entry is sure to be there.
        var arrived = Assert.Single(server.Received);
        Assert.Equal("POST", arrived.Method);
        Assert.Equal("/post", arrived.Path);
        Assert.Equal("application/json", arrived.Headers["Content-Type"]);
        Assert.Equal("application/json", arrived.Headers["Accept"]);
        Assert.Equal(Encoding.UTF8.GetBytes(json), arrived.Body);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(json, request.ResponseText);
    }

    [Fact]
    public void A_routine_that_yields_the_operation_resumes_once_the_answer_is_in()
    {
        using var server = new LoopbackServer((_, c) => c.RespondAsync(200, "hello"));
        var seen = new List<string>();
        var host = new SceneObject("Fetcher").AddComponent<Host>();

        // The routine moves on only while frames run, so RunUntil drives it. The entry it adds to
        // the list is its last step and serves as the end signal.
        host.StartRoutine(Fetch(server.Url("/hello"), seen));
        RunUntil(() => seen.Count > 0);

        Assert.Equal(["True Success hello"], seen);
    }

    /// <summary>
    /// The request lives in the iterator's own using block and is disposed when the routine ends,
    /// so its state is formatted into a string before that.
    /// </summary>
    private static IEnumerator Fetch(string url, List<string> seen)
    {
        using var request = WebRequest.Get(url);
        yield return request.SendWebRequest();
        seen.Add($"{request.IsDone} {request.Result} {request.ResponseText}");
    }

    [Fact]
    public void A_slow_body_is_counted_as_it_arrives_across_frames()
    {
        const int chunk = 1000;
        // Starts at 0, so the server holds after each of the first two chunks until the test
        // releases it. That makes the counts 1000 and 2000 stable enough to assert.
        var next = new SemaphoreSlim(0);
        using var server = new LoopbackServer(async (_, c) =>
        {
            await c.SendHeadAsync(200, 3 * chunk);
            for (var i = 1; i <= 3; i++)
            {
                await c.SendAsync(Enumerable.Repeat((byte)i, chunk).ToArray());
                // Nothing follows the third chunk, so it needs no wait. The Stopping token frees a
                // waiting handler if an assertion fails and the server is disposed early.
                if (i < 3) await next.WaitAsync(c.Stopping);
            }
        });
        using var request = WebRequest.Get(server.Url("/slow"));
        request.SendWebRequest();

        foreach (var expected in new[] { chunk, 2 * chunk })
        {
            // Waiting for at least the expected count and then asserting equality tells a count
            // that overshoots apart from one that is merely late.
            RunUntil(() => request.DownloadedBytes >= expected);
            Assert.Equal(expected, request.DownloadedBytes);
            Assert.False(request.IsDone);
            Assert.Equal(WebRequestResult.InProgress, request.Result);
            Assert.Equal(200, request.ResponseCode);
            // Bytes are counted while they arrive, but the data stays empty until the whole body
            // is in.
            Assert.Empty(request.ResponseData);
            next.Release();
        }
        RunUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(3 * chunk, request.DownloadedBytes);
        // Each chunk is filled with its own number, so one distinct value per 1000 bytes, in the
        // order 1, 2, 3, shows that nothing was lost, mixed or reordered.
        Assert.Equal([1, 2, 3], request.ResponseData.Chunk(chunk).Select(c => c.Distinct().Single()));
    }
}
