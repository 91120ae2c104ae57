/*
 * Runs the demo game's Lua scripts from real bundles and reads the outcome from the title screen's
 * widgets. A test first calls Install to put one version into the data folder, may write a save
 * file next to it, and then calls Start, which loads the scene holding the Lua engine and steps
 * one frame. The order matters, because the scripts read bundles and saved progress while
 * starting. Bundles, saved values and the local save are static state, so the constructor clears
 * them.
 */
using System.IO.Compression;
using Brim.Engine;
using Brim.Host.Core;
using Brim.Host.LuaHost;
using Brim.Host.Tests.LuaHost;
using Brim.Host.Update;
using Brim.SaveFiles;
using Brim.Testing;

namespace Brim.Host.Tests.Game;

/// <summary>
/// The demo game's scripts in the Lua host, headless, over a bundle set the real bundler built from the game folder,
/// installed in the data folder as the hot update leaves it: "Main" starts and the title screen comes up.
/// </summary>
public sealed class GameStartTests : HostTest
{
    /// <summary>
    /// The file name and password have to agree with those the started game uses, otherwise it
    /// would not find the progress that a test writes.
    /// </summary>
    private const string SaveFileName = "_data";
    private const string SavePassword = "ashgrove-demo-2026";

    public GameStartTests()
    {
        // Bundles stay loaded across tests in the same process, so those of an earlier test could
        // otherwise stand in for the ones installed here.
        AssetBundle.UnloadAllAssetBundles(true);
        BuiltInComponentKinds.Register();
        // As the player lists them.
        ComponentTypes.Register(typeof(GameObjectLuaBridge));
        BrimLocalSave.Reset();
        SValueData.SetJson("{}");
    }

    private void Install(string version)
    {
        // Any version other than Version1 installs version 2. No server is passed, so the build
        // goes only into the data folder.
        if (version == DemoGame.Version1) DemoGame.BuildVersion1(Engine.DataFolder);
        else DemoGame.BuildVersion2(server: null, packaged: Engine.DataFolder);
        AppConfig.ASSETS_VERSION = version;
    }

    /// <summary>Loads "Starter" with the Lua host, as the boot does when the update has ended, and runs its first frame.</summary>
    private void Start()
    {
        // Registering only stores the factory; the Lua engine's object is made when the scene
        // loads.
        Engine.Runtime.Scenes.Register("Starter", () => new SceneObject("LuaEngine").AddComponent<BrimLuaEngine>());
        Engine.Runtime.Scenes.LoadScene("Starter");
        Engine.Frame();
    }

    private GameObjectLuaBridge Screen(string name)
    {
        // The prefix match accepts an object name with a suffix. Single throws when no living root
        // matches or more than one does, so a screen opened twice is noticed.
        var root = Engine.Runtime.Scenes.ActiveScene.RootObjects.Single(o => o.Name.StartsWith(name, StringComparison.Ordinal) && EngineObject.IsAlive(o));
        return root.GetComponent<GameObjectLuaBridge>()!;
    }

    /// <summary>
    /// Finds the Text by the name of its child object. A missing widget ends in a
    /// NullReferenceException rather than an empty string.
    /// </summary>
    private string TitleText(string widget) => ((Text)Screen("TitleScreen").GetComponentFromChildObj(ComponentType.Text, widget)!).Value;

    [Fact]
    public void Main_starts_the_game_and_the_title_screen_shows_version_1()
    {
        Install(DemoGame.Version1);

        Start();

        Assert.Empty(Engine.Log.Errors);
        Assert.Contains("_gcTime: 30", Engine.Log.Messages(LogType.Log));
        Assert.Equal("雨巷来信", TitleText("Title"));
        Assert.Equal("你好，陌生人", TitleText("Greeting"));
        Assert.Equal("金币 0", TitleText("Coins"));
        Assert.Equal("章节 (1)", TitleText("ChaptersButtonLabel"));
        Assert.Equal("开始故事", TitleText("StartButtonLabel"));
        // Version 1 has no news, so the widget is present but blank; version 2 fills it.
        Assert.Equal("", TitleText("News"));
        Assert.Equal("资源版本 1.0.0", TitleText("Version"));
    }

    [Fact]
    public void Version_2_brings_the_new_chapter_and_its_news_to_the_title_screen()
    {
        Install(DemoGame.Version2);

        Start();

        Assert.Empty(Engine.Log.Errors);
        Assert.Equal("章节 (2)", TitleText("ChaptersButtonLabel"));
        Assert.Equal("新章节《海边》已上线", TitleText("News"));
        Assert.Equal("资源版本 1.1.0", TitleText("Version"));
    }

    /// <summary>
    /// In the null case no player name is saved, so the greeting falls back to "stranger" while the
    /// saved language still applies.
    /// </summary>
    [Theory]
    [InlineData("小雨", "zh", 35, "欢迎回来，小雨", "金币 35", "雨巷来信")]
    [InlineData("Rain", "en", 7, "Welcome back, Rain", "Coins 7", "Letters from the Rain Lane")]
    [InlineData(null, "en", 0, "Hello, stranger", "Coins 0", "Letters from the Rain Lane")]
    public void The_title_screen_shows_the_progress_kept_in_the_save_file(string? name, string lang, int coins, string greeting, string coinLine, string title)
    {
        Install(DemoGame.Version1);
        var settings = new SaveFileSettings(SaveFileEncryption.Aes, SavePassword);
        var path = Path.Combine(Engine.DataFolder, SaveFileName);
        if (name is not null) SaveFile.Save("player_name", name, path, settings);
        SaveFile.Save("lang", lang, path, settings);
        // The counters are saved as one JSON text under a single key. After the start they are
        // found in SValueData, which is how "chapter.1" can be checked below.
        SaveFile.Save("values", $$"""{"coins":{{coins}},"chapter.1":1}""", path, settings);

        Start();

        Assert.Empty(Engine.Log.Errors);
        Assert.Equal(greeting, TitleText("Greeting"));
        Assert.Equal(coinLine, TitleText("Coins"));
        Assert.Equal(title, TitleText("Title"));
        Assert.Equal(1, SValueData.GetValue("chapter.1"));
    }

    [Fact]
    public void The_update_hook_drives_the_title_screen_every_frame()
    {
        Install(DemoGame.Version1);
        Start();
        var title = (Text)Screen("TitleScreen").GetComponentFromChildObj(ComponentType.Text, "Title")!;
        // A set drops repeats, so five entries after five frames mean that the colour differed in
        // each of them.
        var colours = new HashSet<Color>();

        for (var i = 0; i < 5; i++)
        {
            Engine.Frame();
            colours.Add(title.Color);
        }

        Assert.Equal(5, colours.Count);
    }

    [Fact]
    public void Every_module_of_both_versions_loads_by_its_dotted_name()
    {
        // Version 2 only adds a chapter and edits a script, so its bundle also holds the modules
        // of version 1.
        Install(DemoGame.Version2);
        using var scripts = new HostScripts();
        // The loader rewrites the name through the ref parameter, so "data.Chapters" is looked up
        // as "data/Chapters".
        scripts.Lua.AddModuleLoader((ref string module) =>
        {
            module = module.Replace('.', '/');
            return BrimResMgr.Inst.LoadLuaCode(module);
        });
        // Main starts the game itself; the host's own start covers it.
        var modules = ModulesOfTheLuaBundle().Where(m => m != "Main").ToList();

        // Turns the path back into the dotted form that the scripts use, so the loader's own
        // conversion is tested too.
        foreach (var module in modules) scripts.Run($"require('{module.Replace('/', '.')}')");

        Assert.Contains("screens/StoryScreen", modules);
        Assert.Contains("data/Chapters", modules);
        // The module returns a list with one entry per chapter, two in this version. Lua integers
        // arrive as long, hence 2L.
        Assert.Equal(2L, scripts.Eval("#require('data.Chapters')"));
        Assert.Empty(Engine.Log.Errors);
    }

    // The lua bundle is a ZIP archive with one entry per module, under "LuaScripts/{module}".
    private List<string> ModulesOfTheLuaBundle()
    {
        using var archive = ZipFile.OpenRead(Path.Combine(Engine.DataFolder, "Bundles", "lua"));
        // Cuts the folder prefix off, so "LuaScripts/data/Chapters" becomes "data/Chapters".
        return archive.Entries.Select(e => e.FullName).Where(n => n.StartsWith("LuaScripts/", StringComparison.Ordinal)).Select(n => n["LuaScripts/".Length..]).ToList();
    }

    public override void Dispose()
    {
        // Unloads the bundles before the base class disposes of its part, so that none stay loaded
        // for the next test.
        AssetBundle.UnloadAllAssetBundles(true);
        base.Dispose();
    }
}
