/*
 * Feeds the loader hand-written index texts and checks which paths it then knows and what it logs.
 * The index is read while the loader starts, so each test prepares the index bundle and settings
 * first, calls StartLoader, and only then asks for assets. A request for LuaScripts/Main serves as
 * the probe: it opens "lua" when the path is listed and logs the three unlisted lines when it is
 * not.
 */
using Brim.Engine;
using Brim.Host.Core;
using Brim.Testing;

namespace Brim.Host.Tests.Update;

/// <summary>How the bundle index is read: lines, separators, repeats, and an index that is missing or empty.</summary>
public sealed class BundleIndexTests : BundleSetTest
{
    /// <summary>
    /// Logged when at least one entry was kept, even if other lines were reported as bad.
    /// </summary>
    private const string IndexRead = "info: Bundle Index 初始化完成";
    /// <summary>
    /// Takes the place of the success line when no entry is left, be it from an empty text or from
    /// bad lines alone.
    /// </summary>
    private const string IndexEmpty = "error: Index 文件数据为空";

    // The three lines of a request for a path the index does not list.
    private static readonly string[] UnlistedMain =
    [
        Opening(""),
        "error: Bundle 加载失败 , LoadPath: {bundles}/",
        "error: 加载主Bundle出错，资源：LuaScripts/Main，主Bundle：",
    ];

    /// <summary>
    /// A line needs exactly one colon; "::" and "b:c:d" are reported and skipped, while blank lines
    /// are skipped silently. Lines end at \n, with a \r before it dropped. A \r elsewhere does not
    /// end a line: "LuaScripts/Main\r:lua" is one entry without an error, but its path is not
    /// LuaScripts/Main.
    /// </summary>
    [Theory]
    [InlineData("LuaScripts/Main:lua\r\n", true, new[] { IndexRead })]
    [InlineData("LuaScripts/Main:lua", true, new[] { IndexRead })]
    [InlineData("\n\r\nLuaScripts/Main:lua\n\n", true, new[] { IndexRead })]
    [InlineData("LuaScripts/Main\nLuaScripts/Main:lua\n", true, new[] { "error: Index 行数据有问题: LuaScripts/Main", IndexRead })]
    [InlineData("LuaScripts/Main:lua:data\r\ndata/notes.txt:data\n", false, new[] { "error: Index 行数据有问题: LuaScripts/Main:lua:data", IndexRead })]
    [InlineData("LuaScripts/Main\r:lua\n", false, new[] { IndexRead })]
    [InlineData("LuaScripts/Main:lua\nLuaScripts/Main:data\n", true, new[] { "error: Index 文件中存在相同的路径: LuaScripts/Main", IndexRead })]
    [InlineData("a\r\nb:c:d\n::\n", false, new[] { "error: Index 行数据有问题: a", "error: Index 行数据有问题: b:c:d", "error: Index 行数据有问题: ::", IndexEmpty })]
    [InlineData("", false, new[] { IndexEmpty })]
    [InlineData("\r\n\n", false, new[] { IndexEmpty })]
    public void Index_lines_are_read_reported_and_skipped(string index, bool mainIsListed, string[] indexLines)
    {
        WriteIndex(index);

        var loader = StartLoader();

        Assert.Equal(Lines([Opening("Android"), Opening("index"), .. indexLines]), LoaderLines());
        var mark = Mark();
        Assert.Equal(mainIsListed, loader.LoadLuaCode("Main") is not null);
        // A repeated path keeps its first bundle, so the module still loads from "lua".
        Assert.Equal(Lines(mainIsListed ? [Opening("lua")] : UnlistedMain), LoaderLines(mark));
    }

    /// <summary>
    /// Nothing is trimmed, so the plain path is unlisted while the padded one is found in the
    /// index. The second request therefore gets as far as opening "lua" and fails only inside it.
    /// </summary>
    [Theory]
    [InlineData(" LuaScripts/Main :lua\n", " LuaScripts/Main ")]
    [InlineData("\tLuaScripts/Main:lua\n", "\tLuaScripts/Main")]
    public void Spaces_and_tabs_stay_part_of_the_asset_path(string index, string listedPath)
    {
        WriteIndex(index);
        var loader = StartLoader();
        var mark = Mark();

        Assert.Null(loader.LoadLuaCode("Main"));
        Assert.Null(loader.LoadAsset<TextAsset>(listedPath));

        // The padded path is listed under "lua", which holds no asset of that exact path.
        Assert.Equal(Lines([.. UnlistedMain, Opening("lua"), $"error: 从Bundle加载资源失败，资源：{listedPath}，主Bundle：lua"]), LoaderLines(mark));
    }

    /// <summary>
    /// Either the index bundle cannot be opened, which adds a line for the failed bundle, or it
    /// opens but holds its text under the name "other". Both end as an index that lists nothing,
    /// without stopping the loader. The opening line is spelled out because attribute arguments
    /// must be constants.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "info: >>>> 加载Bundle: {bundles}/index", "error: Bundle 加载失败 index, LoadPath: {bundles}/index", "error: Index 文件加载失败！" })]
    [InlineData(false, new[] { "info: >>>> 加载Bundle: {bundles}/index", "error: Index 文件加载失败！" })]
    public void Without_an_index_text_every_path_is_unlisted(bool bundleBroken, string[] indexLines)
    {
        if (bundleBroken) Break("index");
        else HandMadeBundle.Write(BundlePath("index"), new HandMadeBundle.Asset("other", "text", "LuaScripts/Main:lua\n"));

        var loader = StartLoader();

        Assert.Equal(Lines([Opening("Android"), .. indexLines]), LoaderLines());
        var mark = Mark();
        Assert.Null(loader.LoadLuaCode("Main"));
        Assert.Equal(Lines(UnlistedMain), LoaderLines(mark));
    }

    /// <summary>
    /// Both rows must end in a logged failure and a loader that still answers requests with null.
    /// </summary>
    [Theory]
    [InlineData("an entry that declares 1.9 GB")]
    [InlineData("8 MB of real lines against a bound of 1 MB")]
    public void An_index_larger_than_the_entry_bound_is_reported_and_never_thrown(string what)
    {
        try
        {
            if (what.StartsWith("an entry", StringComparison.Ordinal))
            {
                WriteIndex("LuaScripts/Main:lua\n");
                // The real text is a single short line, so only the declared size can cause the
                // refusal.
                ZipDeclaredSize.Declare(BundlePath("index"), "index", 2_040_109_465);
            }
            else
            {
                // The bound is 1,048,576 bytes; 400,000 lines of 20 bytes make 8,000,000. It must
                // be set before the loader starts, as the index is read then.
                HostSettings.Current = new HostSettings { BundleEntrySizeLimit = 1 << 20 };
                WriteIndex(string.Concat(Enumerable.Repeat("LuaScripts/Main:lua\n", 400_000)));
            }

            var loader = StartLoader();

            Assert.Equal(Lines([Opening("Android"), Opening("index"), "error: Index 文件加载失败！"]), LoaderLines());
            // The loader's own line gives no reason; the engine's error names the entry and its
            // declared size.
            Assert.Contains(Engine.Log.Errors, e => e.Contains("'index' declares", StringComparison.Ordinal));
            Assert.Null(loader.LoadLuaCode("Main"));
        }
        finally
        {
            // The settings are shared by the whole process, so the small bound must not stay
            // behind for later tests.
            HostSettings.Current = new HostSettings();
        }
    }

    [Fact]
    public void The_manifest_and_index_bundles_are_closed_once_read_and_never_opened_again()
    {
        var loader = StartLoader();
        Assert.NotNull(loader.LoadAsset<ObjectTemplate>(PlainTemplate));
        Assert.NotNull(loader.LoadLuaCode("Main"));

        // The engine refuses to open a file whose bundle is still loaded.
        foreach (var name in new[] { "Android", "index" })
        {
            // Opened directly through the engine, not the loader, so it adds nothing to the loader
            // lines compared at the end.
            var reopened = AssetBundle.LoadFromFile(BundlePath(name));
            Assert.NotNull(reopened);
            reopened.Unload(true);
        }
        Assert.Equal([.. InitLines, .. Lines(Opening("art"), Opening("fonts"), Opening("sound"), Opening("common"), Opening("lua"))], LoaderLines());
    }
}
