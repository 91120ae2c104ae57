using System.Text;
using Brim.Bundler;

namespace Brim.Testing;

/// <summary>
/// A small game built by the real bundler, version by version, into a resource server's tree and a packaged-assets
/// folder. Its bundles: "lua" (the module "Main", which logs the version it belongs to), "data" (a text and a
/// block of bytes), plus the set's index and manifest bundles. A new version changes only what its caller changes.
/// </summary>
public sealed class GameSets
{
    public const string Game = "ashgrove";
    public const string Platform = "Android";

    private const string BuildFileTemplate = """
        {
          "game": "ashgrove",
          "version": "{version}",
          "asset_date": "2026-12-27",
          "platforms": ["Android"],
          "bundles": [
            { "name": "lua", "root": "lua", "include": ["**/*.lua"] },
            { "name": "data", "include": ["data"] }
          ]
        }
        """;

    public GameSets(string root)
    {
        Root = root;
        Directory.CreateDirectory(ContentFolder);
        WriteMain("1.0.0");
        WriteContent("data/notes.txt", "notes of the demo\n");
        WriteContent("data/blob.bytes", Blob(64 * 1024, seed: 1));
    }

    public string Root { get; }
    public string ContentFolder => Path.Combine(Root, "content");
    public string ServerFolder => Path.Combine(Root, "server");
    public string PackagedFolder => Path.Combine(Root, "packaged");

    /// <summary>The line "Main" logs when it runs for <paramref name="version"/>.</summary>
    public static string MainLine(string version) => $"Main running, assets {version}";

    /// <summary>The server's version file, as a request path.</summary>
    public static string VersionPath => $"/{Game}/{Platform}/version.json";

    /// <summary>A bundle of a version on the server, as a request path.</summary>
    public static string BundlePath(string version, string bundle) => $"/{Game}/{Platform}/{version}/Bundles/{bundle}";

    /// <summary>The server's current version file.</summary>
    public string ServerVersionFile => Path.Combine(ServerFolder, Game, Platform, "version.json");

    public string ServerBundleFile(string version, string bundle) => Path.Combine(ServerFolder, Game, Platform, version, "Bundles", bundle);

    /// <summary>Makes "Main" log the line of <paramref name="version"/> (so its bundle changes with it).</summary>
    public void WriteMain(string version) => WriteContent("lua/Main.lua",
        $"luaEngineConfig = {{ lua = {{ gc_time = 30 }} }}\nEngineLog.Info(\"{MainLine(version)}\")\n");

    public void WriteContent(string relativePath, string text) => WriteContent(relativePath, Encoding.UTF8.GetBytes(text));

    public void WriteContent(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(ContentFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Builds the content as it stands as <paramref name="version"/>, onto the server and, if asked, into the package.</summary>
    public void Publish(string version, bool server = true, bool packaged = false)
    {
        var buildFile = Path.Combine(Root, "build.json");
        File.WriteAllText(buildFile, BuildFileTemplate.Replace("{version}", version, StringComparison.Ordinal));
        Bundler.Bundler.Build(new BuildRequest(ContentFolder, buildFile)
        {
            ServerFolder = server ? ServerFolder : null,
            PackagedFolder = packaged ? PackagedFolder : null,
            Platform = Platform,
        });
    }

    /// <summary>Bytes that don't compress, different for each seed.</summary>
    public static byte[] Blob(int length, int seed)
    {
        var bytes = new byte[length];
        new System.Random(seed).NextBytes(bytes);
        return bytes;
    }
}
