/*
 * Looks up assets in the sample "art" bundle, which holds one texture and two sprites cut from it.
 * Open gives a loaded bundle, and the tests then follow its assets through repeated loads,
 * destruction and unloading, telling cached objects from new ones by reference.
 */
namespace Brim.Engine.Tests;

/// <summary>Finding assets by path and type, handing the same object out again, and what unloading does to them.</summary>
public sealed class AssetCacheTests : BundleTest
{
    /// <summary>
    /// Paths are case-sensitive, and a sprite is not found as a Texture although it is cut from
    /// one. A miss is an ordinary null and logs no error.
    /// </summary>
    [Theory]
    [InlineData("art/coin", typeof(EngineObject), true)]
    [InlineData("art/coin", typeof(Sprite), true)]
    [InlineData("art/coin", typeof(Texture), false)]
    [InlineData("art/atlas.png", typeof(Texture), true)]
    [InlineData("art/atlas.png", typeof(Sprite), false)]
    [InlineData("art/atlas.png", typeof(TextAsset), false)]
    [InlineData("Art/atlas.png", typeof(Texture), false)]
    [InlineData("art/missing.png", typeof(EngineObject), false)]
    [InlineData("", typeof(EngineObject), false)]
    public void An_asset_is_found_by_its_exact_path_as_its_type_or_a_base(string assetPath, Type type, bool found)
    {
        var asset = Open("art").LoadAsset(assetPath, type);

        Assert.Equal(found, asset is not null);
        if (found) Assert.IsAssignableFrom(type, asset);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_same_object_comes_back_until_it_is_destroyed()
    {
        var bundle = Open("art");
        var first = bundle.LoadAsset<Texture>("art/atlas.png")!;
        // Asking by a base type must reach the same cached object, not make a second one.
        Assert.Same(first, bundle.LoadAsset<EngineObject>("art/atlas.png"));

        EngineObject.Destroy(first);
        // The destruction has to go through first; after it, the cache must load a new object
        // rather than hand out the dead one.
        RunFrames(1);

        var second = bundle.LoadAsset<Texture>("art/atlas.png");
        Assert.True(EngineObject.IsAlive(second));
        Assert.NotSame(first, second);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unloading_destroys_the_loaded_assets_only_when_asked(bool unloadAllLoadedObjects)
    {
        var bundle = Open("art");
        var coin = bundle.LoadAsset<Sprite>("art/coin")!;

        bundle.Unload(unloadAllLoadedObjects);

        Assert.Equal(!unloadAllLoadedObjects, EngineObject.IsAlive(coin));
        // The test never loaded the texture itself; it came along with the sprite and must share
        // its fate. No frame runs in between, so unloading destroys at once.
        Assert.Equal(!unloadAllLoadedObjects, EngineObject.IsAlive(coin.Texture));
    }

    [Fact]
    public void All_asset_names_are_listed_with_sprites_and_without_the_catalog()
    {
        // The comparison includes the order, which here is alphabetical.
        Assert.Equal(["art/atlas.png", "art/banner", "art/coin"], Open("art").GetAllAssetNames());
    }
}
