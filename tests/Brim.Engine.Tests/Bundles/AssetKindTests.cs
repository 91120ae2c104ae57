/*
 * Loads one or more assets of each kind from the bundles the base class has built, and compares
 * them with the sample data they were built from. The path is a full round trip: source content,
 * bundler, bundle file, loader, object. A change to how the bundler stores a kind and a change to
 * how the engine reads it can therefore both fail here.
 */
using System.Numerics;
using System.Text;
using Brim.Testing;

namespace Brim.Engine.Tests;

/// <summary>Every kind of asset, built by the bundler from the sample content, loads with what it holds.</summary>
public sealed class AssetKindTests : BundleTest
{
    /// <summary>
    /// Paths are not simply file names: scripts are listed without an extension and sprites have
    /// names of their own, while the other content files keep theirs. The manifest sits in a bundle
    /// named after the platform given to the build.
    /// </summary>
    [Theory]
    [InlineData("lua", "LuaScripts/Main", typeof(TextAsset))]
    [InlineData("lua", "LuaScripts/ui/Panel", typeof(TextAsset))]
    [InlineData("art", "art/atlas.png", typeof(Texture))]
    [InlineData("art", "art/coin", typeof(Sprite))]
    [InlineData("sound", "sound/click.wav", typeof(AudioClip))]
    [InlineData("sound", "sound/theme.ogg", typeof(AudioClip))]
    [InlineData("fonts", "fonts/Main.ttf", typeof(Font))]
    [InlineData("common", "prefabs/Button.template.json", typeof(ObjectTemplate))]
    [InlineData("screens", "scenes/Title.scene.json", typeof(SceneDocument))]
    [InlineData("stories", "stories/intro.ink.json", typeof(TextAsset))]
    [InlineData("data", "data/table.bytes", typeof(TextAsset))]
    [InlineData("index", "index", typeof(TextAsset))]
    [InlineData("Android", "AssetBundleManifest", typeof(AssetBundleManifest))]
    public void Each_asset_loads_as_its_kind_named_by_its_path(string bundle, string assetPath, Type type)
    {
        // Asked for as the common base type, so the bundle alone decides what comes back. IsType
        // then demands exactly that type and would reject a subclass.
        var asset = Open(bundle).LoadAsset(assetPath, typeof(EngineObject));

        Assert.IsType(type, asset);
        Assert.Equal(assetPath, asset!.Name);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Text_assets_hold_the_file_bytes()
    {
        var lua = Open("lua").LoadAsset<TextAsset>("LuaScripts/Main")!;
        var bytes = Open("data").LoadAsset<TextAsset>("data/table.bytes")!;

        Assert.Equal(SampleContent.MainLua, lua.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(SampleContent.MainLua), lua.Bytes);
        // The byte 255 cannot occur in UTF-8, so this shows that the data is not passed through
        // text on its way.
        Assert.Equal([0, 1, 2, 255], bytes.Bytes);
    }

    [Fact]
    public void A_texture_keeps_its_png_and_knows_its_size()
    {
        var texture = Open("art").LoadAsset<Texture>("art/atlas.png")!;

        Assert.Equal((64, 32), (texture.Width, texture.Height));
        // The bytes are those of the PNG file, neither decoded nor written anew.
        Assert.Equal(SampleMedia.Png(64, 32), texture.Bytes);
    }

    [Fact]
    public void Sprites_are_regions_of_one_shared_texture()
    {
        var art = Open("art");
        var coin = art.LoadAsset<Sprite>("art/coin")!;
        var banner = art.LoadAsset<Sprite>("art/banner")!;

        // The coin covers a 32 × 32 corner of the 64 × 32 texture and the banner all of it, so
        // regions may overlap.
        Assert.Equal(new PixelRect(0, 0, 32, 32), coin.Rect);
        Assert.Equal(new Vector2(0.5f, 1f), coin.Pivot);
        Assert.Equal(new PixelRect(0, 0, 64, 32), banner.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), banner.Pivot);
        // Three ways to the texture, directly and through each sprite, must end at one object;
        // otherwise the same image would be held more than once.
        Assert.Same(art.LoadAsset<Texture>("art/atlas.png"), coin.Texture);
        Assert.Same(coin.Texture, banner.Texture);
    }

    [Theory]
    [InlineData("sound/click.wav", AudioFormat.Wav, 1, 8000, 0.5f)]
    [InlineData("sound/theme.ogg", AudioFormat.Ogg, 2, 44100, 0f)]
    public void Audio_clips_read_their_header(string assetPath, AudioFormat format, int channels, int frequency, float length)
    {
        var clip = Open("sound").LoadAsset<AudioClip>(assetPath)!;

        // Comparing tuples leaves no tolerance for the length, so 0.5 has to come out exactly.
        Assert.Equal((format, channels, frequency, length), (clip.Format, clip.Channels, clip.Frequency, clip.Length));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Sample.ContentFolder, assetPath)), clip.Bytes);
    }

    [Fact]
    public void Fonts_and_documents_keep_what_was_stored()
    {
        // Both documents are compared as stored text, so even a change of white space in the JSON
        // would fail.
        Assert.Equal(SampleMedia.TrueType(), Open("fonts").LoadAsset<Font>("fonts/Main.ttf")!.Bytes);
        Assert.Equal(SampleContent.ButtonTemplate, Open("common").LoadAsset<ObjectTemplate>("prefabs/Button.template.json")!.Json);
        Assert.Equal(SampleContent.TitleScene, Open("screens").LoadAsset<SceneDocument>("scenes/Title.scene.json")!.Json);
    }
}
