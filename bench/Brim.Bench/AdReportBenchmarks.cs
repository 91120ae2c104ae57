using BenchmarkDotNet.Attributes;
using Brim.Engine;
using Brim.Host.Core;
using Brim.Host.Services;

namespace Brim.Bench;

/// <summary>
/// A frame that hands 100 ad reports to the script's state callback through the main-thread queue, as the SDK's
/// callbacks arrive, against a frame that does the same work (the log line and the callback) directly.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AdReportBenchmarks
{
    public const int Reports = 100;

    private EngineHost? _host;
    private GromoreAgent? _agent;
    private int _received;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _ = RunInMainThread.Inst;
        _agent = new GromoreAgent { StateCallback = code => _received += code };
        _host.Warm(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
    }

    [Benchmark(Baseline = true)]
    public void FrameReportingDirectly()
    {
        for (var i = 0; i < Reports; i++)
        {
            EngineLog.Info("<#### Gromore>...expressRewardAd complete");
            _agent!.StateCallback!(7);
        }
        _host!.Runtime.RunFrame();
    }

    [Benchmark]
    public void FrameReportingThroughTheQueue()
    {
        for (var i = 0; i < Reports; i++) _agent!.OnVideoComplete();
        _host!.Runtime.RunFrame();
    }
}
