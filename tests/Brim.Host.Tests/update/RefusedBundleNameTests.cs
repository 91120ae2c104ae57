/*
 * Plants copies of a bundle from the test set where a bad name would lead, then points either the
 * asset index or the dependency manifest at that name before the loader starts. The load must
 * return null and log exactly the expected lines. Because a file lies at the target, the failure
 * can't be put down to a missing one.
 */
using Brim.Engine;

namespace Brim.Host.Tests.Update;

/// <summary>
/// Bundle names arrive in downloaded data; one that could reach outside the bundle folder is refused before
/// anything is opened, even when a bundle file lies where it points.
/// </summary>
public sealed class RefusedBundleNameTests : BundleSetTest
{
    /// <summary>
    /// Makes a..b a dependency of data. It has no separator and names a file directly in the bundle
    /// folder, yet it is refused as well.
    /// </summary>
    private const string ToDependency = """{"bundles":{"data":["a..b"],"a..b":[]}}""";

    [Theory]
    [InlineData("data/notes.txt:../outside\n", null,
        new[] { "error: Bundle 加载失败 ../outside, LoadPath: {bundles}/../outside", "error: 加载主Bundle出错，资源：data/notes.txt，主Bundle：../outside" })]
    [InlineData("data/notes.txt:lua/../../outside\n", null,
        new[] { "error: Bundle 加载失败 lua/../../outside, LoadPath: {bundles}/lua/../../outside", "error: 加载主Bundle出错，资源：data/notes.txt，主Bundle：lua/../../outside" })]
    [InlineData("data/notes.txt:{data}/outside\n", null,
        new[] { "error: Bundle 加载失败 {data}/outside, LoadPath: {bundles}/{data}/outside", "error: 加载主Bundle出错，资源：data/notes.txt，主Bundle：{data}/outside" })]
    [InlineData(null, ToDependency,
        new[] { "error: Bundle 加载失败 a..b, LoadPath: {bundles}/a..b", "error: 加载依赖Bundle出错，资源 data/notes.txt， 主Bundle：data， 依赖：a..b" })]
    public void A_bundle_name_that_climbs_or_is_rooted_is_refused_unopened(string? index, string? manifest, string[] expected)
    {
        File.Copy(BundlePath("data"), Path.Combine(Engine.DataFolder, "outside"));
        File.Copy(BundlePath("data"), BundlePath("a..b"));
        if (index is not null) WriteIndex(Lines(index)[0]);
        if (manifest is not null) WriteManifest(manifest);
        var loader = StartLoader();
        // Taken after the loader has started, so only lines logged by the load are compared.
        var mark = Mark();

        Assert.Null(loader.LoadAsset<TextAsset>("data/notes.txt"));

        Assert.Equal(Lines(expected), LoaderLines(mark));
    }
}
