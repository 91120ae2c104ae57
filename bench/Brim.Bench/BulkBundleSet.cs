using System.Text.Json;
using Brim.Bundler;

namespace Brim.Bench;

/// <summary>
/// A bundle set built by the bundler into a data folder: <see cref="Bundles"/> content bundles of
/// <see cref="AssetsPerBundle"/> small text assets each, so its index has one line per asset.
/// </summary>
internal static class BulkBundleSet
{
    public const int Bundles = 10;
    public const int AssetsPerBundle = 1_000;

    /// <summary>An asset in the middle of the first bundle.</summary>
    public const string SomeAsset = "bulk0/a0500.txt";

    public static void Build(string dataFolder)
    {
        var content = Path.Combine(dataFolder, "content");
        var bundles = new List<object>();
        for (var b = 0; b < Bundles; b++)
        {
            var folder = Directory.CreateDirectory(Path.Combine(content, $"bulk{b}")).FullName;
            for (var i = 0; i < AssetsPerBundle; i++)
                File.WriteAllText(Path.Combine(folder, $"a{i:D4}.txt"), $"return {{ bundle = {b}, asset = {i}, text = \"a line of game text\" }}\n");
            bundles.Add(new { name = $"bulk{b}", include = new[] { $"bulk{b}" } });
        }
        var buildFile = Path.Combine(dataFolder, "build.json");
        File.WriteAllText(buildFile, JsonSerializer.Serialize(new { game = "bench", version = "1.0.0", platforms = new[] { "Android" }, bundles }));
        Bundler.Bundler.Build(new BuildRequest(content, buildFile) { PackagedFolder = dataFolder, Platform = "Android" });
    }
}
