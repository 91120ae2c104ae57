/*
 * Plays the demo game headless from update to story and checks what a player would see, what the
 * server was asked for and what was logged. Each test starts a PlayerRun from the shared
 * UpdateWorld, runs frames until the starter is reached, and then works the screens through the
 * DemoScreens helpers. The world holds the server, settings and data folder, so server files must
 * be changed before Start, and a second run in the same world finds what the first one saved.
 * Input and script calls take effect as frames run, hence the Frames and RunUntil calls between an
 * action and its check.
 */
using Brim.Engine;
using Brim.Host.Content;
using Brim.Host.LuaHost;
using Brim.Lua;
using Brim.Testing;
using static Brim.Player.Tests.DemoScreens;

namespace Brim.Player.Tests;

/// <summary>
/// The demo game of the game folder the whole way, headless, against a real resource server on 127.0.0.1: the
/// packaged version 1 is copied, version 2 downloads, "Main" runs, and the screens are played by taps on their
/// buttons (the input feed, as the window reports pointer events) and by calls of the scripts' own functions.
/// </summary>
public sealed class DemoGameEndToEndTests : IDisposable
{
    private const string Version2 = DemoGame.Version2;
    // 2026-12-27 12:00 UTC, which the chapter list shows in China Standard Time.
    private const string ServerTimeMilliseconds = "1798372800000";

    private readonly UpdateWorld _world = UpdateWorld.OfDemoGame();

    public DemoGameEndToEndTests()
    {
        // The network-time display asks the resource server, which answers as the public time service does.
        var timeReply = Path.Combine(_world.Sets.ServerFolder, "api", "server", "_stm");
        Directory.CreateDirectory(Path.GetDirectoryName(timeReply)!);
        // With two dollar signs only doubled braces interpolate, so the single ones stay as JSON:
        // {"server_time":1798372800000}.
        File.WriteAllText(timeReply, $$"""{"server_time":{{ServerTimeMilliseconds}}}""");
        var loopback = $"127.0.0.1:{_world.Server.Port}";
        // The port is known only once the server exists, so the settings are written here, before
        // a test starts the player.
        _world.WriteSettings($$$"""{"host":{"PinduoduoTimeHost":"{{{loopback}}}","TaobaoTimeHost":"{{{loopback}}}","XiaomiTimeHost":"{{{loopback}}}"}}""");
    }

    [Fact]
    public void The_first_start_downloads_only_the_bundles_version_2_changed_and_the_title_screen_shows_version_2()
    {
        using var run = _world.Start();
        run.RunUntilStarter();
        run.Frames(2);

        // Compares the whole list in order: the version file comes first, and a request for story1
        // or any other extra path would fail the test.
        Assert.Equal(
            [GameSets.VersionPath, .. new[] { "Android", "index", "lua", "story2" }.Select(b => GameSets.BundlePath(Version2, b))],
            _world.Server.RequestedPaths);
        Assert.Equal(Version2, _world.InstalledVersion);
        // Shows where the bundle that was not requested came from: story1 was copied out of the
        // packaged folder.
        Assert.Contains("拷贝Bundle， " + _world.Sets.PackagedFolder + "/Bundles/story1 -> " + _world.DataFolder + "/Bundles/story1", run.Messages);
        var title = Screen("TitleScreen");
        Assert.Equal("资源版本 1.1.0", TextOf(title, "Version"));
        Assert.Equal("章节 (2)", TextOf(title, "ChaptersButtonLabel"));
        Assert.Equal("新章节《海边》已上线", TextOf(title, "News"));
        Assert.Equal("你好，陌生人", TextOf(title, "Greeting"));
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void A_choice_advances_the_story_and_the_progress_survives_a_restart_with_nothing_to_download()
    {
        // The block ends the first run before the second starts, so the second can know only what
        // was saved in the world.
        using (var run = _world.Start())
        {
            run.RunUntilStarter();
            run.Frames(2);

            // The name entry, through the screen's own submit function.
            Tap(run, Screen("TitleScreen"), "NameButton");
            Assert.Equal(false, CallScript("screens.NameScreen", "Submit", "笨蛋")[0]);
            // The spaces around the name are trimmed, as the message checked next shows.
            Assert.Equal(true, CallScript("screens.NameScreen", "Submit", "  小雨 ")[0]);
            Assert.Equal("好的，小雨。", TextOf(Screen("NameScreen"), "Message"));
            // The accepted name does not bring the title screen back at once, so frames run until
            // it shows.
            run.RunUntil(_ => IsShown("TitleScreen"), "the title screen after the name was kept");
            Assert.Equal("欢迎回来，小雨", TextOf(Screen("TitleScreen"), "Greeting"));

            Tap(run, Screen("TitleScreen"), "StartButton");
            var story = Screen("StoryScreen");
            Assert.Equal("第一章　来信", TextOf(story, "ChapterTitle"));
            // The helper plays through to the end card but returns the first passage, which ends
            // with the name entered above. The end texts can therefore be read straight
            // afterwards.
            Assert.EndsWith("小雨。", PlayTheFirstChapter(run));
            Assert.Equal("（本章完）", TextOf(story, "TheEnd"));
            Assert.Equal("已达成结局 1 个", TextOf(story, "EndNote"));
            Assert.Empty(run.Log.Errors);
        }
        // Forgets the first start's downloads, so the request check below covers the second start
        // alone.
        _world.Server.ClearRequests();

        using (var run = _world.Start())
        {
            run.RunUntilStarter();
            run.Frames(2);

            Assert.Equal([GameSets.VersionPath], _world.Server.RequestedPaths);
            var title = Screen("TitleScreen");
            Assert.Equal("欢迎回来，小雨", TextOf(title, "Greeting"));
            Assert.Equal("金币 10", TextOf(title, "Coins"));

            // The chapter list knows the read chapter; the one still to read opens from its cell.
            Tap(run, title, "ChaptersButton");
            // Waits only for the label, because the time comes from a server reply. A wrong time
            // then fails the next check with both texts shown, instead of ending as a timeout.
            run.RunUntil(_ => TextOf(Screen("ChapterList"), "ServerTime").StartsWith("服务器时间", StringComparison.Ordinal), "the server time");
            // 12:00 UTC plus the eight hours of China Standard Time is 20:00.
            Assert.Equal("服务器时间 2026-12-27 20:00", TextOf(Screen("ChapterList"), "ServerTime"));
            var cells = Cells();
            Assert.Equal(("第一章　来信", "已读"), cells[0].Texts);
            Assert.Equal(("第二章　海边", "可阅读"), cells[1].Texts);
            Assert.Equal(("第 3 章", "敬请期待"), cells[2].Texts);
            // Cells repeat the same widget names, so the tap goes to this cell's own button, and
            // the next frame delivers the click.
            UiInput.TapOn(cells[1].Button);
            run.Frames(1);
            Assert.Equal("第二章　海边", TextOf(Screen("StoryScreen"), "ChapterTitle"));
            Assert.NotEmpty(ShowPassage(run));
            Assert.Empty(run.Log.Errors);
        }
    }

    [Fact]
    public void A_newer_major_version_on_the_server_shows_the_store_prompt_and_its_button_opens_the_store_page()
    {
        var versionFile = Path.Combine(_world.Sets.ServerFolder, DemoGame.Game, DemoGame.Platform, "version.json");
        // Replace leaves the text as it is when nothing matches, so a change in the version file's
        // spacing would keep version 2 on offer, and the checks below would fail.
        File.WriteAllText(versionFile, File.ReadAllText(versionFile).Replace($"\"version\":\"{Version2}\"", "\"version\":\"2.0.0\"", StringComparison.Ordinal));

        using var run = _world.Start();
        run.RunUntilStarter();
        run.Frames(2);

        // Only the version file was requested: the player stops at the prompt without downloading
        // any bundle.
        Assert.Equal([GameSets.VersionPath], _world.Server.RequestedPaths);
        Assert.False(IsShown("TitleScreen"));
        var prompt = Screen("ForceUpdateScreen");
        Assert.Equal("新版本 2.0.0 已发布，\n请前往应用商店更新后继续。", TextOf(prompt, "Message"));
        Assert.Equal("前往更新", TextOf(prompt, "UpdateButtonLabel"));
        // Checked before the tap, so the OpenURL message found afterwards can only come from the
        // button.
        Assert.DoesNotContain(run.Messages, m => m.StartsWith("OpenURL ", StringComparison.Ordinal));

        Tap(run, prompt, "UpdateButton");

        Assert.Contains($"OpenURL {UpdateWorld.MarketUrl}", run.Messages);
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void The_english_title_keeps_its_second_line_and_a_skipped_video_takes_its_loading_line_away()
    {
        using var run = _world.Start();
        run.RunUntilStarter();
        run.Frames(2);
        var title = Screen("TitleScreen");

        Tap(run, title, "LangButton");
        run.Frames(1);
        var name = (Text)title.GetComponentFromChildObj(ComponentType.Text, "Title")!;
        Assert.Equal("Letters from the Rain Lane", name.Value);
        Assert.Equal(2, name.LineCount);
        // The lower bound rules out a text that measures as nothing, and the upper one a second
        // line that runs out of its box.
        Assert.InRange(name.PreferredHeight, 1f, name.RectTransform.Rect.Height);
        // Switches the language back, since the texts expected below are the Chinese ones.
        Tap(run, title, "LangButton");

        Tap(run, title, "AdButton");
        Assert.Equal("视频加载中……", TextOf(title, "Message"));
        // The video on screen is no longer loading.
        run.RunUntil(_ => VideoSkipButton() is not null && TextOf(title, "Message") == "", "the video, without the loading line", settleAds: true);
        UiInput.TapOn(VideoSkipButton()!);
        run.RunUntil(_ => VideoSkipButton() is null, "the end of the skipped video");
        // Gives a late reward or message ten frames to appear before the check that a skipped
        // video pays no coins and leaves no text.
        run.Frames(10);

        Assert.Equal(("", "金币 0"), (TextOf(title, "Message"), TextOf(title, "Coins")));
        Assert.Empty(run.Log.Errors);
    }

    /// <summary>The skip button of the rewarded video on screen, or null when there is no video.</summary>
    private static Button? VideoSkipButton() => EngineRuntime.Current.Scenes.ActiveScene.RootObjects
        .Where(o => EngineObject.IsAlive(o) && o.Name == "GroMore Reward Video")
        .SelectMany(o => o.GetComponentsInChildren<Button>())
        .FirstOrDefault(b => b.SceneObject.Name == "Skip");

    /// <summary>The chapter list's cells on show, top first, with their two texts.</summary>
    private static List<((string Title, string State) Texts, Button Button)> Cells()
    {
        // Inactive cells are dropped, and the rest are sorted by the height of a world corner, so
        // index 0 is the top cell whatever the order in the hierarchy.
        var list = (DynamicScrollView)Screen("ChapterList").GetComponentFromChildObj(ComponentType.DynamicScrollView, "List")!;
        return list.GetComponentsInChildren<GameObjectLuaBridge>()
            .Where(c => c.SceneObject.ActiveInHierarchy)
            .OrderByDescending(c => ((RectTransform)c.Transform).GetWorldCorners()[1].Y)
            .Select(c => ((TextOf(c, "CellTitle"), TextOf(c, "CellState")), c.SceneObject.GetComponent<Button>()!))
            .ToList();
    }

    /// <summary>Calls a function of a loaded game module, as another script would.</summary>
    private static object?[] CallScript(string module, string function, params object?[] arguments)
    {
        // Looks the module up in package.loaded, where Lua's require keeps loaded modules, so a
        // screen's script must have been loaded before its function can be called. The call
        // finishes before the using declarations release the Lua references, in reverse order.
        using var package = BrimLuaEngine.Inst.GetValue<LuaTable>("package")!;
        using var loaded = (LuaTable)package["loaded"]!;
        using var table = (LuaTable)loaded[module]!;
        using var call = (LuaFunction)table[function]!;
        return call.Call(arguments);
    }

    /// <summary>
    /// Runs after each test, when the test's own using has already closed its player, so the server
    /// and folders outlive the run.
    /// </summary>
    public void Dispose() => _world.Dispose();
}
