using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Brim.Engine;
using Brim.Host.Core;
using Brim.Host.Update;
using Brim.Testing;

namespace Brim.Bench;

/// <summary>
/// The download of 200 MB in 50 bundles from the loopback resource server: the whole update from an empty data
/// folder (remote check, download with its polling, version file, verification), on the real 60 fps clock as a
/// player runs it and on the unpaced deterministic clock, against <c>curl</c> fetching the same 50 files one after
/// another over one connection.
/// </summary>
[ShortRunJob]
public class DownloadBenchmarks
{
    private string _root = "";
    private ResourceServer? _server;
    private string[] _urls = [];

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("brim-bench-download-").FullName;
        UpdateBenchSet.WriteServer(Path.Combine(_root, "server"));
        UpdateBenchSet.WriteConfig(_root);
        Directory.CreateDirectory(Path.Combine(_root, "packaged"));
        _server = ResourceServer.Start(Path.Combine(_root, "server"));
        HostSettings.Current = new HostSettings { RemoteUrl = _server.BaseUrl };
        _urls = UpdateBenchSet.Names.Select(n => $"{_server.BaseUrl}/{UpdateBenchSet.Game}/Android/{UpdateBenchSet.Version}/{n}").ToArray();
    }

    [IterationSetup]
    public void EmptyDataFolder()
    {
        var data = Path.Combine(_root, "data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        var start = new ProcessStartInfo("curl") { RedirectStandardOutput = true };
        start.ArgumentList.Add("-sSf");
        foreach (var (url, i) in _urls.Select((u, i) => (u, i)))
        {
            start.ArgumentList.Add("-o");
            start.ArgumentList.Add(Path.Combine(_root, "data", $"media{i:D2}"));
            start.ArgumentList.Add(url);
        }
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"curl failed with {process.ExitCode}.");
    }

    [Benchmark]
    public int UpdateAt60Fps() => RunUpdate(fixedDelta: null);

    [Benchmark]
    public int UpdateUnpaced() => RunUpdate(fixedDelta: 1.0 / 60);

    private int RunUpdate(double? fixedDelta)
    {
        using var runtime = EngineRuntime.Start(new EngineSettings
        {
            DataFolder = Path.Combine(_root, "data"),
            PackagedAssetsFolder = Path.Combine(_root, "packaged"),
            ApplicationFolder = _root,
            FixedFrameDelta = fixedDelta,
            Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        });
        var ended = false;
        // Unpaced frames take microseconds, so the bound on a stuck update is real time, not a frame count.
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        Time.TargetFrameRate = 60;
        BrimVersionManager.Inst.StartUpdate("bench", () =>
        {
            ended = true;
            stop.Cancel();
        });
        var frames = runtime.Run(maxFrames: null, stop.Token);
        return ended ? frames : throw new InvalidOperationException("The update did not end.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server?.Dispose();
        HostSettings.Current = new HostSettings();
        Directory.Delete(_root, recursive: true);
    }
}
