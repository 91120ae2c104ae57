using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Host.Update;

/// <summary>
/// The resource agent over the asset bundles in the writable data folder's "Bundles" folder. It reads the
/// dependency manifest and the bundle index once, then loads assets on demand: dependencies first, then the
/// asset's own bundle, then the asset, keeping bundles and assets cached for the whole process.
/// </summary>
public class BrimReleaseAssetBundleManager : IBrimResAgent
{
    public const string INDEX_FILE = "index";

    private const string LuaAssetPath = "LuaScripts/{0}";

    private readonly HashedMap<EngineObject> _resources = new();
    private readonly HashedMap<AssetBundle> _bundles = new();
    private readonly HashedMap<string> _bundles_index = new();
    private AssetBundleManifest? _manifest;

    /// <summary>What one load needs: the asset, the bundle that holds it, and that bundle's dependencies.</summary>
    public sealed record AssetLoadInfo(string assetPath, string mainBundle, string[] dependencies);

    public void Init()
    {
        InitAndLoadManifestFile();
        InitAndLoadIndexFile();
    }

    public T? LoadAsset<T>(string path) where T : EngineObject
    {
        var loaded = Load<T>(path);
        if (loaded is null) return null;
        if (loaded is T asset) return asset;
        EngineLog.Error($"资源转换失败: {path}");
        return null;
    }

    public byte[]? LoadLuaCode(string path) => LoadAsset<TextAsset>(string.Format(LuaAssetPath, path))?.Bytes;

    private void InitAndLoadManifestFile()
    {
        var bundle = LoadBundleSync(Application.Platform == RuntimePlatform.iOS ? "iOS" : "Android");
        if (bundle is null) return;
        _manifest = bundle.LoadAsset<AssetBundleManifest>(BundleFormat.ManifestAssetPath);
        bundle.Unload(unloadAllLoadedObjects: false);
    }

    private void InitAndLoadIndexFile()
    {
        _bundles_index.Clear();
        var bundle = LoadBundleSync(INDEX_FILE);
        var index = bundle?.LoadAsset<TextAsset>(INDEX_FILE);
        if (index is null)
        {
            EngineLog.Error("Index 文件加载失败！");
            return;
        }
        try
        {
            ReadIndex(index.Text);
        }
        catch (Exception e) when (e is OutOfMemoryException or ArgumentException)
        {
            // A text too large to take apart: the loader reports it as an index it can't read, and never throws.
            _bundles_index.Clear();
            EngineLog.Error("Index 文件加载失败！");
            bundle!.Unload(unloadAllLoadedObjects: true);
            return;
        }
        if (_bundles_index.Count > 0) EngineLog.Info("Bundle Index 初始化完成");
        else EngineLog.Error("Index 文件数据为空");
        bundle!.Unload(unloadAllLoadedObjects: true);
    }

    // Line by line over the text itself: a large index costs its entries, not a second copy of every line.
    private void ReadIndex(string text)
    {
        foreach (var range in text.AsSpan().Split('\n'))
        {
            var line = text.AsSpan(range).Trim("\r\n");
            if (line.IsEmpty) continue;
            var colon = line.IndexOf(':');
            if (colon < 0 || line[(colon + 1)..].Contains(':'))
            {
                EngineLog.Error($"Index 行数据有问题: {line}");
                continue;
            }
            var assetPath = line[..colon].ToString();
            if (_bundles_index.ContainsKey(assetPath))
            {
                EngineLog.Error($"Index 文件中存在相同的路径: {assetPath}");
                continue;
            }
            _bundles_index.Set(assetPath, line[(colon + 1)..].ToString());
        }
    }

    private AssetBundle? LoadBundleSync(string name)
    {
        if (_bundles.TryGetValue(name, out var cached)) return cached;
        var path = Path.Combine(Application.DataPath, "Bundles/" + name);
        // Bundle names come from downloaded data: one that could lead out of the bundle folder is never opened.
        if (Path.IsPathRooted(name) || name.Contains("..", StringComparison.Ordinal))
        {
            EngineLog.Error($"Bundle 加载失败 {name}, LoadPath: {path}");
            return null;
        }
        EngineLog.Info($">>>> 加载Bundle: {path}");
        var bundle = AssetBundle.LoadFromFile(path, HostSettings.Current.BundleEntrySizeLimit);
        if (bundle is null)
        {
            EngineLog.Error($"Bundle 加载失败 {name}, LoadPath: {path}");
            return null;
        }
        _bundles.Set(name, bundle);
        return bundle;
    }

    private EngineObject? Load<T>(string path) where T : EngineObject
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_resources.TryGetValue(path, out var cached))
        {
            if (EngineObject.IsAlive(cached)) return cached;
            _resources.Remove(path);
        }
        // Without a manifest no dependency list can be known, so no load can be trusted.
        if (_manifest is null) return null;
        var info = GetAssetLoadInfo(path, _manifest);
        foreach (var dependency in info.dependencies)
        {
            if (LoadBundleSync(dependency) is not null) continue;
            EngineLog.Error($"加载依赖Bundle出错，资源 {path}， 主Bundle：{info.mainBundle}， 依赖：{dependency}");
            return null;
        }
        var main = LoadBundleSync(info.mainBundle);
        if (main is null)
        {
            EngineLog.Error($"加载主Bundle出错，资源：{path}，主Bundle：{info.mainBundle}");
            return null;
        }
        var asset = main.LoadAsset(path, typeof(T));
        if (asset is null)
        {
            EngineLog.Error($"从Bundle加载资源失败，资源：{path}，主Bundle：{info.mainBundle}");
            return null;
        }
        _resources.Set(path, asset);
        return asset;
    }

    private string GetAssetOfBundleFileName(string path) => _bundles_index.TryGetValue(path, out var bundle) ? bundle : "";

    private AssetLoadInfo GetAssetLoadInfo(string path, AssetBundleManifest manifest)
    {
        var main = GetAssetOfBundleFileName(path);
        return new AssetLoadInfo(path, main, manifest.GetAllDependencies(main));
    }
}
