/*
 * Builds both versions into a temporary folder and compares the results through their version
 * files. Version 1 goes to the packaged folder and the server, then version 2 to the server alone.
 * The packaged version.json therefore still describes version 1, while the server's describes
 * version 2. The tests read bundle names and MD5 values from these two lists and check them
 * against each other and against the files on disk.
 */
using Brim.Host.Update;
using Brim.Testing;

namespace Brim.Host.Tests.Game;

/// <summary>
/// The demo game's two versions built by the real bundler: version 2 on the server adds chapter 2 and edits a
/// script, so exactly the bundles holding them (and the index and manifest that list them) change.
/// </summary>
public sealed class GameBuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own folder and its
    /// own pair of builds.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("brim-game-build-");
    private readonly Dictionary<string, string> _version1;
    private readonly Dictionary<string, string> _version2;

    public GameBuildTests()
    {
        DemoGame.BuildVersion1(Packaged, Server);
        // Has to follow the version 1 build, since the server's version.json must end up naming
        // version 2.
        DemoGame.BuildVersion2(Server);
        _version1 = Md5s(Path.Combine(Packaged, "Bundles", "version.json"));
        _version2 = Md5s(Path.Combine(Server, DemoGame.Game, DemoGame.Platform, "version.json"));
    }

    private string Packaged => Path.Combine(_root.FullName, "packaged");

    private string Server => Path.Combine(_root.FullName, "server");

    [Fact]
    public void The_server_lists_version_2_and_keeps_both_versions_side_by_side()
    {
        var platform = Path.Combine(Server, DemoGame.Game, DemoGame.Platform);

        Assert.Equal(DemoGame.Version2, Read(Path.Combine(platform, "version.json")).version);
        Assert.Equal(DemoGame.Version1, Read(Path.Combine(Packaged, "Bundles", "version.json")).version);
        // The file system promises no order for directories, so the names are sorted before the
        // comparison.
        Assert.Equal([DemoGame.Version1, DemoGame.Version2], Directory.EnumerateDirectories(platform).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Version_2_changes_exactly_the_script_bundle_index_and_manifest_and_adds_the_new_chapter()
    {
        // A bundle counts as changed only if both versions list it with different MD5 values.
        // "Bundles/story2" is missing from version 1, so TryGetValue fails and it appears under
        // added instead.
        var changed = _version2.Keys.Where(b => _version1.TryGetValue(b, out var md5) && md5 != _version2[b]).Order(StringComparer.Ordinal);
        var added = _version2.Keys.Except(_version1.Keys).Order(StringComparer.Ordinal);
        var removed = _version1.Keys.Except(_version2.Keys);

        Assert.Equal(["Bundles/Android", "Bundles/index", "Bundles/lua"], changed);
        Assert.Equal(["Bundles/story2"], added);
        Assert.Empty(removed);
    }

    [Theory]
    [InlineData("Bundles/ui")]
    [InlineData("Bundles/sound")]
    [InlineData("Bundles/story1")]
    public void A_bundle_that_version_2_leaves_alone_keeps_its_md5_and_is_not_downloaded_again(string bundle)
    {
        Assert.Equal(_version1[bundle], _version2[bundle]);
        var onServer = Path.Combine(Server, DemoGame.Game, DemoGame.Platform, DemoGame.Version2, bundle);
        // Compares the bytes as well, so the equality does not rest on the recorded MD5 alone.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Packaged, bundle)), File.ReadAllBytes(onServer));
    }

    [Fact]
    public void Every_bundle_of_the_version_file_lies_on_the_server_with_that_md5_and_size()
    {
        var info = Read(Path.Combine(Server, DemoGame.Game, DemoGame.Platform, "version.json"));
        // Without this check an empty list would skip the loop and let the test pass.
        Assert.NotEmpty(info.bundles!);
        foreach (var bundle in info.bundles!)
        {
            var file = Path.Combine(Server, DemoGame.Game, DemoGame.Platform, info.version!, bundle.bundle_name!);
            Assert.Equal(bundle.md5, Brim.Host.Core.BrimUtils.GetMD5HashFromFile(file));
            Assert.Equal(bundle.size, new FileInfo(file).Length);
        }
    }

    private static BrimVersionInfo Read(string versionFile) => VersionFile.Parse(File.ReadAllText(versionFile))!;

    /// <summary>
    /// ToDictionary throws on a repeated key, so a version file that lists a bundle twice fails in
    /// the constructor.
    /// </summary>
    private static Dictionary<string, string> Md5s(string versionFile) =>
        Read(versionFile).bundles!.ToDictionary(b => b.bundle_name!, b => b.md5!, StringComparer.Ordinal);

    public void Dispose()
    {
        // A file still in use can make the deletion fail; that leaves a temporary folder behind
        // but must not fail the test.
        try { _root.Delete(recursive: true); }
        catch (IOException) { }
    }
}
