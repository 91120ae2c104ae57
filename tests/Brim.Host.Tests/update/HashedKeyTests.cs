using System.Text.Json.Nodes;
using Brim.Engine;
using Brim.Host.Update;

namespace Brim.Host.Tests.Update;

/// <summary>The index and both caches are keyed by a 32-bit hash: two texts of one hash are one key.</summary>
public sealed class HashedKeyTests : BundleSetTest
{
    // Found by counting up until two 32-bit FNV-1a hashes of the UTF-8 text met: both hash to 0xD7689CD3.
    private const string Path1 = "data/a5348.txt";
    private const string Path2 = "data/a565406.txt";

    // Likewise: both hash to 0x1DFDA57A.
    private const string Bundle1 = "set73946";
    private const string Bundle2 = "set960020";

    // Published FNV-1a test vectors, and a text too long to be encoded on the stack.
    [Theory]
    [InlineData("", 1, 0x811C9DC5u)]
    [InlineData("a", 1, 0xE40C292Cu)]
    [InlineData("foobar", 1, 0xBF9CF968u)]
    [InlineData("资源/", 100, 0xCF0D03ADu)]
    public void Keys_are_the_FNV1a_hash_of_the_UTF8_text(string part, int repeats, uint expected)
    {
        Assert.Equal(expected, HashedMap<int>.Hash(string.Concat(Enumerable.Repeat(part, repeats))));
    }

    [Fact]
    public void Colliding_asset_paths_share_one_index_entry_and_one_cached_asset()
    {
        Assert.Equal(HashedMap<int>.Hash(Path1), HashedMap<int>.Hash(Path2));
        Sample.Write(Path1, "first");
        Sample.Write(Path2, "second");
        Build();

        var loader = StartLoader();
        var first = loader.LoadAsset<TextAsset>(Path1);

        Assert.Equal("first", first?.Text);
        Assert.Same(first, loader.LoadAsset<TextAsset>(Path2));
        Assert.Equal(
            Lines(Opening("Android"), Opening("index"), $"error: Index 文件中存在相同的路径: {Path2}", "info: Bundle Index 初始化完成", Opening("data")),
            LoaderLines());
    }

    [Fact]
    public void Colliding_bundle_names_share_one_cached_bundle()
    {
        Assert.Equal(HashedMap<int>.Hash(Bundle1), HashedMap<int>.Hash(Bundle2));
        Sample.Write("one/a.txt", "a");
        Sample.Write("two/b.txt", "b");
        Sample.EditBuildFile(build =>
        {
            var bundles = build["bundles"]!.AsArray();
            bundles.Add(new JsonObject { ["name"] = Bundle1, ["include"] = new JsonArray("one") });
            bundles.Add(new JsonObject { ["name"] = Bundle2, ["include"] = new JsonArray("two") });
        });
        Build();
        var loader = StartLoader();
        var mark = Mark();

        Assert.NotNull(loader.LoadAsset<TextAsset>("one/a.txt"));
        Assert.Null(loader.LoadAsset<TextAsset>("two/b.txt"));

        Assert.Equal(Lines(Opening(Bundle1), $"error: 从Bundle加载资源失败，资源：two/b.txt，主Bundle：{Bundle2}"), LoaderLines(mark));
    }
}
