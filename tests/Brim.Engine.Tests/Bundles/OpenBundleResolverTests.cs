/*
 * Checks that an asset path resolves only while the bundle holding it is open, and that documents
 * use this resolver by default.
 */
namespace Brim.Engine.Tests;

public sealed class OpenBundleResolverTests : BundleTest
{
    [Fact]
    public void Resolves_from_the_open_bundles_only()
    {
        Assert.Null(AssetBundle.OpenBundles.Resolve("art/coin", typeof(Sprite)));

        Open("lua");
        var art = Open("art");

        Assert.Same(art.LoadAsset<Sprite>("art/coin"), AssetBundle.OpenBundles.Resolve("art/coin", typeof(Sprite)));
        // The path exists but holds a Sprite, so asking for a Texture gives null.
        Assert.Null(AssetBundle.OpenBundles.Resolve("art/coin", typeof(Texture)));

        art.Unload(false);
        Assert.Null(AssetBundle.OpenBundles.Resolve("art/coin", typeof(Sprite)));
    }

    [Fact]
    public void Documents_resolve_through_the_open_bundles_by_default() =>
        Assert.Same(AssetBundle.OpenBundles, DocumentAssets.Resolver);
}
