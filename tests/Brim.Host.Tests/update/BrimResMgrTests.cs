/*
 * Runs the resource manager through its singleton against the sample bundles and judges it by two
 * things: the value returned and the exact log lines of the loader. Most tests read Inst first,
 * which makes the manager write its start-up lines, then take a mark, so that the lines compared
 * after it come from the load under test alone. The last two tests reach the same manager from Lua
 * and check results and error texts there.
 */
using System.Text;
using Brim.Engine;
using Brim.Host.Update;
using Brim.Testing;

namespace Brim.Host.Tests.Update;

/// <summary>The resource manager over the sample set: Lua code, clones of templates and the callback form.</summary>
public sealed class BrimResMgrTests : BundleSetTest
{
    /// <summary>
    /// Expected lines for LoadLuaCode("Missing"). A path the index does not list resolves to an
    /// empty bundle name, which is why the load path ends at the slash and the last line names no
    /// bundle.
    /// </summary>
    private static readonly string[] UnlistedMissing =
    [
        Opening(""),
        "error: Bundle 加载失败 , LoadPath: {bundles}/",
        "error: 加载主Bundle出错，资源：LuaScripts/Missing，主Bundle：",
    ];

    [Fact]
    public void The_first_read_of_Inst_reads_the_manifest_and_index_once()
    {
        // The second read must return the same manager without starting it again; a repeated start
        // would put the start-up lines in the log twice and break the next assertion.
        Assert.Same(BrimResMgr.Inst, BrimResMgr.Inst);

        Assert.Equal(InitLines, LoaderLines());
    }

    [Theory]
    [InlineData("Main", SampleContent.MainLua)]
    [InlineData("ui/Panel", "return {}\n")]
    [InlineData("Missing", null)]
    public void Lua_code_is_the_text_asset_under_LuaScripts_and_its_module_path(string module, string? source)
    {
        var manager = BrimResMgr.Inst;
        // Taken after Inst is read, because that read logs the start-up lines, which would
        // otherwise be counted as part of this load.
        var mark = Mark();

        var code = manager.LoadLuaCode(module);

        Assert.Equal(source, code is null ? null : Encoding.UTF8.GetString(code));
        Assert.Equal(Lines(source is null ? UnlistedMissing : [Opening("lua")]), LoaderLines(mark));
    }

    /// <summary>
    /// Four bundles open for one template, yet each opening line is expected once for two clones:
    /// the second call must reuse what the first one opened.
    /// </summary>
    [Fact]
    public void Instantiating_twice_gives_two_clones_in_the_scene_and_opens_the_bundle_once()
    {
        var manager = BrimResMgr.Inst;
        var mark = Mark();

        var first = manager.Instantiate(PlainTemplate);
        var second = manager.Instantiate(PlainTemplate);

        Assert.NotSame(first, second);
        Assert.All(new[] { first, second }, clone =>
        {
            Assert.True(EngineObject.IsAlive(clone));
            Assert.Equal("Plain", clone.Name);
            Assert.Contains(clone, Engine.Runtime.Scenes.ActiveScene.RootObjects);
        });
        Assert.Equal(Lines(Opening("art"), Opening("fonts"), Opening("sound"), Opening("common")), LoaderLines(mark));
    }

    /// <summary>
    /// The two rows fail at different stages. The first path is not in the index, so no bundle can
    /// be opened; the second is listed under "data", which opens, but the text asset there is no
    /// template. The caller gets the same exception type for both, and only the log tells them
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("prefabs/Missing.template.json", new[] { "info: >>>> 加载Bundle: {bundles}/", "error: Bundle 加载失败 , LoadPath: {bundles}/", "error: 加载主Bundle出错，资源：prefabs/Missing.template.json，主Bundle：" })]
    [InlineData("data/notes.txt", new[] { "info: >>>> 加载Bundle: {bundles}/data", "error: 从Bundle加载资源失败，资源：data/notes.txt，主Bundle：data" })]
    public void Instantiating_without_a_template_raises_to_the_caller_after_the_loader_has_logged(string path, string[] loaderLines)
    {
        var manager = BrimResMgr.Inst;
        var mark = Mark();

        Assert.Throws<ArgumentException>(() => manager.Instantiate(path));

        Assert.Equal(Lines(loaderLines), LoaderLines(mark));
    }

    [Theory]
    [InlineData("data/notes.txt", true)]
    [InlineData("data/missing.txt", false)]
    public void The_callback_form_calls_back_once_before_returning_also_with_nothing(string path, bool found)
    {
        var manager = BrimResMgr.Inst;
        var results = new List<TextAsset?>();

        manager.LoadAssetSyncCallback<TextAsset>(path, results.Add);

        // No frame runs between the call and this check, so a callback put off to a later frame
        // would leave the list empty.
        var result = Assert.Single(results);
        Assert.Equal(found, EngineObject.IsAlive(result));
        // For a path that exists, a second load must hand out the very same object; for a missing
        // one, both forms must give the same nothing.
        Assert.Same(result, manager.LoadAsset<TextAsset>(path));
    }

    [Fact]
    public void The_callback_form_loads_without_a_callback()
    {
        var manager = BrimResMgr.Inst;
        var mark = Mark();

        manager.LoadAssetSyncCallback<TextAsset>("data/notes.txt", null);

        Assert.Equal(Lines(Opening("data")), LoaderLines(mark));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DEBUG_BUNDLE_changes_nothing(bool debug)
    {
        // Inst is read before the flag is set, so start-up runs with the flag's initial value and
        // only the loads below see the one under test.
        var manager = BrimResMgr.Inst;
        manager.DEBUG_BUNDLE = debug;

        Assert.NotNull(manager.LoadLuaCode("Main"));
        Assert.Null(manager.LoadLuaCode("Missing"));
        Assert.Equal("Plain", manager.Instantiate(PlainTemplate).Name);

        // Compares the whole log from start-up on, in call order, with one expectation for both
        // values of the flag.
        Assert.Equal([.. InitLines, .. Lines([Opening("lua"), .. UnlistedMissing, Opening("art"), Opening("fonts"), Opening("sound"), Opening("common")])], LoaderLines());
    }

    /// <summary>
    /// The scripts count calls as well as check values. Joining with '|' would show a second text,
    /// and the last script adds 1 for nil and 10 for an asset, so a result of 1 means exactly one
    /// call, with nil. Asking for an AudioClip at a text asset's path gives nil, not an error.
    /// </summary>
    [Theory]
    [InlineData("return BrimResMgr.Inst:LoadAsset(TextAsset, 'data/notes.txt').Text", "plain text\n")]
    [InlineData("return BrimResMgr.Inst:LoadAsset(AudioClip, 'sound/click.wav'):IsNotNull()", true)]
    [InlineData("return BrimResMgr.Inst:LoadAsset(AudioClip, 'data/notes.txt')", null)]
    [InlineData("local got = {}; BrimResMgr.Inst:LoadAssetSyncCallback(TextAsset, 'data/notes.txt', function(a) got[#got + 1] = a.Text end); return table.concat(got, '|')", "plain text\n")]
    [InlineData("local n = 0; BrimResMgr.Inst:LoadAssetSyncCallback(AudioClip, 'sound/missing.wav', function(a) n = n + (a == nil and 1 or 10) end); return n", 1L)]
    public void Scripts_load_assets_by_naming_their_class(string script, object? expected)
    {
        using var scripts = new LuaHost.HostScripts();

        Assert.Equal(expected, scripts.Run(script)[0]);
    }

    /// <summary>
    /// Three ways to name the class wrongly: an engine class the callback form does not take, no
    /// class at all, and a class that is no EngineObject. The path is reported as argument #2 in
    /// the second row because the colon call passes the manager as #1.
    /// </summary>
    [Theory]
    [InlineData("BrimResMgr.Inst:LoadAssetSyncCallback(Transform, 'data/notes.txt', function() end)", "TextAsset, AudioClip expected")]
    [InlineData("BrimResMgr.Inst:LoadAsset('data/notes.txt')", "#2: class expected, got string")]
    [InlineData("BrimResMgr.Inst:LoadAsset(LuaInterface, 'data/notes.txt')", "a class deriving from EngineObject expected")]
    public void A_class_the_load_cannot_take_is_a_script_error_that_says_which_it_takes(string script, string message)
    {
        using var scripts = new LuaHost.HostScripts();

        Assert.Contains(message, scripts.Failure(script), StringComparison.Ordinal);
    }
}
