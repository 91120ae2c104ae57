using Brim.Bundler;
using Brim.Engine;
using Brim.Host.Update;
using Brim.Testing;

namespace Brim.Host.Tests.Update;

/// <summary>
/// A fresh engine whose data folder holds the sample content, built by the bundler into "Bundles" for the
/// platform's set, plus a template without components. Bundles are process-wide, so none stay loaded across tests.
/// </summary>
public abstract class BundleSetTest : HostTest
{
    public const string PlainTemplate = "prefabs/Plain.template.json";

    private readonly string _manifestBundle;

    protected BundleSetTest() : this(RuntimePlatform.Android, "Android") { }

    protected BundleSetTest(RuntimePlatform platform, string manifestBundle) : base(s => s with { Platform = platform })
    {
        _manifestBundle = manifestBundle;
        AssetBundle.UnloadAllAssetBundles(true);
        Sample = SampleContent.Create(Path.Combine(Engine.Root, "source"));
        Sample.Write(PlainTemplate, """{"format":1,"roots":[{"name":"Plain"}]}""");
        Build();
    }

    protected SampleContent Sample { get; }

    protected string BundleFolder => Path.Combine(Engine.DataFolder, "Bundles");

    protected string BundlePath(string name) => Path.Combine(BundleFolder, name);

    /// <summary>Builds the sample content as it now stands, replacing the whole bundle folder.</summary>
    protected void Build() =>
        Bundler.Bundler.Build(new BuildRequest(Sample.ContentFolder, Sample.BuildFile) { PackagedFolder = Engine.DataFolder, Platform = _manifestBundle });

    protected void WriteIndex(string text) => HandMadeBundle.Write(BundlePath("index"), new HandMadeBundle.Asset("index", "text", text));

    protected void WriteManifest(string json) =>
        HandMadeBundle.Write(BundlePath(_manifestBundle), new HandMadeBundle.Asset("AssetBundleManifest", "manifest", json));

    /// <summary>Leaves a file under the bundle's name that is no bundle, so opening it fails.</summary>
    protected void Break(string bundle) => File.WriteAllText(BundlePath(bundle), "not a bundle");

    protected static BrimReleaseAssetBundleManager StartLoader()
    {
        var loader = new BrimReleaseAssetBundleManager();
        loader.Init();
        return loader;
    }

    /// <summary>A position in the log; <see cref="LoaderLines"/> reads from there.</summary>
    protected int Mark() => Engine.Log.Entries.Count;

    /// <summary>
    /// The loader's own log lines since <paramref name="mark"/>, each as "info: ..." or "error: ...". The engine's
    /// lines about why a bundle or asset failed (they begin with "AssetBundle") are its own business and left out.
    /// </summary>
    protected string[] LoaderLines(int mark = 0) =>
        Engine.Log.Entries.Skip(mark)
            .Where(e => !e.Message.StartsWith("AssetBundle", StringComparison.Ordinal))
            .Select(e => $"{Level(e.Type)}: {e.Message}")
            .ToArray();

    /// <summary>Expected lines with "{bundles}" standing for the bundle folder and "{data}" for the data folder.</summary>
    protected string[] Lines(params string[] lines) =>
        lines.Select(l => l.Replace("{bundles}", BundleFolder, StringComparison.Ordinal).Replace("{data}", Engine.DataFolder, StringComparison.Ordinal)).ToArray();

    /// <summary>The line logged before a bundle of that name is opened.</summary>
    protected static string Opening(string bundle) => $"info: >>>> 加载Bundle: {{bundles}}/{bundle}";

    /// <summary>What the loader logs at creation over an intact set.</summary>
    protected string[] InitLines => Lines(Opening(_manifestBundle), Opening("index"), "info: Bundle Index 初始化完成");

    public override void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    private static string Level(LogType type) => type switch
    {
        LogType.Log => "info",
        LogType.Error => "error",
        _ => type.ToString(),
    };
}
