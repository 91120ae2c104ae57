/*
 * Follows requests through the loader: path to bundle, dependencies, the bundle itself, then the
 * asset. The opening lines in the log show which bundles were really opened, and object identity
 * shows whether an asset came from the cache. Each test starts a loader over a freshly built set
 * and marks the log, so that the start-up lines stay out of the comparison.
 */
using Brim.Engine;

namespace Brim.Host.Tests.Update;

/// <summary>Loading assets: dependencies before the bundle, both caches, and each way a request fails.</summary>
public sealed class BundleLoadingTests : BundleSetTest
{
    [Fact]
    public void Dependencies_open_in_manifest_order_before_their_bundle_and_every_bundle_opens_once()
    {
        var loader = StartLoader();
        var mark = Mark();

        for (var i = 0; i < 3; i++)
        {
            Assert.NotNull(loader.LoadAsset<ObjectTemplate>(PlainTemplate));
            Assert.NotNull(loader.LoadAsset<ObjectTemplate>("prefabs/Button.template.json"));
            Assert.NotNull(loader.LoadAsset<Sprite>("art/coin"));
            Assert.NotNull(loader.LoadAsset<AudioClip>("sound/click.wav"));
        }

        // Twelve loads lead to four openings. The first one opens the three dependencies and then
        // "common"; the sprite and the sound need no opening of their own, because their bundles
        // are already open as dependencies.
        Assert.Equal(Lines(Opening("art"), Opening("fonts"), Opening("sound"), Opening("common")), LoaderLines(mark));
    }

    [Fact]
    public void A_loaded_asset_is_handed_out_again_and_reloaded_once_destroyed()
    {
        var loader = StartLoader();
        var mark = Mark();
        var first = loader.LoadAsset<TextAsset>("data/notes.txt");
        Assert.NotNull(first);
        Assert.Same(first, loader.LoadAsset<TextAsset>("data/notes.txt"));

        EngineObject.Destroy(first);
        Engine.Frame();
        var second = loader.LoadAsset<TextAsset>("data/notes.txt");

        Assert.True(EngineObject.IsAlive(second));
        Assert.NotSame(first, second);
        Assert.Equal("plain text\n", second.Text);
        // One opening serves both loads: destroying the asset leaves its bundle open, so the
        // reload goes straight to the bundle.
        Assert.Equal(Lines(Opening("data")), LoaderLines(mark));
    }

    // Each row: the bundle left broken (none: the path is unlisted), the asset asked for twice, and the loader's
    // lines for the first and the second request. Failed opens are not remembered; successful ones are.
    [Theory]
    [InlineData("fonts", PlainTemplate,
        new[] { "info: >>>> 加载Bundle: {bundles}/art", "info: >>>> 加载Bundle: {bundles}/fonts", "error: Bundle 加载失败 fonts, LoadPath: {bundles}/fonts", "error: 加载依赖Bundle出错，资源 prefabs/Plain.template.json， 主Bundle：common， 依赖：fonts" },
        new[] { "info: >>>> 加载Bundle: {bundles}/fonts", "error: Bundle 加载失败 fonts, LoadPath: {bundles}/fonts", "error: 加载依赖Bundle出错，资源 prefabs/Plain.template.json， 主Bundle：common， 依赖：fonts" })]
    [InlineData("data", "data/notes.txt",
        new[] { "info: >>>> 加载Bundle: {bundles}/data", "error: Bundle 加载失败 data, LoadPath: {bundles}/data", "error: 加载主Bundle出错，资源：data/notes.txt，主Bundle：data" },
        new[] { "info: >>>> 加载Bundle: {bundles}/data", "error: Bundle 加载失败 data, LoadPath: {bundles}/data", "error: 加载主Bundle出错，资源：data/notes.txt，主Bundle：data" })]
    [InlineData(null, "data/missing.txt",
        new[] { "info: >>>> 加载Bundle: {bundles}/", "error: Bundle 加载失败 , LoadPath: {bundles}/", "error: 加载主Bundle出错，资源：data/missing.txt，主Bundle：" },
        new[] { "info: >>>> 加载Bundle: {bundles}/", "error: Bundle 加载失败 , LoadPath: {bundles}/", "error: 加载主Bundle出错，资源：data/missing.txt，主Bundle：" })]
    public void A_bundle_that_fails_to_open_fails_each_request_with_its_messages(string? broken, string asset, string[] first, string[] second)
    {
        // With null the set stays intact and the failure comes from the lookup: an unlisted path
        // yields an empty bundle name, hence the messages that end in "{bundles}/".
        if (broken is not null) Break(broken);
        var loader = StartLoader();
        var mark = Mark();

        Assert.Null(loader.LoadAsset<EngineObject>(asset));
        // Taken before the second request, because LoaderLines reads to the current end of the log
        // and would otherwise mix both requests.
        var firstLines = LoaderLines(mark);
        var afterFirst = Mark();
        Assert.Null(loader.LoadAsset<EngineObject>(asset));

        Assert.Equal(Lines(first), firstLines);
        // In the "fonts" row the second request starts at "fonts", since "art" was opened and kept
        // the first time. "sound" and "common" don't appear in either list: the first dependency
        // that fails ends the request.
        Assert.Equal(Lines(second), LoaderLines(afterFirst));
    }

    [Fact]
    public void The_first_type_a_path_loads_in_is_the_one_cached()
    {
        var loader = StartLoader();
        var template = loader.LoadAsset<ObjectTemplate>(PlainTemplate);
        var mark = Mark();

        // The path is already cached as a template, so the request fails at the conversion,
        // without going back to the bundle.
        Assert.Null(loader.LoadAsset<TextAsset>(PlainTemplate));
        Assert.Same(template, loader.LoadAsset<ObjectTemplate>(PlainTemplate));
        // A base type is served from the same entry, and the failed conversion before it hasn't
        // removed that entry.
        Assert.Same(template, loader.LoadAsset<EngineObject>(PlainTemplate));

        Assert.Equal(["error: 资源转换失败: prefabs/Plain.template.json"], LoaderLines(mark));
    }

    [Fact]
    public void A_path_asked_for_in_a_type_its_bundle_does_not_hold_is_not_cached()
    {
        var loader = StartLoader();
        var mark = Mark();

        // The bundle opens but has no texture at this path. Remembering that failure under the
        // path would make the next request, in the right type, fail too.
        Assert.Null(loader.LoadAsset<Texture>("data/notes.txt"));
        Assert.NotNull(loader.LoadAsset<TextAsset>("data/notes.txt"));

        Assert.Equal(Lines(Opening("data"), "error: 从Bundle加载资源失败，资源：data/notes.txt，主Bundle：data"), LoaderLines(mark));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_path_yields_nothing_and_logs_nothing(string? path)
    {
        var loader = StartLoader();
        var mark = Mark();

        // The null does reach the loader; the "!" just quiets the compiler. Unlike an unlisted
        // path, which logs three lines, an empty one ends before any bundle is tried.
        Assert.Null(loader.LoadAsset<EngineObject>(path!));

        Assert.Empty(LoaderLines(mark));
    }
}
