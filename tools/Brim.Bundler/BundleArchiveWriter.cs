using System.IO.Compression;
using Brim.Engine;

namespace Brim.Bundler;

/// <summary>
/// Writes one bundle file: a ZIP archive of the catalog and then every asset with bytes, in ordinal order of the
/// asset paths. Entry order, timestamps and compression level are fixed, so the same input always gives the same
/// bytes and an unchanged bundle keeps its digest from one version to the next.
/// </summary>
internal static class BundleArchiveWriter
{
    // The earliest time a ZIP entry can carry.
    private static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static void Write(string file, IReadOnlyList<SourceAsset> assets, IBuildProgress progress)
    {
        var ordered = assets.OrderBy(a => a.AssetPath, StringComparer.Ordinal).ToList();
        using var stream = new FileStream(file, FileMode.CreateNew, FileAccess.ReadWrite);
        using var archive = new ZipArchive(stream, ZipArchiveMode.Create);
        using (var catalog = Open(archive, BundleFormat.CatalogEntryName)) catalog.Write(CatalogWriter.Write(ordered));
        foreach (var asset in ordered.Where(a => a.HasBytes))
        {
            using var entry = Open(archive, asset.AssetPath);
            if (asset.Generated is { } generated)
            {
                entry.Write(generated);
            }
            else
            {
                using var source = File.OpenRead(asset.Origin);
                source.CopyTo(entry);
            }
            progress.Advance(asset.AssetPath);
        }
    }

    private static Stream Open(ZipArchive archive, string name)
    {
        var entry = archive.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        return entry.Open();
    }
}
