/*
 * Builds the sample with a second folder laid over its content and reads the resulting bundles
 * back as zip archives. WriteOverlay fills that folder, BuildWithOverlay passes it in the request,
 * and Entry fetches one packed text. The content folder itself must stay as it was.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;

namespace Brim.Bundler.Tests;

/// <summary>An overlay folder laid over the content folder: its files replace content files or join them.</summary>
public sealed class OverlayTests : BundlerTest
{
    /// <summary>
    /// Only a path: the folder comes into being with the first WriteOverlay, and the test of a
    /// missing overlay relies on that.
    /// </summary>
    private string OverlayFolder => Path.Combine(Root, "overlay");

    private void WriteOverlay(string relativePath, string text)
    {
        var path = Path.Combine(OverlayFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private BuildResult BuildWithOverlay() => Build(Request() with { OverlayFolder = OverlayFolder });

    [Fact]
    public void An_overlay_file_takes_the_place_of_the_content_file_at_its_path_and_a_new_one_joins()
    {
        WriteOverlay("lua/Main.lua", "print('edited')\n");
        WriteOverlay("lua/chapters/Two.lua", "return 2\n");

        var result = BuildWithOverlay();

        // Lua files are packed under "LuaScripts/" without their extension, so lua/Main.lua is
        // found as LuaScripts/Main.
        Assert.Equal("print('edited')\n", Entry("lua", "LuaScripts/Main"));
        Assert.Equal("return 2\n", Entry("lua", "LuaScripts/chapters/Two"));
        Assert.Equal("return {}\n", Entry("lua", "LuaScripts/ui/Panel"));
        // The sample has 15 assets; the new script makes 16, and the replaced one adds nothing.
        Assert.Equal(16, result.AssetCount);
        Assert.Equal("print('main')\n", File.ReadAllText(Path.Combine(Sample.ContentFolder, "lua/Main.lua")));
    }

    [Fact]
    public void A_bundle_whose_root_lies_only_in_the_overlay_is_built_from_it()
    {
        WriteOverlay("extra/two.ink.json", "{}");
        // Paths are relative to the bundle's root, so the entry is "two.ink.json" without
        // "extra/".
        Sample.EditBuildFile(b => b["bundles"]!.AsArray().Add(new JsonObject { ["name"] = "extra", ["root"] = "extra", ["include"] = new JsonArray("*.json") }));

        BuildWithOverlay();

        Assert.Equal("{}", Entry("extra", "two.ink.json"));
    }

    [Fact]
    public void The_same_content_without_changes_in_the_overlay_builds_the_same_bytes()
    {
        // Makes the overlay folder exist while changing no bundle, since no include pattern takes
        // this file.
        WriteOverlay("unused/notes.txt", "in no bundle");
        Build();
        // Must be read now, because the next build replaces the bundle folder.
        var plain = File.ReadAllBytes(Path.Combine(PackagedBundles, "lua"));

        BuildWithOverlay();

        Assert.Equal(plain, File.ReadAllBytes(Path.Combine(PackagedBundles, "lua")));
    }

    [Fact]
    public void An_overlay_folder_that_does_not_exist_is_an_error_and_nothing_is_written()
    {
        // WriteOverlay has not been called, so the folder is missing.
        var error = Assert.Throws<BundleBuildException>(BuildWithOverlay);

        Assert.Equal($"{OverlayFolder}: the overlay folder does not exist.", error.Message);
        Assert.False(Directory.Exists(PackagedFolder));
    }

    /// <summary>
    /// A missing entry makes GetEntry return null, and the test then fails with a
    /// NullReferenceException.
    /// </summary>
    private string Entry(string bundle, string name)
    {
        using var archive = ZipFile.OpenRead(Path.Combine(PackagedBundles, bundle));
        using var reader = new StreamReader(archive.GetEntry(name)!.Open(), Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
