/*
 * Checks how a time in whole seconds is taken from the replies of three services, with -1 for a
 * request or reply that gives none. The first two theories call the parsers in NetworkTime
 * directly; the other tests go through BrimUtils to a loopback server. Those must put the server's
 * Authority into HostSettings.Current before asking, and NetTest restores the settings and the
 * package defaults when it is disposed. Query turns the callback form into a return value by
 * running frames.
 */
using Brim.Engine;
using Brim.Host.Core;
using Brim.Host.Net;
using Brim.Host.Tests.LuaHost;
using Brim.Testing;

namespace Brim.Host.Tests.Net;

/// <summary>Server time from the three services, each played by a server on 127.0.0.1 named in the host settings.</summary>
public sealed class NetworkTimeTests : NetTest
{
    /// <summary>
    /// The length counts characters, not digits: a leading blank or sign fills one place, so "
    /// 170000000012" passes while the same twelve digits alone are too short, and a trailing line
    /// feed makes fourteen. The milliseconds are divided by 1000 and the rest is dropped, so a
    /// count ending in 999 does not round up. For the narrowed case, 9999999999 less twice
    /// 4294967296 is 1410065407.
    /// </summary>
    [Theory]
    [InlineData("1700000000123", 1700000000)]
    [InlineData("1700000000999", 1700000000)]
    [InlineData(" 170000000012", 170000000)]
    [InlineData("+170000000012", 170000000)]
    [InlineData("-170000000012", -170000000)]
    [InlineData("9999999999999", 1410065407)] // past 2038 the seconds are narrowed to their low 32 bits
    [InlineData("170000000012", -1)]
    [InlineData("17000000001234", -1)]
    [InlineData("1700000000123\n", -1)]
    [InlineData("17000000001x3", -1)]
    [InlineData("1.70000000e12", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void A_millisecond_text_must_be_13_characters_of_a_number(string? text, int seconds) =>
        Assert.Equal(seconds, NetworkTime.SecondsOfMilliseconds(text));

    /// <summary>
    /// There must be exactly one equals sign; the name before it may be empty, and white space
    /// around the number is accepted. Unlike the millisecond form, a number beyond 32 bits is
    /// refused, not narrowed: 4294967296 would become 0 but must give -1.
    /// </summary>
    [Theory]
    [InlineData("var servertime=1700000000", 1700000000)]
    [InlineData("=1700000000", 1700000000)]
    [InlineData("servertime=1700000000\n", 1700000000)]
    [InlineData("t= -12 ", -12)]
    [InlineData("a=b=1700000000", -1)]
    [InlineData("1700000000", -1)]
    [InlineData("t=4294967296", -1)]
    [InlineData("t=", -1)]
    [InlineData("t=soon", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void A_plain_text_reply_must_be_a_name_an_equals_sign_and_32_bit_seconds(string? text, int seconds) =>
        Assert.Equal(seconds, NetworkTime.SecondsOfAssignment(text));

    [Fact]
    public void The_first_json_service_is_asked_for_its_path_and_its_milliseconds_become_seconds()
    {
        using var server = LoopbackHttpServer.Answering(200, """{"api":"mtop.common.getTimestamp","v":"*","data":{"t":"1700000000123"}}""");
        HostSettings.Current = HostSettings.Current with { TaobaoTimeHost = server.Authority };

        Assert.Equal(1700000000, Query(BrimUtils.GetTaobaoTimestamp));

        var seen = Assert.Single(server.Seen);
        // The setting supplies host and port only, so the path and query seen here come from the
        // code under test.
        Assert.Equal(("GET", "/rest/api3.do?api=mtop.common.getTimestamp"), (seen.Method, seen.PathAndQuery));
        Assert.Empty(Engine.Log.Errors);
    }

    /// <summary>
    /// The ten-digit count fails the rule of thirteen characters and gives -1, as does a reply
    /// without the field.
    /// </summary>
    [Theory]
    [InlineData("""{"server_time":1700000000123}""", 1700000000)]
    [InlineData("""{"server_time":"1700000000123"}""", 1700000000)]
    [InlineData("""{"server_time":1700000000}""", -1)]
    [InlineData("""{}""", -1)]
    public void The_second_json_service_takes_its_count_as_a_number_or_a_text(string reply, int seconds)
    {
        using var server = LoopbackHttpServer.Answering(200, reply);
        HostSettings.Current = HostSettings.Current with { PinduoduoTimeHost = server.Authority };

        Assert.Equal(seconds, Query(BrimUtils.GetPinduoduoTimestamp));

        Assert.Equal("/api/server/_stm", Assert.Single(server.Seen).PathAndQuery);
        // Holds for the -1 cases too: the request and its decoding succeeded and only the value
        // was unusable, which is not logged.
        Assert.Empty(Engine.Log.Errors);
    }

    /// <summary>
    /// The 500 reply carries a valid time, so -1 shows that the status overrules the body. The
    /// second case has a good status and fails in decoding.
    /// </summary>
    [Theory]
    [InlineData(500, """{"data":{"t":"1700000000123"}}""")]
    [InlineData(200, "<html>maintenance</html>")]
    public void A_failed_or_undecodable_request_gives_minus_one_logged_by_the_client(int status, string reply)
    {
        using var server = LoopbackHttpServer.Answering(status, reply);
        HostSettings.Current = HostSettings.Current with { TaobaoTimeHost = server.Authority };

        Assert.Equal(-1, Query(BrimUtils.GetTaobaoTimestamp));

        Assert.EndsWith($"\n URL: http://{server.Authority}/rest/api3.do?api=mtop.common.getTimestamp", Assert.Single(Engine.Log.Errors));
    }

    [Fact]
    public void The_plain_text_service_is_reached_over_https_with_the_trusted_test_certificate()
    {
        // Declared before the server, so it is disposed after it and stays usable while the server
        // runs.
        using var certificate = TestCertificates.SelfSignedLoopback();
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Answer(c, 200, "var servertime=1700000000"), certificate);
        HostSettings.Current = HostSettings.Current with { XiaomiTimeHost = server.Authority };
        // A self-signed certificate is not accepted by default, so the query depends on this
        // process-wide setting.
        HttpPackageDefaults.TrustedCertificate = certificate;

        Assert.Equal(1700000000, Query(BrimUtils.GetXiaomiTimestamp));

        Assert.Equal("/gettimestamp", Assert.Single(server.Seen).PathAndQuery);
        Assert.Empty(Engine.Log.Errors);
    }

    [Fact]
    public void An_untrusted_certificate_fails_the_https_query()
    {
        using var certificate = TestCertificates.SelfSignedLoopback();
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Answer(c, 200, "var servertime=1700000000"), certificate);
        HostSettings.Current = HostSettings.Current with { XiaomiTimeHost = server.Authority };
        // Set explicitly, so that the outcome does not hang on a value already in place.
        HttpPackageDefaults.TrustedCertificate = null;

        Assert.Equal(-1, Query(BrimUtils.GetXiaomiTimestamp));

        // The TLS handshake fails before an HTTP request is sent, so the server records nothing,
        // although it would have answered with a valid time.
        Assert.Empty(server.Seen);
        Assert.StartsWith("反序列化网络数据失败: Brim.Engine.HttpPackageException: HTTP request failed (Connection)", Assert.Single(Engine.Log.Errors));
    }

    [Fact]
    public void Scripts_ask_through_the_utilities_and_get_the_seconds_in_a_later_frame()
    {
        using var server = LoopbackHttpServer.Answering(200, """{"server_time":1700000000123}""");
        HostSettings.Current = HostSettings.Current with { PinduoduoTimeHost = server.Authority };
        using var scripts = new HostScripts();
        Engine.Frame();

        // Each call is stored as a pair of time and frame number in script globals, which the
        // later Eval and Run read back.
        scripts.Run("calls = {} BrimUtils.GetPinduoduoTimestamp(function(t) calls[#calls + 1] = { t, Time.FrameCount } end) calledIn = Time.FrameCount");
        // The pattern matches only a long above zero, so a result of another type counts as not
        // called yet.
        RunFramesUntil(() => scripts.Eval("#calls") is > 0L);
        RunSomeMoreFrames();

        Assert.Equal(new object?[] { 1L, 1700000000L, true }, scripts.Run("return #calls, calls[1][1], calls[1][2] > calledIn"));
    }

    [Fact]
    public void A_null_callback_still_makes_the_request()
    {
        // Makes the empty log at the end meaningful: under the test runner's own context an
        // escaping error would not be logged.
        UseEngineContext();
        using var server = LoopbackHttpServer.Answering(200, """{"server_time":1700000000123}""");
        HostSettings.Current = HostSettings.Current with { PinduoduoTimeHost = server.Authority };

        BrimUtils.GetPinduoduoTimestamp(null);
        // The server records a request before it answers, so the further frames are there to let
        // the reply be handled.
        RunFramesUntil(() => !server.Seen.IsEmpty);
        RunSomeMoreFrames();

        Assert.Empty(Engine.Log.Errors);
    }

    /// <summary>
    /// Asks through a callback and returns the one value it got, -1 included. The extra frames let
    /// a second callback arrive, on which Single would fail.
    /// </summary>
    private int Query(Action<Action<int>?> ask)
    {
        var got = new Callbacks<int>();
        ask(got.Callback);
        RunFramesUntil(() => got.Called);
        RunSomeMoreFrames();
        return got.Single;
    }
}
