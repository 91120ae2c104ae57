/*
 * Builds the sample and compares the names of the files and folders that come out, not their
 * contents. The packaged folder gets one flat Bundles folder for a single platform, with
 * version.json inside it. The server tree goes game, platform, version, Bundles, with version.json
 * beside the version folders.
 */
namespace Brim.Bundler.Tests;

/// <summary>Where a build puts its files: the packaged-assets folder and the resource server's tree.</summary>
public sealed class LayoutTests : BundlerTest
{
    /// <summary>
    /// The sample's eight bundles and the generated index. The file named after the platform is
    /// left out, because each test adds its own.
    /// </summary>
    private static readonly string[] ContentAndIndex = ["art", "common", "data", "fonts", "index", "lua", "screens", "sound", "stories"];

    [Fact]
    public void The_packaged_folder_holds_one_platform_set_and_its_version_file()
    {
        Build(Request(platform: "iOS"));

        Assert.Equal(["Bundles"], Directory.EnumerateFileSystemEntries(PackagedFolder).Select(Path.GetFileName));
        Assert.Equal(Sorted([.. ContentAndIndex, "iOS", "version.json"]), FileNames(PackagedBundles));
        Assert.Empty(Directory.EnumerateDirectories(PackagedBundles));
    }

    [Fact]
    public void The_server_tree_holds_every_platform_under_the_game_identifier()
    {
        // With no platform given, each platform listed in the build file is built.
        Build(Request(platform: null, packaged: false, server: true));

        var game = Path.Combine(ServerFolder, "ashgrove");
        Assert.Equal(["Android", "iOS"], Directory.EnumerateDirectories(game).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var platform in new[] { "Android", "iOS" })
        {
            Assert.Equal(["version.json"], FileNames(Path.Combine(game, platform)));
            Assert.Equal(Sorted([.. ContentAndIndex, platform]), FileNames(Path.Combine(game, platform, "1.2.3", "Bundles")));
        }
    }

    [Fact]
    public void A_new_version_joins_the_server_tree_beside_the_old_one()
    {
        Build(Request(packaged: false, server: true));
        // The new version number gives the second build a folder of its own; version.json lies
        // above those folders and is overwritten to name 1.3.0.
        Sample.EditBuildFile(b => b["version"] = "1.3.0");
        Sample.Write("lua/Main.lua", "print('version two')\n");

        Build(Request(packaged: false, server: true));

        var platform = Path.Combine(ServerFolder, "ashgrove", "Android");
        Assert.Equal(["1.2.3", "1.3.0"], Directory.EnumerateDirectories(platform).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(Sorted([.. ContentAndIndex, "Android"]), FileNames(Path.Combine(platform, "1.2.3", "Bundles")));
        Assert.Contains("\"version\":\"1.3.0\"", File.ReadAllText(Path.Combine(platform, "version.json")));
    }

    [Fact]
    public void A_rebuild_replaces_the_whole_bundle_folder()
    {
        Build();
        // No bundle has this name, so it can only vanish if the folder is replaced rather than
        // written over.
        File.WriteAllText(Path.Combine(PackagedBundles, "stale"), "from an older build");
        // Position 7 is "data", whose file from the first build must go as well.
        Sample.EditBuildFile(b => b["bundles"]!.AsArray().RemoveAt(7));

        Build();

        Assert.DoesNotContain("stale", FileNames(PackagedBundles));
        Assert.DoesNotContain("data", FileNames(PackagedBundles));
    }

    /// <summary>
    /// Uses the same ordinal order as FileNames, where capitals come first: "Android" before "art",
    /// "iOS" before "index".
    /// </summary>
    private static string[] Sorted(string[] names) => names.Order(StringComparer.Ordinal).ToArray();
}
