/*
 * Opens the packaged files of a sample build as zip archives and compares their text entries with
 * exact expected JSON or lines. A content bundle carries a catalog of its assets, "index" maps
 * each asset to its bundle, and the file named after the platform holds the dependency manifest.
 * Read returns a bundle's entry names with its catalog, and Entry returns the text of one entry.
 */
using System.IO.Compression;
using System.Text;

namespace Brim.Bundler.Tests;

/// <summary>What the bundle files hold: the catalog and entries of a bundle, the index, the manifest.</summary>
public sealed class SetContentTests : BundlerTest
{
    [Fact]
    public void A_bundle_holds_its_catalog_first_then_each_asset_with_bytes_under_its_path()
    {
        Build();

        var (names, catalog) = Read("art");

        // The catalog lists three assets but only the texture has an entry; the two sprites are
        // regions of it and have no bytes of their own.
        Assert.Equal([".catalog.json", "art/atlas.png"], names);
        Assert.Equal(
            """{"format":1,"assets":[{"path":"art/atlas.png","kind":"texture"},"""
            + """{"path":"art/banner","kind":"sprite","texture":"art/atlas.png","rect":[0,0,64,32],"pivot":[0.5,0.5]},"""
            + """{"path":"art/coin","kind":"sprite","texture":"art/atlas.png","rect":[0,0,32,32],"pivot":[0.5,1]}]}""",
            catalog);
    }

    /// <summary>
    /// The sound row's kind carries quotes on purpose: put into the pattern it becomes
    /// "kind":"audio","audio":"ogg", which checks the extra key too.
    /// </summary>
    [Theory]
    [InlineData("lua", "LuaScripts/Main", "text")]
    [InlineData("sound", "sound/theme.ogg", "audio\",\"audio\":\"ogg")]
    [InlineData("fonts", "fonts/Main.ttf", "font")]
    [InlineData("common", "prefabs/Panel.template.json", "template")]
    [InlineData("screens", "scenes/Title.scene.json", "scene")]
    [InlineData("stories", "stories/intro.ink.json", "text")]
    [InlineData("data", "data/table.bytes", "text")]
    public void Each_file_gets_its_kind_from_its_name(string bundle, string assetPath, string kind)
    {
        Build();

        // The expected text ends with the closing brace, so an unexpected further key would fail
        // the row.
        Assert.Contains($$"""{"path":"{{assetPath}}","kind":"{{kind}}"}""", Read(bundle).Catalog);
    }

    [Fact]
    public void The_index_pairs_every_asset_with_its_bundle_one_line_each()
    {
        Build();

        // The empty last line stands for the newline after the final entry. ReplaceLineEndings
        // keeps the test independent of how the source file was checked out. The order is ordinal,
        // so "LuaScripts" comes before the lower-case names.
        Assert.Equal(
            """
            LuaScripts/Main:lua
            LuaScripts/ui/Panel:lua
            art/atlas.png:art
            art/banner:art
            art/coin:art
            data/config.json:data
            data/notes.txt:data
            data/table.bytes:data
            fonts/Main.ttf:fonts
            prefabs/Button.template.json:common
            prefabs/Panel.template.json:common
            scenes/Title.scene.json:screens
            sound/click.wav:sound
            sound/theme.ogg:sound
            stories/intro.ink.json:stories

            """.ReplaceLineEndings("\n"),
            Entry("index", "index"));
    }

    /// <summary>
    /// Whoever goes through a list from left to right meets a bundle only after everything it
    /// needs. The index is listed like any bundle, but the manifest's own file, "Android", is not.
    /// </summary>
    [Fact]
    public void The_manifest_lists_full_dependencies_each_after_its_own()
    {
        Build();

        // "screens" needs "common" directly and what "common" needs through it; "common" goes last although its
        // name comes first, because it needs the other three.
        Assert.Equal(
            """{"bundles":{"art":[],"common":["art","fonts","sound"],"data":[],"fonts":[],"index":[],"lua":[],"screens":["art","fonts","sound","common"],"sound":[],"stories":[]}}""",
            Entry("Android", "AssetBundleManifest"));
    }

    /// <summary>
    /// The names keep the archive's order, which is how the test can tell that the catalog comes
    /// first.
    /// </summary>
    private (string[] Names, string Catalog) Read(string bundle)
    {
        using var archive = ZipFile.OpenRead(Path.Combine(PackagedBundles, bundle));
        return (archive.Entries.Select(e => e.FullName).ToArray(), Entry(bundle, ".catalog.json"));
    }

    private string Entry(string bundle, string name)
    {
        using var archive = ZipFile.OpenRead(Path.Combine(PackagedBundles, bundle));
        using var reader = new StreamReader(archive.GetEntry(name)!.Open(), Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
