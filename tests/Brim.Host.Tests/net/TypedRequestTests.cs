/*
 * Checks the typed Get and Post of BrimHttpNetClient, from the JSON sent to the record decoded.
 * Each test fixes the server's status and body, awaits one call on the shared client, and looks at
 * the result, the request seen and the error log. Failures do not reach the caller as exceptions:
 * they give the type's default value and one logged error, which is why many tests check both.
 */
using System.Text;
using Brim.Host.Net;

namespace Brim.Host.Tests.Net;

/// <summary>Typed GET and POST: JSON replies decoded into records, against a real server on 127.0.0.1.</summary>
public sealed class TypedRequestTests : NetTest
{
    /// <summary>
    /// count is a string although the replies send numbers, so a value keeps its written digits:
    /// 1.50 arrives as "1.50", where a numeric type would not promise the last zero.
    /// </summary>
    public sealed class Reply
    {
        public string? name;
        public string? count;
        public Reply? inner;
    }

    public sealed class Query
    {
        public string? word;
        public int page;
        public Query? next;
    }

    private static BrimHttpNetClient Client => BrimHttpNetClient.Inst;

    [Fact]
    public void A_json_reply_is_decoded_with_numbers_kept_as_written_and_unknown_members_ignored()
    {
        using var server = LoopbackHttpServer.Answering(200, """{"name":"灰林","count":1700000000123,"extra":[1,2],"inner":{"count":1.50}}""");

        var reply = Await(Client.Get<Reply>(server.Url("/r")));

        Assert.Equal("灰林", reply!.name);
        Assert.Equal("1700000000123", reply.count);
        Assert.Equal("1.50", reply.inner!.count);
        Assert.Empty(Engine.Log.Errors);
    }

    [Fact]
    public void An_empty_object_keeps_every_default_and_logs_nothing()
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");

        var reply = Await(Client.Get<Reply>(server.Url("/r")));

        Assert.NotNull(reply);
        Assert.Equal((null, null, null), (reply.name, reply.count, reply.inner));
        Assert.Empty(Engine.Log.Errors);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(204)]
    public void An_empty_reply_gives_null_for_a_record_without_a_log(int status)
    {
        // No body at all counts as a null record, not as broken JSON, so unlike the failures below
        // it leaves the log empty.
        using var server = LoopbackHttpServer.Answering(status);

        Assert.Null(Await(Client.Get<Reply>(server.Url("/r"))));
        Assert.Empty(Engine.Log.Errors);
    }

    [Fact]
    public void An_empty_reply_fails_for_a_type_that_cannot_be_null()
    {
        using var server = LoopbackHttpServer.Answering(200);

        // The same empty reply cannot become a null int, so it is treated as a failure: the result
        // is the default 0, and the logged error is what tells it from a real 0.
        Assert.Equal(0, Await(Client.Get<int>(server.Url("/n"))));
        Assert.Single(Engine.Log.Errors);
    }

    /// <summary>
    /// The first two rows begin with a valid object, so they show that anything after it spoils the
    /// whole reply. The 500 row has a body that would decode, so there the status alone causes the
    /// failure.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"name\":\"a\"} trailing")]
    [InlineData(200, "{\"name\":\"a\"}{\"name\":\"b\"}")]
    [InlineData(200, "<html>not json</html>")]
    [InlineData(200, "[1,2,3]")]
    [InlineData(500, "{\"name\":\"a\"}")]
    public void A_failure_logs_the_url_on_a_second_line_and_gives_the_default(int status, string body)
    {
        using var server = LoopbackHttpServer.Answering(status, body);
        var url = server.Url("/r?x=1");

        Assert.Null(Await(Client.Get<Reply>(url)));

        var error = Assert.Single(Engine.Log.Errors);
        Assert.StartsWith("反序列化网络数据失败: ", error);
        // The URL must close the message with its query intact, here ending in /r?x=1.
        Assert.EndsWith("\n URL: " + url, error);
    }

    [Fact]
    public void A_malformed_url_gives_the_default_with_the_url_logged_unchanged()
    {
        // The text is not a usable address, yet the failure takes the same path as a bad reply:
        // null for the caller and one error in the log.
        Assert.Null(Await(Client.Get<Reply>("no scheme here")));

        Assert.EndsWith("\n URL: no scheme here", Assert.Single(Engine.Log.Errors));
    }

    [Fact]
    public void A_post_sends_the_value_as_compact_json_and_decodes_the_reply()
    {
        using var server = LoopbackHttpServer.Answering(200, """{"name":"found"}""");

        var reply = Await(Client.Post<Query, Reply>(server.Url("/search"), new Query { word = "灰", page = 2 }));

        Assert.Equal("found", reply!.name);
        var seen = Assert.Single(server.Seen);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        // Members appear in declared order, a null member is written out instead of dropped, and
        // the Chinese character travels as UTF-8 and not as an escape.
        Assert.Equal("""{"word":"灰","page":2,"next":null}""", Encoding.UTF8.GetString(seen.Body));
    }

    [Fact]
    public void A_post_of_null_sends_the_json_text_null()
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");

        Assert.NotNull(Await(Client.Post<Query?, Reply>(server.Url("/search"), null)));

        // A null value still makes a request with a four-letter body; it is not sent as an empty
        // one.
        Assert.Equal("null", Encoding.UTF8.GetString(Assert.Single(server.Seen).Body));
    }

    [Fact]
    public void A_value_that_cannot_be_encoded_is_logged_without_a_url_and_sends_nothing()
    {
        using var server = LoopbackHttpServer.Answering(200, "{}");
        var loop = new Query();
        // The object refers to itself, which makes the JSON encoder throw a serialization
        // exception.
        loop.next = loop;

        Assert.Null(Await(Client.Post<Query, Reply>(server.Url("/search"), loop)));

        // Encoding comes before sending, so the server sees no request. The error shares its
        // prefix with the decoding failures but has no URL line.
        Assert.Empty(server.Seen);
        var error = Assert.Single(Engine.Log.Errors);
        Assert.StartsWith("反序列化网络数据失败: Newtonsoft.Json.JsonSerializationException", error);
        Assert.DoesNotContain("URL:", error);
    }

    [Fact]
    public void A_post_answered_with_an_error_status_gives_the_default()
    {
        using var server = LoopbackHttpServer.Answering(404, "{}");

        Assert.Null(Await(Client.Post<Query, Reply>(server.Url("/search"), new Query())));

        // The body {} would decode to a record, so the null result and the logged exception type
        // come from the 404.
        Assert.StartsWith("反序列化网络数据失败: Brim.Engine.HttpPackageException", Assert.Single(Engine.Log.Errors));
    }
}
