using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Brim.Host.Tests.Update;

/// <summary>
/// Writes bundle files the bundler refuses to make (broken index lines, odd manifests), in the format the engine
/// reads: a ZIP archive of the catalog entry and one entry per asset under its asset path.
/// </summary>
internal static class HandMadeBundle
{
    /// <summary>One asset: its path, its catalog kind ("text", "manifest", ...) and its stored text.</summary>
    public readonly record struct Asset(string Path, string Kind, string Text);

    public static void Write(string file, params Asset[] assets)
    {
        File.Delete(file);
        using var archive = ZipFile.Open(file, ZipArchiveMode.Create);
        var catalog = new { format = 1, assets = assets.Select(a => new { path = a.Path, kind = a.Kind }) };
        Add(archive, ".catalog.json", JsonSerializer.Serialize(catalog));
        foreach (var asset in assets) Add(archive, asset.Path, asset.Text);
    }

    private static void Add(ZipArchive archive, string name, string text)
    {
        using var stream = archive.CreateEntry(name).Open();
        stream.Write(Encoding.UTF8.GetBytes(text));
    }
}
