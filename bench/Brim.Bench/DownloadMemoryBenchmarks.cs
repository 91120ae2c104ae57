using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Brim.Bench;

/// <summary>
/// The peak resident set of updating one bundle of 4 MB, 64 MB, 512 MB and 1 GB: the whole update from an empty data
/// folder, on the real 60 fps clock as a player runs it, from a loopback resource server in a process of its own.
/// A body that streams to the disk costs the same memory whatever its size, so the ratio should stay near 1.
/// (Unpaced, the polling would run hundreds of thousands of frames while a large body arrives, and what those
/// frames allocate would be measured instead.)
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class DownloadMemoryBenchmarks
{
    private UpdateBenchServer? _server;

    [Params(4, 64, 512, 1024)]
    public int BundleMegabytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _server = new UpdateBenchServer("brim-bench-download-memory-", files: 1, fileBytes: (long)BundleMegabytes << 20);
        PeakResidentSet.Forget(Key);
        PeakResidentSet.Reset();
    }

    [IterationSetup]
    public void EmptyDataFolder() => UpdateRun.EmptyDataFolder(_server!.Root);

    [Benchmark]
    public int UpdateOneBundle()
    {
        var frames = UpdateRun.Run(_server!.Root, fixedDelta: null);
        PeakResidentSet.Save(Key);
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup() => _server?.Dispose();

    private string Key => PeakResidentSetColumn.KeyOf(nameof(DownloadMemoryBenchmarks), nameof(UpdateOneBundle), BundleMegabytes);

    private sealed class Columns : ManualConfig
    {
        public Columns()
        {
            AddJob(Job.ShortRun.WithWarmupCount(1).WithIterationCount(3).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new PeakResidentSetColumn(ratio: false), new PeakResidentSetColumn(ratio: true));
        }
    }
}
