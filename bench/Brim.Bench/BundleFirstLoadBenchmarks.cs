using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Brim.Engine;
using Brim.Host.Update;

namespace Brim.Bench;

/// <summary>
/// The first load of a text asset out of a bundle of 1,000 assets: a fresh loader each time, so the bundle is
/// opened and its catalog read before the asset is.
/// </summary>
/// <remarks>
/// Each measured call needs a loader that has opened nothing yet, which only a setup before every single call
/// gives: one call per iteration, and more iterations than the short job's three to make up for it.
/// </remarks>
[MemoryDiagnoser]
[Config(typeof(OneCallPerIteration))]
public class BundleFirstLoadBenchmarks
{
    private EngineHost? _host;
    private BrimReleaseAssetBundleManager? _loader;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        BulkBundleSet.Build(Application.DataPath);
    }

    [IterationSetup]
    public void FreshLoader()
    {
        // The engine opens a bundle file only once at a time, so the previous loader's bundle is closed first.
        AssetBundle.UnloadAllAssetBundles(true);
        _loader = new BrimReleaseAssetBundleManager();
        _loader.Init();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        _host?.Dispose();
        _host = null;
    }

    [Benchmark]
    public TextAsset FirstLoadFrom1000AssetBundle() =>
        _loader!.LoadAsset<TextAsset>(BulkBundleSet.SomeAsset) ?? throw new InvalidOperationException("The asset did not load.");

    private sealed class OneCallPerIteration : ManualConfig
    {
        public OneCallPerIteration() => AddJob(Job.ShortRun.WithWarmupCount(5).WithIterationCount(40).WithInvocationCount(1).WithUnrollFactor(1));
    }
}
