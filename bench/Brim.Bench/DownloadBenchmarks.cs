using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Brim.Bench;

/// <summary>
/// The download of 200 MB in 50 bundles from a loopback resource server in a process of its own: the whole update
/// from an empty data folder (remote check, download with its polling, version file, verification), on the real
/// 60 fps clock as a player runs it and on the unpaced deterministic clock, against <c>curl</c> fetching the same
/// 50 files one after another over one connection. The paced update is also set against its polling floor, and
/// each update's peak resident set is shown.
/// </summary>
[Config(typeof(Columns))]
public class DownloadBenchmarks
{
    private UpdateBenchServer? _server;
    private string[] _urls = [];

    private string Root => _server!.Root;

    [GlobalSetup(Target = nameof(Curl))]
    public void Setup()
    {
        _server = new UpdateBenchServer("brim-bench-download-");
        _urls = UpdateBenchSet.Names.Select(n => $"{_server.BaseUrl}/{UpdateBenchSet.Game}/Android/{UpdateBenchSet.Version}/{n}").ToArray();
    }

    // Each benchmark runs in a process of its own: each forgets only its own earlier peak.
    [GlobalSetup(Target = nameof(UpdateAt60Fps))]
    public void SetupPaced() => SetupMeasured(nameof(UpdateAt60Fps));

    [GlobalSetup(Target = nameof(UpdateUnpaced))]
    public void SetupUnpaced() => SetupMeasured(nameof(UpdateUnpaced));

    [IterationSetup]
    public void EmptyDataFolder() => UpdateRun.EmptyDataFolder(Root);

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        var start = new ProcessStartInfo("curl") { RedirectStandardOutput = true };
        start.ArgumentList.Add("-sSf");
        foreach (var (url, i) in _urls.Select((u, i) => (u, i)))
        {
            start.ArgumentList.Add("-o");
            start.ArgumentList.Add(Path.Combine(Root, "data", $"media{i:D2}"));
            start.ArgumentList.Add(url);
        }
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"curl failed with {process.ExitCode}.");
    }

    [Benchmark]
    public int UpdateAt60Fps() => Measured(nameof(UpdateAt60Fps), UpdateRun.Run(Root, fixedDelta: null));

    [Benchmark]
    public int UpdateUnpaced() => Measured(nameof(UpdateUnpaced), UpdateRun.Run(Root, fixedDelta: 1.0 / 60));

    [GlobalCleanup]
    public void Cleanup() => _server?.Dispose();

    private static string Key(string method) => PeakResidentSetColumn.KeyOf(nameof(DownloadBenchmarks), method);

    private void SetupMeasured(string method)
    {
        Setup();
        PeakResidentSet.Forget(Key(method));
        PeakResidentSet.Reset();
    }

    private static int Measured(string method, int frames)
    {
        PeakResidentSet.Save(Key(method));
        return frames;
    }

    private sealed class Columns : ManualConfig
    {
        public Columns()
        {
            AddJob(Job.ShortRun);
            AddColumn(new PollingFloorColumn(nameof(UpdateAt60Fps), UpdateBenchSet.Files), new PeakResidentSetColumn(ratio: false));
        }
    }
}
