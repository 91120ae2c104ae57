using System.IO.Compression;

namespace Brim.Engine;

/// <summary>
/// An open bundle file: a ZIP archive of assets under their asset paths, described by its catalog entry
/// (<see cref="BundleFormat"/>). The archive stays open while the bundle is loaded and each asset is read from it
/// when first asked for; a loaded asset is handed out again until it is destroyed.
/// </summary>
/// <remarks>Main thread only, like every engine object.</remarks>
public sealed class AssetBundle : EngineObject
{
    // The same file under two spellings must count as one where the file system ignores letter case.
    private static readonly StringComparer FilePathComparer = OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase;

    /// <summary>The largest entry a bundle may hold, unless its opener says otherwise: 256 MB.</summary>
    public const long DefaultMaxEntryBytes = 256L << 20;

    // In the order they were opened, which is the order the resolver searches them in.
    private static readonly List<AssetBundle> Loaded = new();

    private readonly ZipArchive _archive;
    private readonly BundleCatalog _catalog;
    private readonly long _maxEntryBytes;
    private readonly Dictionary<string, EngineObject> _loaded = new(StringComparer.Ordinal);
    private bool _closed;

    private AssetBundle(string filePath, ZipArchive archive, BundleCatalog catalog, long maxEntryBytes)
    {
        Name = Path.GetFileName(filePath);
        FilePath = filePath;
        _archive = archive;
        _catalog = catalog;
        _maxEntryBytes = maxEntryBytes;
    }

    /// <summary>The full path of the bundle file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Finds assets in the bundles that are open, searched in the order they were opened, as documents resolve
    /// their asset references.
    /// </summary>
    public static IAssetResolver OpenBundles { get; } = new OpenBundleResolver();

    internal static IReadOnlyList<AssetBundle> LoadedInOrder => Loaded;

    /// <summary>
    /// Opens a bundle file, or logs why it cannot and returns null: no such file, a folder, not a ZIP archive, no
    /// valid catalog, or a bundle of the same file still loaded. Nothing is remembered of a failure, so a later call
    /// tries the file again. No entry larger than <see cref="DefaultMaxEntryBytes"/> is read.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path) => LoadFromFile(path, DefaultMaxEntryBytes);

    /// <summary>
    /// Opens a bundle file as <see cref="LoadFromFile(string)"/> does; an entry, the catalog included, that
    /// declares more than <paramref name="maxEntryBytes"/> or inflates to other than it declares is refused.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, long maxEntryBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxEntryBytes);
        try
        {
            if (string.IsNullOrEmpty(path)) return Fail(path, "no file path was given.");
            var fullPath = Path.GetFullPath(path);
            if (Directory.Exists(fullPath)) return Fail(path, "it is a folder, not a bundle file.");
            if (!File.Exists(fullPath)) return Fail(path, "there is no such file.");
            var earlier = Loaded.Find(b => FilePathComparer.Equals(b.FilePath, fullPath));
            if (earlier is not null)
            {
                if (IsAlive(earlier)) return Fail(path, $"the bundle '{earlier.Name}' of this file is still loaded; unload it first.");
                // Destroyed without being unloaded: it still holds the file, which nothing can reach through it any more.
                earlier.Unload(false);
            }
            var bundle = OpenArchive(fullPath, maxEntryBytes);
            Loaded.Add(bundle);
            return bundle;
        }
        catch (Exception e)
        {
            return Fail(path, e.Message);
        }
    }

    /// <summary>Unloads every loaded bundle, as <see cref="Unload"/> does for one.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllLoadedObjects)
    {
        foreach (var bundle in Loaded.ToArray()) bundle.Unload(unloadAllLoadedObjects);
    }

    /// <summary>The asset of that path if it is a <typeparamref name="T"/>; null when the bundle has none.</summary>
    public T? LoadAsset<T>(string assetPath) where T : EngineObject => LoadAsset(assetPath, typeof(T)) as T;

    /// <summary>
    /// The asset of that path if it is a <paramref name="type"/> (or derives from it, so <see cref="EngineObject"/>
    /// finds any); null when the bundle has none. An asset whose bytes cannot be read logs why and yields null.
    /// </summary>
    public EngineObject? LoadAsset(string assetPath, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed)
        {
            EngineLog.Error($"AssetBundle '{Name}' has been unloaded or destroyed; '{assetPath}' cannot be loaded from it.");
            return null;
        }
        if (string.IsNullOrEmpty(assetPath) || !_catalog.TryGet(assetPath, out var entry)) return null;
        if (!type.IsAssignableFrom(AssetDecoder.TypeOf(entry.Kind))) return null;
        if (_loaded.TryGetValue(assetPath, out var cached) && IsAlive(cached)) return cached;
        var asset = Read(entry);
        if (asset is not null) _loaded[assetPath] = asset;
        return asset;
    }

    /// <summary>The asset paths of every asset in the bundle, in the catalog's order.</summary>
    public string[] GetAllAssetNames() => [.. _catalog.AssetPaths];

    /// <summary>
    /// Closes the bundle file; the bundle counts as destroyed from then on. With
    /// <paramref name="unloadAllLoadedObjects"/>, the assets loaded from it are destroyed too; otherwise they stay
    /// usable, since each holds its own bytes.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_closed) return;
        _closed = true;
        Loaded.Remove(this);
        _archive.Dispose();
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in _loaded.Values)
            {
                if (IsAlive(asset)) asset.MarkDestroyed();
            }
        }
        _loaded.Clear();
        MarkDestroyed();
    }

    private static AssetBundle OpenArchive(string fullPath, long maxEntryBytes)
    {
        var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        ZipArchive? archive = null;
        try
        {
            try
            {
                archive = new ZipArchive(stream, ZipArchiveMode.Read);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"it is not a ZIP archive ({e.Message})", e);
            }
            return new AssetBundle(fullPath, archive, BundleCatalog.Read(archive, maxEntryBytes), maxEntryBytes);
        }
        catch
        {
            if (archive is null) stream.Dispose();
            else archive.Dispose();
            throw;
        }
    }

    private EngineObject? Read(CatalogEntry entry)
    {
        try
        {
            return entry.Sprite is { } sprite
                ? new Sprite(entry.Path, SpriteTexture(sprite), sprite.Rect, sprite.Pivot)
                : AssetDecoder.Decode(entry, ReadBytes(entry.Path));
        }
        catch (Exception e)
        {
            // The bundle's bytes are outside input: a broken asset is reported and skipped, never thrown at the caller.
            EngineLog.Error($"AssetBundle '{Name}': the asset '{entry.Path}' cannot be read: {e.Message}");
            return null;
        }
    }

    private Texture SpriteTexture(SpriteLayout sprite) =>
        LoadAsset<Texture>(sprite.TexturePath) ?? throw new InvalidDataException($"its texture '{sprite.TexturePath}' cannot be read.");

    private byte[] ReadBytes(string assetPath)
    {
        var zipEntry = _archive.GetEntry(assetPath) ?? throw new InvalidDataException("the archive does not hold it.");
        return BundleEntryReader.ReadAll(zipEntry, _maxEntryBytes);
    }

    private static AssetBundle? Fail(string? path, string reason)
    {
        EngineLog.Error($"AssetBundle.LoadFromFile: cannot load '{path}': {reason}");
        return null;
    }
}
