using System.Security.Cryptography;
using Newtonsoft.Json;

namespace Brim.Bench;

/// <summary>
/// 200 MB of bundles in 50 files of 4 MB (incompressible bytes, as packed media are), laid out as a resource
/// server's version of the game "bench", with its version file. The update treats bundles as opaque files, so
/// these need not be archives.
/// </summary>
internal static class UpdateBenchSet
{
    public const string Game = "bench";
    public const string Version = "1.0.1";
    public const int Files = 50;
    public const int FileBytes = 4 << 20;

    public static IEnumerable<string> Names => Enumerable.Range(0, Files).Select(i => $"Bundles/media{i:D2}");

    /// <summary>Writes the server's tree under <paramref name="serverRoot"/>; returns the version file's text.</summary>
    public static string WriteServer(string serverRoot)
    {
        var platform = Path.Combine(serverRoot, Game, "Android");
        var folder = Path.Combine(platform, Version);
        var random = new Random(20261227);
        var bundles = new List<object>();
        foreach (var name in Names)
        {
            var bytes = new byte[FileBytes];
            random.NextBytes(bytes);
            var path = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            bundles.Add(new { bundle_name = name, md5 = Convert.ToHexStringLower(MD5.HashData(bytes)), size = (long)bytes.Length });
        }
        var text = JsonConvert.SerializeObject(new { version = Version, asset_date = (string?)null, bundles });
        File.WriteAllText(Path.Combine(platform, "version.json"), text);
        return text;
    }

    /// <summary>The application configuration the update needs: major version 1, the game "bench".</summary>
    public static void WriteConfig(string applicationFolder)
    {
        var resources = Path.Combine(applicationFolder, "Resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "AndroidAppConfig.json"),
            """{"ProductName":"Bench","ChannelName":"Bench","VERSION":"1.0.0","GameIdentifier":"bench"}""");
    }
}
