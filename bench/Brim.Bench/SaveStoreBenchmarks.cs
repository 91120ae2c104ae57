using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Brim.Host.Core;
using Brim.SaveFiles;

namespace Brim.Bench;

/// <summary>
/// One key saved and loaded in a save file of 1,000 keys; the atomic replace every write pays, against writing
/// the same bytes in place; and the key derivation that the per-file key cache spares every call after the first.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveStoreBenchmarks
{
    public const int Keys = 1_000;
    private const string Password = "bench-pass";

    private EngineHost? _host;
    private byte[] _sealed = [];
    private string _writeTarget = "";
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        BrimLocalSave.Init(true, Password, "bench_save");
        var document = string.Join(",", Enumerable.Range(0, Keys).Select(i => $"\"key{i}\":\"value of key {i}\""));
        BrimLocalSave.SaveRawString("{" + document + "}");
        // The first call derives the file's key; what is measured is every call after it.
        if (BrimLocalSave.Load<string>("key500") != "value of key 500") throw new InvalidOperationException("The save file was not set up.");
        _sealed = File.ReadAllBytes(BrimLocalSave.PATH);
        _writeTarget = Path.Combine(Path.GetDirectoryName(BrimLocalSave.PATH)!, "replace_target");
        File.WriteAllBytes(_writeTarget, _sealed);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("OneKeyOf1000")]
    public string? LoadOneKey() => BrimLocalSave.Load<string>("key500");

    [Benchmark]
    [BenchmarkCategory("OneKeyOf1000")]
    public void SaveOneKey() => BrimLocalSave.Save("key500", "value of key 500, saved " + _counter++);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("FileWrite")]
    public void InPlaceWrite() => File.WriteAllBytes(_writeTarget, _sealed);

    [Benchmark]
    [BenchmarkCategory("FileWrite")]
    public void InPlaceWriteFlushedToDisk()
    {
        using var stream = new FileStream(_writeTarget, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(_sealed);
        stream.Flush(flushToDisk: true);
    }

    [Benchmark]
    [BenchmarkCategory("FileWrite")]
    public void AtomicReplace() => AtomicFile.Write(_writeTarget, _sealed);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Key")]
    public byte[] CachedKey() => SaveFileKeys.For(Password, SaveFileCipher.SaltOf(_sealed));

    [Benchmark]
    [BenchmarkCategory("Key")]
    public byte[] DerivedKey() => SaveFileKeys.Derive(Password, SaveFileCipher.SaltOf(_sealed).ToArray());
}
