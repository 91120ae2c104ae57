using Brim.Bundler;
using Brim.Testing;

namespace Brim.Engine.Tests;

/// <summary>
/// A running engine with the sample content built, by the bundler, into the data folder's "Bundles" folder (the
/// Android set). Bundles are process-wide, so every test starts and ends with none loaded.
/// </summary>
public abstract class BundleTest : EngineTest, IDisposable
{
    private readonly IAssetResolver? _resolverBefore = DocumentAssets.Resolver;

    protected BundleTest()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        Sample = SampleContent.Create(Path.Combine(Settings.DataFolder, "source"));
        Bundler.Bundler.Build(new BuildRequest(Sample.ContentFolder, Sample.BuildFile) { PackagedFolder = Settings.DataFolder, Platform = "Android" });
    }

    protected SampleContent Sample { get; }

    protected string BundleFolder => Path.Combine(Settings.DataFolder, "Bundles");

    protected string BundlePath(string name) => Path.Combine(BundleFolder, name);

    /// <summary>Opens a bundle of the sample set; failing to is a test failure.</summary>
    protected AssetBundle Open(string name) => AssetBundle.LoadFromFile(BundlePath(name)) ?? throw new InvalidOperationException($"The bundle '{name}' did not load.");

    protected IEnumerable<string> Errors => LoggedAs(LogType.Error).Select(e => e.Message);

    // Re-implemented so the bundles and the document resolver this test touched are put back before the engine goes.
    void IDisposable.Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        DocumentAssets.Resolver = _resolverBefore;
        Dispose();
        GC.SuppressFinalize(this);
    }
}
