/*
 * Drives the script-side GET and POST functions from Lua and checks how their replies come back.
 * Start runs a Lua snippet that sends the request and leaves its results in the global table
 * calls. The test then runs frames until a condition holds, and reads that table through the same
 * script host. Echo answers with the method and the body, so the reply text shows what was sent.
 */
using System.Text;
using Brim.Host.Tests.LuaHost;
using Microsoft.AspNetCore.Http;

namespace Brim.Host.Tests.Net;

/// <summary>The script API's four HTTP calls, from Lua to a server on 127.0.0.1 and back into the script's callback.</summary>
public sealed class ScriptHttpTests : NetTest
{
    private readonly HostScripts _scripts = new();

    public static TheoryData<string> Calls => new()
    {
        "LuaInterface.GetJsonAsync(url, record)",
        "LuaInterface.GetJsonAsyncWithEngine(url, record)",
        "LuaInterface.PostJsonAsync(url, '{\"hero\":\"灰林\"}', record)",
        "LuaInterface.PostJsonAsyncWithEngine(url, '{\"hero\":\"灰林\"}', record)",
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void The_callback_gets_the_reply_text_once_in_a_later_frame_on_the_main_thread(string call)
    {
        using var server = new LoopbackHttpServer(Echo);
        Engine.Frame();

        Start(server.Url("/api"), call);
        RunFramesUntil(() => CallCount() > 0);
        // The wait above ends at the first callback; the extra frames give a wrongly repeated one
        // time to show up in the count.
        RunSomeMoreFrames();

        // Echo puts a space between method and body, so a GET, which has no body, yields "GET "
        // with the space at its end.
        var expected = call.Contains("Post") ? "POST {\"hero\":\"灰林\"}" : "GET ";
        Assert.Equal(new object?[] { 1L, expected, true, true }, _scripts.Run("return #calls, calls[1].text, calls[1].later, calls[1].onMain"));
        Assert.Empty(Engine.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void An_unreachable_server_gives_the_callback_nil_once(string call)
    {
        Engine.Frame();

        Start(SilentServer.RefusingUrl("/api"), call);
        RunFramesUntil(() => CallCount() > 0);
        RunSomeMoreFrames();

        // Each call appends a table, so a nil reply still counts in #calls even though its text
        // field is absent.
        Assert.Equal(new object?[] { 1L, true, true }, _scripts.Run("return #calls, calls[1].text == nil, calls[1].later"));
    }

    [Theory]
    [InlineData("LuaInterface.GetJsonAsync(url, nil)")]
    [InlineData("LuaInterface.GetJsonAsyncWithEngine(url, nil)")]
    [InlineData("LuaInterface.PostJsonAsync(url, '{}', nil)")]
    [InlineData("LuaInterface.PostJsonAsyncWithEngine(url, '{}', nil)")]
    public void A_nil_callback_still_sends_the_request(string call)
    {
        UseEngineContext();
        using var server = new LoopbackHttpServer(Echo);

        Start(server.Url("/api"), call);
        // With no callback to wait for, the request reaching the server is the signal; the later
        // frames let any error from handling the reply reach the log.
        RunFramesUntil(() => !server.Seen.IsEmpty);
        RunSomeMoreFrames();

        Assert.Empty(Engine.Log.Errors);
    }

    [Theory]
    [InlineData("LuaInterface.GetJsonAsync(url, record)")]
    [InlineData("LuaInterface.GetJsonAsyncWithEngine(url, record)")]
    public void A_callback_that_raises_is_called_once_and_its_error_reaches_the_engine_log(string call)
    {
        UseEngineContext();
        using var server = new LoopbackHttpServer(Echo);
        _scripts.Run("function fail() error('the story broke') end");

        // Only the word record is swapped for a function that records first and raises second, so
        // the call is counted although it fails.
        Start(server.Url("/api"), call.Replace("record", "function(text) record(text) fail() end"));
        RunFramesUntil(() => Engine.Log.Errors.Any());
        RunSomeMoreFrames();

        Assert.Equal(1L, CallCount());
        Assert.Contains("the story broke", Assert.Single(Engine.Log.Errors));
    }

    /// <summary>
    /// Lua reads an undefined global as nil, so true means that the name is not exposed to scripts.
    /// </summary>
    [Theory]
    [InlineData("BrimHttpNetClient")]
    [InlineData("BrimNetUtils")]
    [InlineData("PackageHandleMap")]
    [InlineData("NetworkTime")]
    public void The_client_and_the_other_networking_classes_are_out_of_the_scripts_reach(string name) =>
        Assert.Equal(true, _scripts.Eval($"{name} == nil"));

    /// <summary>
    /// With two dollar signs, only doubled braces are filled in and single ones stay Lua tables.
    /// calls is global so that later snippets can read it, while calledIn is captured by record,
    /// which makes later true only in a frame after the call.
    /// </summary>
    private void Start(string url, string call) => _scripts.Run($$"""
        calls = {}
        local calledIn = Time.FrameCount
        function record(text)
            calls[#calls + 1] = { text = text, later = Time.FrameCount > calledIn, onMain = SceneObject('probe') ~= nil }
        end
        local url = '{{url}}'
        {{call}}
        """);

    private long CallCount() => (long)_scripts.Eval("#calls")!;

    private static async Task Echo(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        await LoopbackHttpServer.Answer(context, 200, context.Request.Method + " " + await reader.ReadToEndAsync());
    }

    public override void Dispose()
    {
        _scripts.Dispose();
        base.Dispose();
    }
}
