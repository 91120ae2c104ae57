/*
 * Checks the manifest loaded from the "Android" bundle: the order of the dependencies it reports
 * for a bundle, and its sorted list of bundle names.
 */
namespace Brim.Engine.Tests;

public sealed class ManifestTests : BundleTest
{
    /// <summary>
    /// The comparison is ordered: common needs art, fonts and sound, so in the answer for screens
    /// those three stand before common. An unknown or empty name gives an empty array, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("screens", new[] { "art", "fonts", "sound", "common" })]
    [InlineData("common", new[] { "art", "fonts", "sound" })]
    [InlineData("lua", new string[0])]
    [InlineData("index", new string[0])]
    [InlineData("unknown", new string[0])]
    [InlineData("", new string[0])]
    public void Dependencies_are_complete_and_come_before_their_dependents(string bundle, string[] expected)
    {
        Assert.Equal(expected, LoadManifest().GetAllDependencies(bundle));
    }

    [Fact]
    public void Every_bundle_but_the_manifest_bundle_is_listed()
    {
        Assert.Equal(["art", "common", "data", "fonts", "index", "lua", "screens", "sound", "stories"], LoadManifest().GetAllAssetBundles());
    }

    // As the game's loader reads it: the manifest outlives its bundle.
    private AssetBundleManifest LoadManifest()
    {
        var bundle = Open("Android");
        var manifest = bundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        bundle.Unload(false);
        return manifest;
    }
}
