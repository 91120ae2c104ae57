using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Brim.Engine;
using Brim.Host.LuaHost;
using Brim.Host.Net;
using Brim.Lua;

namespace Brim.Bench;

/// <summary>
/// 100 script requests in flight at once. The frame benchmarks measure one frame while 100 requests wait on a
/// server that holds them, on each road, against a frame with none in flight; the round trip sends 100 at once to a
/// server that answers at once and runs frames until every callback has its reply; at the end it reports the
/// longest frame of a typical round trip (the median of each round trip's longest) and the longest of all.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class HttpInFlightBenchmarks
{
    private const int Requests = 100;

    private EngineHost _engine = null!;
    private BenchHttpServer _server = null!;
    private LuaEnvironment _lua = null!;
    private readonly List<TimeSpan> _longestFrames = new();

    [GlobalSetup(Targets = [nameof(IdleFrame), nameof(HundredAtOnceRoundTrip)])]
    public void SetupAnswering() => Start(holdRequests: false);

    [GlobalSetup(Target = nameof(FrameWithHundredPackageRequestsInFlight))]
    public void SetupHeldPackageRequests() => StartHeld("LuaInterface.GetJsonAsync(url, onReply)");

    [GlobalSetup(Target = nameof(FrameWithHundredEngineRequestsInFlight))]
    public void SetupHeldEngineRequests() => StartHeld("LuaInterface.GetJsonAsyncWithEngine(url, onReply)");

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_longestFrames.Count > 0)
        {
            _longestFrames.Sort();
            Console.WriteLine($"// {_longestFrames.Count} round trips of {Requests} requests: longest frame {_longestFrames[^1].TotalMicroseconds:0} us, "
                + $"median of each round trip's longest {_longestFrames[_longestFrames.Count / 2].TotalMicroseconds:0} us");
        }
        _lua.Dispose();
        _server.Dispose();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _engine.Runtime.RunFrame();

    [Benchmark]
    public void FrameWithHundredPackageRequestsInFlight() => _engine.Runtime.RunFrame();

    [Benchmark]
    public void FrameWithHundredEngineRequestsInFlight() => _engine.Runtime.RunFrame();

    [Benchmark(OperationsPerInvoke = Requests)]
    public void HundredAtOnceRoundTrip()
    {
        Run($"replies, failures = 0, 0 for i = 1, {Requests} do LuaInterface.GetJsonAsync(url, onReply) end");
        var frame = new Stopwatch();
        var longest = TimeSpan.Zero;
        while (!Equals(_lua.GetGlobal("replies"), (long)Requests))
        {
            frame.Restart();
            _engine.Runtime.RunFrame();
            if (frame.Elapsed > longest) longest = frame.Elapsed;
        }
        if (!Equals(_lua.GetGlobal("failures"), 0L)) throw new InvalidOperationException("A request of the hundred failed.");
        _longestFrames.Add(longest);
    }

    private void StartHeld(string request)
    {
        Start(holdRequests: true);
        // The five-second limit would end the held requests in the middle of the measurement.
        HttpPackageDefaults.Timeout = TimeSpan.FromHours(1);
        Run($"for i = 1, {Requests} do {request} end");
        while (_server.Received < Requests) _engine.Runtime.RunFrame();
    }

    private void Start(bool holdRequests)
    {
        _engine = new EngineHost();
        _server = new BenchHttpServer(holdRequests);
        _lua = new LuaEnvironment();
        ScriptBindingConfig.Install(_lua);
        _ = BrimHttpNetClient.Inst;
        Run($$"""
            url = '{{_server.Url}}'
            replies, failures = 0, 0
            function onReply(text)
                replies = replies + 1
                if text == nil or #text ~= {{BenchHttpServer.ReplyBytes}} then failures = failures + 1 end
            end
            """);
        _engine.Warm(2);
    }

    private void Run(string code) => _lua.DoChunk(Encoding.UTF8.GetBytes(code), "bench");
}
