/*
 * Writes damaged zip bundles by hand and checks which error the loader logs for each and how much
 * of the bundle still loads. Each test passes a catalog to Write or WriteWith, which packs it with
 * a few fixed entries, then opens the resulting path through AssetBundle. A fault in the catalog
 * shows up as a null bundle, and a fault in one entry only when that asset is loaded. The base
 * class supplies the bundle folder and the logged errors, and unloads the process-wide bundles
 * around each test.
 */
using System.IO.Compression;
using System.Text;
using Brim.Testing;

namespace Brim.Engine.Tests;

/// <summary>
/// Bundles the bundler would never write, made by hand: a bad catalog refuses the whole bundle, a bad asset only
/// itself. Either way the loader reports and returns null; nothing is thrown at the caller.
/// </summary>
public sealed class BrokenBundleTests : BundleTest
{
    /// <summary>
    /// A valid catalog entry, kept constant so that it can be spliced into the attribute arguments
    /// below.
    /// </summary>
    private const string Text = """{"path":"a.txt","kind":"text"}""";
    private const string Image = """{"path":"b.png","kind":"texture"}""";

    /// <summary>
    /// Each row should fail with its own reason. For instance, "Text" is refused although "text" is
    /// a kind, so case matters, and c.txt is listed but no such entry is in the archive.
    /// </summary>
    [Theory]
    [InlineData($$"""{"format":2,"assets":[{{Text}}]}""", "format 2")]
    [InlineData("""{"format":1,"assets":[""", "malformed")]
    [InlineData("""{"format":1,"assets":[{"path":"a.txt","kind":"movie"}]}""", "unknown kind 'movie'")]
    [InlineData("""{"format":1,"assets":[{"path":"a.txt","kind":"Text"}]}""", "unknown kind 'Text'")]
    [InlineData("""{"format":1,"assets":[{"path":"a.txt","kind":"audio","audio":"mp3"}]}""", "unknown audio format 'mp3'")]
    [InlineData("""{"format":1,"assets":[{"path":"a.txt"}]}""", "malformed")]
    [InlineData("""{"format":1,"assets":[{"path":"a.txt","kind":"text","colour":"red"}]}""", "malformed")]
    [InlineData("""{"format":1,"assets":[{"path":"../a.txt","kind":"text"}]}""", "invalid asset path")]
    [InlineData("""{"format":1,"assets":[{"path":"c.txt","kind":"text"}]}""", "does not hold")]
    [InlineData($$"""{"format":1,"assets":[{{Text}},{{Text}}]}""", "twice")]
    [InlineData("""{"format":1,"assets":[{"path":"a.txt","kind":"audio"}]}""", "no format")]
    [InlineData("""{"format":1,"assets":[{"path":"s","kind":"sprite","texture":"a.txt","rect":[0,0,1,1],"pivot":[0,0]}]}""", "not a texture")]
    [InlineData("""{"format":1,"assets":[{"path":"s","kind":"sprite","texture":"b.png","rect":[0,0,1],"pivot":[0,0]}]}""", "rectangle of four")]
    public void A_bad_catalog_refuses_the_bundle(string catalog, string reason)
    {
        var path = Write(catalog);

        Assert.Null(AssetBundle.LoadFromFile(path));

        // Exactly one error may be logged, and it must name the file as well as the reason.
        var error = Assert.Single(Errors);
        Assert.Contains(path, error);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The first argument is spliced into the asset list after a.txt, so it may hold several
    /// entries. In the last row the rectangle is 5 pixels wide but p.png only 4, so the sprite does
    /// not fit.
    /// </summary>
    [Theory]
    [InlineData("""{"path":"b.png","kind":"texture"}""", "b.png", "not a PNG")]
    [InlineData("""{"path":"b.png","kind":"audio","audio":"wav"}""", "b.png", "not a WAV")]
    [InlineData("""{"path":"b.png","kind":"audio","audio":"ogg"}""", "b.png", "not an Ogg")]
    [InlineData("""{"path":"b.png","kind":"font"}""", "b.png", "not a TrueType")]
    [InlineData("""{"path":"b.png","kind":"template"}""", "b.png", "not valid JSON")]
    [InlineData("""{"path":"b.png","kind":"manifest"}""", "b.png", "malformed")]
    [InlineData($$"""{{Image}},{"path":"s","kind":"sprite","texture":"b.png","rect":[0,0,1,1],"pivot":[0,0]}""", "s", "texture 'b.png' cannot be read")]
    [InlineData($$"""{"path":"p.png","kind":"texture"},{"path":"s","kind":"sprite","texture":"p.png","rect":[0,0,5,1],"pivot":[0,0]}""", "s", "does not fit")]
    public void A_bad_asset_is_reported_and_the_rest_of_its_bundle_loads(string assets, string assetPath, string reason)
    {
        var bundle = AssetBundle.LoadFromFile(Write($$"""{"format":1,"assets":[{{Text}},{{assets}}]}"""))!;

        Assert.Null(bundle.LoadAsset<EngineObject>(assetPath));
        // A sprite of a broken texture reports the texture first, then itself.
        var error = Errors.Last();
        Assert.Contains($"'{assetPath}'", error);
        Assert.Contains(reason, error);
        // The good asset is loaded after the failure, which shows that the bundle stays usable.
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("a.txt")!.Text);
    }

    /// <summary>
    /// The rows cover a name that climbs out of the folder, a dependency the manifest does not
    /// list, and a bundle that depends on itself.
    /// </summary>
    [Theory]
    [InlineData("""{"bundles":{"../up":[]}}""", "invalid bundle name")]
    [InlineData("""{"bundles":{"ui":["art"]}}""", "not another bundle")]
    [InlineData("""{"bundles":{"ui":["ui"]}}""", "not another bundle")]
    public void A_manifest_naming_bundles_it_cannot_stand_for_is_refused(string manifest, string reason)
    {
        // The manifest is an entry of its own, so the bundle opens and only loading the manifest
        // fails.
        var path = Write("""{"format":1,"assets":[{"path":"AssetBundleManifest","kind":"manifest"}]}""", ("AssetBundleManifest", manifest));

        Assert.Null(AssetBundle.LoadFromFile(path)!.LoadAsset<AssetBundleManifest>("AssetBundleManifest"));
        Assert.Contains(reason, Assert.Single(Errors));
    }

    /// <summary>
    /// a.txt really holds 4 bytes ("fine"). Declaring 2 is too few, 10 too many, and 2040109465
    /// exceeds the bound of 268435456 (256 MiB).
    /// </summary>
    [Theory]
    [InlineData("a.txt", 2_040_109_465u, "declares 2040109465 bytes, more than the 268435456")]
    [InlineData("a.txt", 2u, "other bytes than the 2 it declares")]
    [InlineData("a.txt", 10u, "inflates to 4 bytes, fewer than the 10")]
    public void An_asset_whose_declared_size_is_too_large_or_false_is_refused_without_being_held(string entry, uint declared, string reason)
    {
        var path = Write($$"""{"format":1,"assets":[{{Text}},{"path":"p.png","kind":"texture"}]}""");
        // The size is changed once the archive is closed and before the bundle is opened, so the
        // loader meets the false value.
        ZipDeclaredSize.Declare(path, entry, declared);
        var bundle = AssetBundle.LoadFromFile(path)!;

        Assert.Null(bundle.LoadAsset<TextAsset>(entry));

        Assert.Contains(reason, Assert.Single(Errors));
        Assert.NotNull(bundle.LoadAsset<Texture>("p.png"));
    }

    /// <summary>
    /// The catalog is read while the bundle opens, so a false size here costs the whole bundle, not
    /// one asset.
    /// </summary>
    [Theory]
    [InlineData(2_040_109_465u, "declares 2040109465 bytes")]
    [InlineData(5u, "other bytes than the 5 it declares")]
    public void A_catalog_whose_declared_size_is_too_large_or_false_refuses_the_bundle(uint declared, string reason)
    {
        var path = Write($$"""{"format":1,"assets":[{{Text}}]}""");
        ZipDeclaredSize.Declare(path, ".catalog.json", declared);

        Assert.Null(AssetBundle.LoadFromFile(path));

        Assert.Contains(reason, Assert.Single(Errors));
    }

    [Fact]
    public void An_entry_that_truly_inflates_past_the_bound_is_refused_before_it_is_read()
    {
        // 64 MB of zeros deflate to about 64 KB: a small file that would cost its full size in memory.
        var path = WriteWith("""{"format":1,"assets":[{"path":"zeros.bytes","kind":"text"}]}""", ("zeros.bytes", new byte[64 << 20]));

        // Lowering the bound to 1 MiB (1048576 bytes) lets a 64 MiB entry (67108864 bytes) exceed
        // it, without needing one above the default.
        var bundle = AssetBundle.LoadFromFile(path, maxEntryBytes: 1 << 20)!;

        // The file itself is smaller than the bound, so only the entry's inflated size can be the
        // cause of the refusal.
        Assert.True(new FileInfo(path).Length < 1 << 20);
        Assert.Null(bundle.LoadAsset<EngineObject>("zeros.bytes"));
        Assert.Contains("declares 67108864 bytes, more than the 1048576", Assert.Single(Errors));
    }

    // Every bundle here holds a.txt ("fine"), b.png (not an image of any kind) and p.png (a 4x4 image).
    private string Write(string catalog, params (string Path, string Text)[] more) =>
        WriteWith(catalog, more.Select(m => (m.Path, Encoding.UTF8.GetBytes(m.Text))).ToArray());

    /// <summary>
    /// Call it once per test: Create mode throws if the file already exists. Extra entries need
    /// names other than the four fixed ones, since a zip archive accepts duplicates without
    /// complaint.
    /// </summary>
    private string WriteWith(string catalog, params (string Path, byte[] Bytes)[] more)
    {
        var path = BundlePath("broken");
        // Disposal on return writes the zip's central directory, so the caller gets the path of a
        // finished file.
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        Add(archive, ".catalog.json", Encoding.UTF8.GetBytes(catalog));
        Add(archive, "a.txt", "fine"u8.ToArray());
        Add(archive, "b.png", "not an image"u8.ToArray());
        Add(archive, "p.png", SampleMedia.Png(4, 4));
        foreach (var (name, bytes) in more) Add(archive, name, bytes);
        return path;
    }

    private static void Add(ZipArchive archive, string name, byte[] bytes)
    {
        // An archive in Create mode allows one open entry at a time, so this stream must close
        // before the next Add.
        using var stream = archive.CreateEntry(name).Open();
        stream.Write(bytes);
    }
}
