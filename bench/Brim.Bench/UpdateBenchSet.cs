using System.Security.Cryptography;
using Newtonsoft.Json;

namespace Brim.Bench;

/// <summary>
/// Bundles of incompressible bytes (as packed media are), laid out as a resource server's version of the game
/// "bench", with its version file: by default 200 MB in 50 files of 4 MB. The update treats bundles as opaque
/// files, so these need not be archives.
/// </summary>
internal static class UpdateBenchSet
{
    public const string Game = "bench";
    public const string Version = "1.0.1";
    public const int Files = 50;
    public const int FileBytes = 4 << 20;

    private const int Chunk = 1 << 20;

    public static IEnumerable<string> Names => NamesOf(Files);

    public static IEnumerable<string> NamesOf(int files) => Enumerable.Range(0, files).Select(i => $"Bundles/media{i:D2}");

    /// <summary>
    /// Writes the server's tree under <paramref name="serverRoot"/>; returns the version file's text. Each file is
    /// made and hashed piece by piece, so a large one costs no more memory than a small one.
    /// </summary>
    public static string WriteServer(string serverRoot, int files = Files, long fileBytes = FileBytes)
    {
        var platform = Path.Combine(serverRoot, Game, "Android");
        var folder = Path.Combine(platform, Version);
        var random = new Random(20261227);
        var chunk = new byte[Chunk];
        var bundles = new List<object>();
        foreach (var name in NamesOf(files))
        {
            var path = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            using (var stream = File.Create(path))
            {
                for (var left = fileBytes; left > 0; left -= Chunk)
                {
                    var piece = chunk.AsSpan(0, (int)Math.Min(Chunk, left));
                    random.NextBytes(piece);
                    stream.Write(piece);
                    md5.AppendData(piece);
                }
            }
            bundles.Add(new { bundle_name = name, md5 = Convert.ToHexStringLower(md5.GetHashAndReset()), size = fileBytes });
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
