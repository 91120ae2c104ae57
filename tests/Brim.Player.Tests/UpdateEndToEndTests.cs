/*
 * Plays whole starts of the game against a local resource server and checks what was requested,
 * logged and installed. A test first publishes a new set and places any fault, then starts a run
 * and steps it until the starter or a message box is reached. Sets, server and data folder belong
 * to one UpdateWorld, so a second start in a test meets what the first one left on disk. Requests
 * are cleared between such starts, which leaves the later list to the later start. The packaged
 * set is version 1.0.0.
 */
using Brim.Host.Core;
using Brim.Testing;

namespace Brim.Player.Tests;

/// <summary>The game's starts as a player meets them, against a real resource server on 127.0.0.1.</summary>
public sealed class UpdateEndToEndTests : IDisposable
{
    private readonly UpdateWorld _world = new();

    /// <summary>The server gets version 1.0.1, in which only "Main" (the bundle "lua") changed.</summary>
    private void PublishMainChange(string version = "1.0.1")
    {
        // Main is written before publishing, so that the published set contains it.
        _world.Sets.WriteMain(version);
        _world.Sets.Publish(version);
    }

    [Fact]
    public void The_first_start_copies_the_packaged_set_then_downloads_only_the_changed_bundle_and_starts_its_Main()
    {
        PublishMainChange();

        using var run = _world.Start();
        run.RunUntilStarter();
        run.Frames(2);

        // The list is exact and in order: the version file, then the one changed bundle. The
        // unchanged bundles come from the packaged copy.
        Assert.Equal([GameSets.VersionPath, GameSets.BundlePath("1.0.1", "lua")], _world.Server.RequestedPaths);
        Assert.Equal("1.0.1", _world.InstalledVersion);
        Assert.Equal("1.0.1", AppConfig.ASSETS_VERSION);
        Assert.False(AppConfig.FORCE_UPDATE);
        Assert.Contains(GameSets.MainLine("1.0.1"), run.Messages);
        Assert.Contains("拷贝Bundle， " + _world.Sets.PackagedFolder + "/Bundles/lua -> " + _world.DataFolder + "/Bundles/lua", run.Messages);
        Assert.Contains("正在获取版本信息", run.States);
        Assert.Contains(run.States, s => s.StartsWith("正在更新资源 (", StringComparison.Ordinal));
        Assert.Contains("正在检查更新", run.States);
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void The_next_start_with_nothing_new_fetches_only_the_version_file()
    {
        PublishMainChange();
        // The first run is disposed before the second begins, as a process would end before the
        // next start.
        using (var first = _world.Start()) first.RunUntilStarter();
        _world.Server.ClearRequests();

        using var run = _world.Start();
        run.RunUntilStarter();
        run.Frames(2);

        Assert.Equal([GameSets.VersionPath], _world.Server.RequestedPaths);
        Assert.Contains("包里Bundle版本 <= Persistent Bundle版本，无需解压~", run.Messages);
        // Equal versions count as nothing new: 1.0.1 against 1.0.1 skips the download, but the
        // local bundles are still checked, as the next line shows.
        Assert.Contains("远程版本号 1.0.1 <= 本地版本号 1.0.1，无需更新!", run.Messages);
        Assert.Contains("本地Bundle文件检完全正确", run.Messages);
        Assert.Contains(GameSets.MainLine("1.0.1"), run.Messages);
    }

    [Fact]
    public void An_interrupted_download_resumes_at_the_next_start_with_the_bundles_not_yet_written()
    {
        // New content for "data" is written before publishing, so version 1.0.1 differs from the
        // packaged set in two bundles instead of one.
        _world.Sets.WriteContent("data/blob.bytes", GameSets.Blob(64 * 1024, seed: 2));
        PublishMainChange();
        // "data" comes before "lua" in the version file: it arrives, then the connection drops inside "lua".
        _world.Server.Faults.Set(GameSets.BundlePath("1.0.1", "lua"), new ServerFault.CloseMidBody());
        using (var first = _world.Start())
        {
            first.RunUntilBox("资源下载失败，请检查网络连接！", "重试");
            // The installed version stays at 1.0.0 although "data" has arrived, since the set is
            // not complete until "lua" is written too.
            Assert.Equal("1.0.0", _world.InstalledVersion);
            Assert.Contains("Bundles/lua 下载出错: ConnectionError", first.Messages);
        }
        _world.Server.Faults.ClearAll();
        _world.Server.ClearRequests();

        using var run = _world.Start();
        run.RunUntilStarter();
        run.Frames(2);

        // "data" is not requested again: what the first start wrote is kept, and "lua" alone is
        // still missing.
        Assert.Equal([GameSets.VersionPath, GameSets.BundlePath("1.0.1", "lua")], _world.Server.RequestedPaths);
        Assert.Single(run.Messages, m => m.StartsWith("Bundle信息 ", StringComparison.Ordinal));
        Assert.Equal("1.0.1", _world.InstalledVersion);
        Assert.Contains(GameSets.MainLine("1.0.1"), run.Messages);
    }

    [Fact]
    public void Retry_after_the_server_comes_back_goes_on_to_the_game()
    {
        PublishMainChange();
        _world.Server.Stop();

        using var run = _world.Start();
        run.RunUntilBox("版本信息获取失败，请检查网络连接！", "重试");
        // The server has to be back before the button is pressed, because the press starts the
        // retry.
        _world.Server.Restart();
        run.PressButton();
        Assert.False(run.BoxShown);
        run.RunUntilStarter();
        run.Frames(2);

        Assert.Equal("1.0.1", _world.InstalledVersion);
        Assert.Contains(GameSets.MainLine("1.0.1"), run.Messages);
    }

    [Fact]
    public void A_corrupted_installed_bundle_is_repaired_from_the_server()
    {
        PublishMainChange();
        using (var first = _world.Start()) first.RunUntilStarter();
        // The version file still says 1.0.1, so no update is due and the damage comes to light
        // through the MD5 check alone.
        File.WriteAllText(Path.Combine(_world.BundleFolder, "data"), "damaged on disk");
        _world.Server.ClearRequests();

        using var run = _world.Start();
        run.RunUntilBox("资源有错误，请修复客户端！", "修复");
        Assert.Contains(run.Log.Errors, e => e.StartsWith("MD5 不匹配： Bundles/data, FileMD5: ", StringComparison.Ordinal));
        run.PressButton();
        run.RunUntilStarter();
        run.Frames(2);

        // The version file is fetched twice, by the normal start and again by the repair, which
        // then downloads all four bundles and not just the damaged one.
        Assert.Equal(
            [GameSets.VersionPath, GameSets.VersionPath, .. new[] { "Android", "data", "index", "lua" }.Select(b => GameSets.BundlePath("1.0.1", b))],
            _world.Server.RequestedPaths);
        Assert.Contains("Action>>> 校对资源: Fix", run.Messages);
        Assert.Contains(GameSets.MainLine("1.0.1"), run.Messages);
    }

    [Fact]
    public void A_repair_that_fails_again_ends_at_the_store_page()
    {
        PublishMainChange();
        using (var first = _world.Start()) first.RunUntilStarter();
        File.WriteAllText(Path.Combine(_world.BundleFolder, "data"), "damaged on disk");
        // The fault is placed after the first start, which needed a good server to install the
        // set; it makes the repaired "data" fail its check again.
        _world.Server.Faults.Set(GameSets.BundlePath("1.0.1", "data"), new ServerFault.WrongBytes());

        using var run = _world.Start();
        run.RunUntilBox("资源有错误，请修复客户端！", "修复");
        run.PressButton();
        run.RunUntilBox("客户端修复失败，请重新下载安装包！", "确定");
        run.PressButton();
        // The extra 200 frames give the game time to go on by mistake; it must neither reach the
        // starter nor show another box.
        run.Frames(200);

        Assert.Contains($"OpenURL {UpdateWorld.MarketUrl}", run.Messages);
        Assert.False(run.InStarter);
        Assert.False(run.BoxShown);
    }

    [Fact]
    public void A_newer_major_version_on_the_server_ends_the_update_at_once_with_the_flag_raised()
    {
        _world.Sets.WriteMain("2.0.0");
        _world.Sets.Publish("2.0.0");

        using var run = _world.Start();
        run.RunUntilStarter();
        run.Frames(2);

        // The server's 2.0.0 is taken over as the assets version and raises the flag, but no
        // bundle is downloaded: 1.0.0 stays installed and its Main runs.
        Assert.True(AppConfig.FORCE_UPDATE);
        Assert.Equal("2.0.0", AppConfig.ASSETS_VERSION);
        Assert.Equal([GameSets.VersionPath], _world.Server.RequestedPaths);
        Assert.Equal("1.0.0", _world.InstalledVersion);
        Assert.Contains("发现强更版本，需要重新下包，进行大版本更新!", run.Messages);
        Assert.Contains(GameSets.MainLine("1.0.0"), run.Messages);
    }

    /// <summary>
    /// The names climb out with slashes or backslashes, enter a subfolder or are absolute; the last
    /// would land on the installed version file itself.
    /// </summary>
    [Theory]
    [InlineData("Bundles/../../escaped")]
    [InlineData("Bundles/../escaped")]
    [InlineData("Bundles/sub/escaped")]
    [InlineData("Bundles/..\\..\\escaped")]
    [InlineData("/tmp/escaped")]
    [InlineData("Bundles/version.json")]
    public void A_version_file_naming_a_bundle_outside_the_bundle_folder_is_refused_and_nothing_is_written(string name)
    {
        PublishMainChange();
        var versionFile = File.ReadAllText(_world.Sets.ServerVersionFile);
        // The quotes are part of the search text, so the whole name is replaced, and JsonString
        // escapes backslashes to keep the file valid JSON.
        File.WriteAllText(_world.Sets.ServerVersionFile, versionFile.Replace("\"Bundles/lua\"", JsonString(name), StringComparison.Ordinal));
        // Some of the names could end up in the temp folder, so its matching entries are counted
        // before and after; leftovers from earlier do not matter.
        var outside = Directory.GetFileSystemEntries(Path.GetTempPath(), "escaped*").Length;

        using var run = _world.Start();
        run.RunUntilBox("版本信息获取失败，请检查网络连接！", "重试");

        Assert.Equal([GameSets.VersionPath], _world.Server.RequestedPaths);
        Assert.Contains(run.Log.Errors, e => e.StartsWith("远程 Version 文件不可用: bundle_name", StringComparison.Ordinal));
        Assert.Equal("1.0.0", _world.InstalledVersion);
        // The packaged set was copied before the refusal, so exactly its files are expected.
        // Ordinal order puts "Android" before the lower-case names.
        Assert.Equal(["Android", "data", "index", "lua", "version.json"],
            Directory.GetFileSystemEntries(_world.BundleFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The preferences file is left out of the comparison, so the test holds whether or not it
        // exists.
        Assert.Equal(["Bundles", "Logs"], Directory.GetFileSystemEntries(_world.DataFolder).Select(Path.GetFileName).Where(n => n is not "Preferences.json").Order(StringComparer.Ordinal));
        Assert.Equal(outside, Directory.GetFileSystemEntries(Path.GetTempPath(), "escaped*").Length);
    }

    [Fact]
    public void The_age_gate_passes_before_the_update_starts()
    {
        PublishMainChange();
        _world.WriteConfig(antiAddiction: true);
        // The gate answers 9002 first and 500 second, without delay, so one start sees both a
        // refusal to go on and the pass.
        _world.WriteSettings("""{"ageGate":{"codes":[9002,500],"delaySeconds":0}}""");

        using var run = _world.Start();
        run.RunUntilStarter();
        run.Frames(2);

        var messages = run.Messages.ToList();
        var pass = messages.IndexOf("玩家登录后判断当前玩家可以进行游戏");
        // IndexOf gives -1 for a missing message, which fails here; the comparisons below rely on
        // this position being real.
        Assert.True(pass > 0);
        Assert.True(messages.IndexOf("初始化返回，Code: 9002") < messages.IndexOf("初始化返回，Code: 500"));
        Assert.True(pass < messages.FindIndex(m => m.StartsWith("Action>>>", StringComparison.Ordinal)));
        Assert.Single(messages, m => m == "开始Android流程");
        // The calls show the path: 9002 leads to a second Startup, 500 to EnterGame. The device
        // identifier differs between machines, so a fixed text replaces it before comparing.
        Assert.Equal(
            ["Init(True, True, False)", "Startup(False, test-device)", "Startup(False, test-device)", "EnterGame()"],
            Vendor.AgeGate.AntiAddictionUIKit.Calls.Select(c => c.Replace(Brim.Engine.Application.DeviceUniqueIdentifier, "test-device", StringComparison.Ordinal)));
        Assert.Contains(GameSets.MainLine("1.0.1"), run.Messages);
    }

    [Fact]
    public async Task The_built_player_pointed_at_the_server_updates_and_runs_Main_of_the_new_set()
    {
        PublishMainChange();
        // The shipped configuration is the game "ashgrove" at 1.0.0, as these sets are; the real clock paces the frames.
        var (exitCode, stdout, stderr) = await BuiltPlayer.RunAsync("--headless", "--frames", "300",
            "--data", _world.DataFolder, "--packaged", _world.Sets.PackagedFolder, "--remote-url", _world.Server.BaseUrl);

        Assert.Equal("", stderr);
        Assert.Equal(0, exitCode);
        Assert.Contains("Log " + GameSets.MainLine("1.0.1"), stdout);
        Assert.Equal("1.0.1", _world.InstalledVersion);
    }

    /// <summary>
    /// Returns the text as a JSON string with its quotes, so a single backslash comes out doubled.
    /// </summary>
    private static string JsonString(string text) => Newtonsoft.Json.JsonConvert.ToString(text);

    public void Dispose() => _world.Dispose();
}
