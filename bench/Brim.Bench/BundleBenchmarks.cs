using BenchmarkDotNet.Attributes;
using Brim.Engine;
using Brim.Host.Update;

namespace Brim.Bench;

/// <summary>
/// The bundle loader over a set built by the bundler: its start (the manifest and an index of 10,000 lines read
/// and parsed), and a text asset of a 1,000-asset bundle handed out again from the asset cache.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BundleBenchmarks
{
    private EngineHost? _host;
    private BrimReleaseAssetBundleManager? _loader;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        BulkBundleSet.Build(Application.DataPath);
        _loader = new BrimReleaseAssetBundleManager();
        _loader.Init();
        if (_loader.LoadAsset<TextAsset>(BulkBundleSet.SomeAsset) is null) throw new InvalidOperationException("The bundle set was not built.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        _host?.Dispose();
        _host = null;
    }

    [Benchmark]
    public BrimReleaseAssetBundleManager InitWithIndexOf10000Lines()
    {
        var loader = new BrimReleaseAssetBundleManager();
        loader.Init();
        return loader;
    }

    [Benchmark]
    public TextAsset? CachedLoadFrom1000AssetBundle() => _loader!.LoadAsset<TextAsset>(BulkBundleSet.SomeAsset);
}
