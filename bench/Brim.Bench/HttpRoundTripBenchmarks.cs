using System.Text;
using BenchmarkDotNet.Attributes;
using Brim.Engine;
using Brim.Host.LuaHost;
using Brim.Lua;

namespace Brim.Bench;

/// <summary>
/// One 1 KB GET from 127.0.0.1, sequentially: a bare <see cref="HttpClient.GetStringAsync(string)"/> (the floor),
/// the same with the connection closed after each request (as the host's client does, keep-alive being off), and a
/// script's call of the script API's GET, from the Lua call to the Lua callback, on both roads, and once more on
/// the package road with keep-alive switched back on, which leaves only the host's own overhead beside the floor.
/// The script runs frames back to back until its callback has run; in the player, frames are paced, which adds up
/// to one frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class HttpRoundTripBenchmarks
{
    private EngineHost _engine = null!;
    private BenchHttpServer _server = null!;
    private HttpClient _bare = null!;
    private LuaEnvironment _lua = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new EngineHost();
        _server = new BenchHttpServer();
        _bare = new HttpClient();
        _lua = new LuaEnvironment();
        ScriptBindingConfig.Install(_lua);
        Run($$"""
            url = '{{_server.Url}}'
            function onReply(text) replyLength = text and #text or -1 end
            function viaPackage() replyLength = nil LuaInterface.GetJsonAsync(url, onReply) end
            function viaEngine() replyLength = nil LuaInterface.GetJsonAsyncWithEngine(url, onReply) end
            """);
        _engine.Warm(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua.Dispose();
        _bare.Dispose();
        _server.Dispose();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int BareGetString() => _bare.GetStringAsync(_server.Url).GetAwaiter().GetResult().Length;

    [Benchmark]
    public int BareGetStringConnectionClose()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.Url);
        request.Headers.ConnectionClose = true;
        using var response = _bare.Send(request);
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult().Length;
    }

    [Benchmark]
    public long ScriptGetJsonAsync()
    {
        HttpPackageDefaults.KeepAlive = false;
        return RoundTrip("viaPackage()");
    }

    [Benchmark]
    public long ScriptGetJsonAsyncKeptAlive()
    {
        HttpPackageDefaults.KeepAlive = true;
        return RoundTrip("viaPackage()");
    }

    [Benchmark]
    public long ScriptGetJsonAsyncWithEngine() => RoundTrip("viaEngine()");

    private long RoundTrip(string start)
    {
        Run(start);
        object? length;
        while ((length = _lua.GetGlobal("replyLength")) is null) _engine.Runtime.RunFrame();
        if (length is not long bytes || bytes != BenchHttpServer.ReplyBytes)
            throw new InvalidOperationException($"The script got {length} instead of a {BenchHttpServer.ReplyBytes}-byte reply.");
        return bytes;
    }

    private void Run(string code) => _lua.DoChunk(Encoding.UTF8.GetBytes(code), "bench");
}
