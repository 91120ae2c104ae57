/*
 * Runs the whole update chain against a local test server: packaged copy, version check, bundle
 * downloads, verification and repair. A test prepares the server, the package or the installed
 * folder, may set a fault for a path, then calls StartChain and RunUntilSettled. A failure ends at
 * a box, and Press answers it, so a test can follow the chain from one box to the next. The logged
 * messages, the delivered state and progress texts, the requested paths and the installed files
 * show which steps ran. The smaller classes at the end change the inactivity limit or the platform
 * for the same chain.
 */
using Brim.Engine;
using Brim.Host.Core;
using Brim.Host.Update;
using Brim.Testing;
using Newtonsoft.Json;

namespace Brim.Host.Tests.Update;

public sealed class HotUpdateChainTests : UpdateChainTest
{
    /// <summary>
    /// Shown when the version file can't be fetched or used, whether the normal check or the repair
    /// asked for it.
    /// </summary>
    private const string VersionFailed = "版本信息获取失败，请检查网络连接！";
    private const string DownloadFailed = "资源下载失败，请检查网络连接！";

    /// <summary>
    /// Each text arrives with a success status, so the content alone must make it unusable. The
    /// overflow case joins its parts to 19999999999999999999, twenty digits, which is beyond even
    /// an unsigned 64-bit number. The length cases count UTF-8 bytes: 8 for "Bundles/" plus 248
    /// gives 256, while 83 characters of three bytes each give 257 in a name of just 91 characters.
    /// </summary>
    public static TheoryData<string, string> UnusableVersionFiles => new()
    {
        { "an HTML page", "<!DOCTYPE html><html><body>Please sign in</body></html>" },
        { "a JSON array", "[]" },
        { "a version that is not decimal parts", """{"version":"1.x.0","bundles":[]}""" },
        { "a version with a trailing newline", "{\"version\":\"1.0.1\\n\",\"bundles\":[]}" },
        { "a version of two parts", """{"version":"1.1","bundles":[]}""" },
        { "joined digits that overflow", """{"version":"1.99999999.99999999999","bundles":[]}""" },
        { "a null bundle entry", """{"version":"1.0.1","bundles":[null]}""" },
        { "a name with a NUL", """{"version":"1.0.1","bundles":[{"bundle_name":"Bundles/a\u0000b","md5":"x","size":1}]}""" },
        { "a name with a colon", """{"version":"1.0.1","bundles":[{"bundle_name":"Bundles/C:lua","md5":"x","size":1}]}""" },
        { "a name outside Bundles", """{"version":"1.0.1","bundles":[{"bundle_name":"Logs/lua","md5":"x","size":1}]}""" },
        { "a name of 256 bytes", NamedBundle("Bundles/" + new string('a', 248)) },
        { "a name of 257 bytes in three-byte characters", NamedBundle("Bundles/" + new string('章', 83)) },
        { "a name of 20,000 characters", NamedBundle("Bundles/" + new string('a', 20_000)) },
    };

    /// <summary>
    /// A well-formed entry comes before the bad name, so the tests show that one bad entry spoils
    /// the whole file and that the good bundle ahead of it is not fetched.
    /// </summary>
    private static string NamedBundle(string name) =>
        $$"""{"version":"1.0.1","bundles":[{"bundle_name":"Bundles/data","md5":"x","size":1},{"bundle_name":"{{name}}","md5":"x","size":1}]}""";

    [Theory]
    [MemberData(nameof(UnusableVersionFiles))]
    public void An_unusable_remote_version_file_ends_at_the_retry_box(string what, string text)
    {
        File.WriteAllText(Sets.ServerVersionFile, text);
        StartChain();
        RunUntilSettled();

        AssertBox(VersionFailed, "重试");
        Assert.True(Ended == 0, what);
        Assert.Equal("1.0.0", InstalledVersion);
        // No bundle request at all means the file was refused before the first download, not
        // partway through its list.
        Assert.DoesNotContain(Server.RequestedPaths, p => p.Contains("/Bundles/", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void An_error_status_for_the_version_file_ends_at_the_retry_box_and_each_press_checks_anew(int status)
    {
        // Two faulty answers cover the first check and the first press; the second press gets the
        // real file. That makes the three requests counted at the end.
        Server.Faults.Set(GameSets.VersionPath, new ServerFault.Status(status), times: 2);
        StartChain();
        RunUntilSettled();
        AssertBox(VersionFailed, "重试");
        Assert.Contains("远程Version文件下载失败, 执行回调 False", Engine.Log.Errors);

        Press();
        AssertBox(VersionFailed, "重试");
        Press();

        Assert.Equal(1, Ended);
        Assert.Equal(3, Server.RequestedPaths.Count(p => p == GameSets.VersionPath));
    }

    [Fact]
    public void A_newer_version_whose_bundles_all_match_stores_its_version_file_with_progress_0_of_0()
    {
        // Only the version is raised; the digests stay those of 1.0.0. The bundles copied from the
        // package therefore all match, and the newer version leaves nothing to download.
        var served = JsonConvert.DeserializeObject<BrimVersionInfo>(File.ReadAllText(Sets.ServerVersionFile))!;
        served.version = "1.0.5";
        File.WriteAllText(Sets.ServerVersionFile, VersionFile.Serialize(served));
        StartChain();
        RunUntilSettled();

        Assert.Equal(1, Ended);
        Assert.Equal("1.0.5", AppConfig.ASSETS_VERSION);
        Assert.Equal("1.0.5", InstalledVersion);
        Assert.Contains("progress: 0/0", Delivered);
        // The version file is the only thing requested, although the installed version moves from
        // 1.0.0 to 1.0.5.
        Assert.Equal([GameSets.VersionPath], Server.RequestedPaths);
    }

    [Fact]
    public void On_the_development_channel_the_server_paths_carry_the_dev_suffix()
    {
        WriteConfig(channel: "Development");
        StartChain();
        RunUntilSettled();

        // The suffix goes on the game's folder, not on the platform or the file. No version file
        // can be had under that path here, so the check ends at the retry box.
        Assert.Equal(["/ashgrove_dev/Android/version.json"], Server.RequestedPaths);
        AssertBox(VersionFailed, "重试");
    }

    [Fact]
    public void A_bundle_that_cannot_be_written_ends_at_the_download_retry_box()
    {
        PublishMainChange();
        // A folder has taken the installed bundle's name, so the download can't replace it.
        InstallPackagedSet();
        // The file has to go first, since a folder can't be created under a name that a file
        // holds.
        File.Delete(Path.Combine(BundleFolder, "lua"));
        Directory.CreateDirectory(Path.Combine(BundleFolder, "lua"));
        StartChain();
        RunUntilSettled();

        AssertBox(DownloadFailed, "重试");
        Assert.Equal("1.0.0", InstalledVersion);
        Assert.Contains(Engine.Log.Errors, e => e.StartsWith("文件写入失败: " + Engine.DataFolder + "/Bundles/lua", StringComparison.Ordinal));

        // With the name free again the same retry succeeds, which shows that the failed write left
        // nothing behind that blocks the next one.
        Directory.Delete(Path.Combine(BundleFolder, "lua"));
        Press();
        Assert.Equal(1, Ended);
        Assert.Equal("1.0.1", InstalledVersion);
    }

    [Fact]
    public void Retry_after_a_failed_download_skips_the_bundles_already_written()
    {
        // The changed blob makes the data bundle differ as well as lua. The update then has one
        // bundle that arrives and one that fails, which the retry must tell apart.
        Sets.WriteContent("data/blob.bytes", GameSets.Blob(64 * 1024, seed: 3));
        PublishMainChange();
        Server.Faults.Set(GameSets.BundlePath("1.0.1", "lua"), new ServerFault.Status(404), times: 1);
        StartChain();
        RunUntilSettled();
        AssertBox(DownloadFailed, "重试");
        Assert.Contains("网络出错(等2秒看看)：isHttpError: True, isNetworkError: False, internetState: ReachableViaLocalAreaNetwork", Engine.Log.Errors);
        Assert.Contains("网络还是出错(中断更新)：isHttpError: True, isNetworkError: False, internetState: ReachableViaLocalAreaNetwork", Engine.Log.Errors);
        Assert.Contains("Bundles/lua 下载出错: ProtocolError", Engine.Log.Errors);

        Press();

        Assert.Equal(1, Ended);
        Assert.Contains("!!!!!!!!!!! 本地已存在需要更新的 Bundles/data，跳过下载", Messages);
        // The data bundle was requested in the first round only, and the version file once
        // overall: the retry resumes with the downloads and does not repeat the version check.
        Assert.Single(Server.RequestedPaths, p => p == GameSets.BundlePath("1.0.1", "data"));
        Assert.Single(Server.RequestedPaths, p => p == GameSets.VersionPath);
    }

    /// <summary>
    /// A null fault stands for an undisturbed download. The other three differ in whether the
    /// request itself notices: it does for a dropped connection and an error status, but not for an
    /// HTML page.
    /// </summary>
    public static TheoryData<string, ServerFault?> DownloadEnds => new()
    {
        { "a whole answer", null },
        { "a dropped connection", new ServerFault.CloseMidBody() },
        { "an error status", new ServerFault.Status(404) },
        { "an HTML page", new ServerFault.HtmlPage() },
    };

    [Theory]
    [MemberData(nameof(DownloadEnds))]
    public void A_download_leaves_no_temporary_file_and_a_failed_one_keeps_the_installed_bundle(string what, ServerFault? fault)
    {
        // The old set must be in place, and its lua bundle read, before the chain starts.
        // Otherwise there would be no earlier bytes to compare with after a failed download.
        InstallPackagedSet();
        var installed = File.ReadAllBytes(Path.Combine(BundleFolder, "lua"));
        PublishMainChange();
        if (fault is not null) Server.Faults.Set(GameSets.BundlePath("1.0.1", "lua"), fault);
        StartChain();
        RunUntilSettled();

        // Checked before the cases part, because no ending may leave a temporary file, whether the
        // download was stored or given up.
        Assert.True(Directory.GetFiles(BundleFolder, "*.tmp").Length == 0, what);
        var lua = File.ReadAllBytes(Path.Combine(BundleFolder, "lua"));
        switch (fault)
        {
            case null:
                Assert.Equal(1, Ended);
                Assert.Equal(File.ReadAllBytes(Sets.ServerBundleFile("1.0.1", "lua")), lua);
                break;
            case ServerFault.HtmlPage:
                // A success as far as the request knows: the verification catches it.
                AssertBox("资源有错误，请修复客户端！", "修复");
                break;
            // Both faults the request notices must leave the old bundle byte for byte and the old
            // version file, so the installed set still fits together.
            default:
                AssertBox(DownloadFailed, "重试");
                Assert.Equal(installed, lua);
                Assert.Equal("1.0.0", InstalledVersion);
                break;
        }
    }

    [Fact]
    public void Temporary_files_that_killed_writes_left_in_the_bundle_folder_are_removed_by_the_next_download()
    {
        InstallPackagedSet();
        // The names follow one pattern: a dot, the target file's name, 32 hexadecimal digits and
        // ".tmp". The cleanup must go by that pattern and not by the extension, which is why
        // notes.tmp, written below, has to survive.
        string[] stale = [".lua.0123456789abcdef0123456789abcdef.tmp", ".version.json.fedcba9876543210fedcba9876543210.tmp"];
        foreach (var name in stale) File.WriteAllBytes(Path.Combine(BundleFolder, name), new byte[100_000]);
        File.WriteAllText(Path.Combine(BundleFolder, "notes.tmp"), "not ours");
        PublishMainChange();
        StartChain();
        RunUntilSettled();

        Assert.Equal(1, Ended);
        Assert.Equal(["notes.tmp"], Directory.GetFiles(BundleFolder, "*.tmp").Select(Path.GetFileName));
    }

    [Fact]
    public void A_truncated_bundle_is_written_then_caught_by_the_verification()
    {
        PublishMainChange();
        // The fault is used up by the update's download, so the repair's request for the same
        // bundle gets the whole body.
        Server.Faults.Set(GameSets.BundlePath("1.0.1", "lua"), new ServerFault.TruncatedBody(), times: 1);
        StartChain();
        RunUntilSettled();

        AssertBox("资源有错误，请修复客户端！", "修复");
        Assert.Contains(Engine.Log.Errors, e => e.StartsWith("MD5 不匹配： Bundles/lua, FileMD5: ", StringComparison.Ordinal));
        Press();
        Assert.Equal(1, Ended);
        Assert.Equal("1.0.1", AppConfig.ASSETS_VERSION);
    }

    [Fact]
    public void A_slow_download_reports_its_progress_in_steps_up_to_the_total()
    {
        Sets.WriteContent("data/blob.bytes", GameSets.Blob(48 * 1024, seed: 4));
        Sets.Publish("1.0.1");
        // At 96 KiB a second the 48 KiB blob takes about half a second, which spreads the download
        // over many frames. A full-speed answer could jump from 0 to the total with no step
        // between.
        Server.Faults.Set(GameSets.BundlePath("1.0.1", "data"), new ServerFault.Slow(96 * 1024));
        StartChain();
        RunUntilSettled();

        Assert.Equal(1, Ended);
        var progress = Delivered.Where(d => d.StartsWith("progress: ", StringComparison.Ordinal))
            .Select(d => d["progress: ".Length..].Split('/')).Select(p => (Now: long.Parse(p[0]), Total: long.Parse(p[1]))).ToList();
        // The first report fixes the total, and the later ones must repeat it. The reports run
        // from 0 to that total, with at least one value strictly between.
        var total = progress[0].Total;
        Assert.All(progress, p => Assert.Equal(total, p.Total));
        Assert.Equal((0L, total), progress[0]);
        Assert.Equal((total, total), progress[^1]);
        Assert.Contains(progress, p => p.Now > 0 && p.Now < total);
        // Sorting must leave the sequence as it is, so progress may repeat a value but never fall.
        Assert.Equal(progress.Select(p => p.Now).Order(), progress.Select(p => p.Now));
    }

    [Fact]
    public void A_newer_major_version_met_by_the_repair_without_an_installed_set_ends_at_the_store_page()
    {
        // The damage is in the package while the version stays 1.0.0 on both sides. The copy
        // brings the bad file in, the check finds nothing newer, and the verification is what
        // notices.
        File.WriteAllText(Path.Combine(Sets.PackagedFolder, "Bundles", "data"), "damaged in the package");
        StartChain();
        RunUntilSettled();
        AssertBox("资源有错误，请修复客户端！", "修复");

        // Published only once the repair box is up, so the first check still saw 1.0.0 and the new
        // major version is met by the repair alone.
        Sets.WriteMain("2.0.0");
        Sets.Publish("2.0.0");
        Press();

        AssertBox("客户端修复失败，请重新下载安装包！", "确定");
        Assert.Equal(0, Ended);
        Assert.False(AppConfig.FORCE_UPDATE);
        // The folder itself still exists, or this call would throw, but it is empty: the repair
        // cleared it and then downloaded nothing for 2.0.0.
        Assert.Empty(Directory.GetFileSystemEntries(BundleFolder));
        Box!.callback!();
        Assert.Contains("OpenURL https://store.example.com/ashgrove", Messages);
    }

    [Fact]
    public void Retry_after_a_failed_repair_fetch_runs_the_repair_again()
    {
        File.WriteAllText(Path.Combine(Sets.PackagedFolder, "Bundles", "data"), "damaged in the package");
        StartChain();
        RunUntilSettled();
        AssertBox("资源有错误，请修复客户端！", "修复");
        Assert.Contains("更新完Bundle后，发现文件不对", Messages);

        // Only the repair's first fetch of the version file breaks off, so the press after it can
        // succeed.
        Server.Faults.Set(GameSets.VersionPath, new ServerFault.CloseMidBody(), times: 1);
        Press();
        AssertBox(VersionFailed, "重试");
        Assert.Contains("远程版本文件下载失败!", Messages);

        Press();
        Assert.Equal(1, Ended);
        // One line comes from the press on the repair box and one from the retry. The retry goes
        // back to the repair's forced fetch and not to the normal check.
        Assert.Equal(2, Messages.Count(m => m == "Action>>> 强制获取远程版本文件: Fix"));
        Assert.Contains("强制更新，有需要更新的Bundle", Messages);
    }
}

/// <summary>A bundle download that stalls after the headers, with an inactivity limit of half a second.</summary>
public sealed class StalledDownloadTests() : UpdateChainTest(inactivitySeconds: 0.5)
{
    /// <summary>
    /// The headers arrive with no error status, so isHttpError stays False. The silence that
    /// follows runs into the half-second limit and ends the request as a ConnectionError, which
    /// sets isNetworkError. Reachability is never touched, so both looks fail on the request alone.
    /// </summary>
    [Fact]
    public void A_stalled_bundle_download_gives_up_after_the_inactivity_limit_with_both_looks()
    {
        PublishMainChange();
        Server.Faults.Set(GameSets.BundlePath("1.0.1", "lua"), new ServerFault.StallAfterHeaders());
        StartChain();
        RunUntilSettled();

        AssertBox("资源下载失败，请检查网络连接！", "重试");
        Assert.Contains("网络出错(等2秒看看)：isHttpError: False, isNetworkError: True, internetState: ReachableViaLocalAreaNetwork", Engine.Log.Errors);
        Assert.Contains("网络还是出错(中断更新)：isHttpError: False, isNetworkError: True, internetState: ReachableViaLocalAreaNetwork", Engine.Log.Errors);
        Assert.Contains("Bundles/lua 下载出错: ConnectionError", Engine.Log.Errors);
        Assert.Equal("1.0.0", InstalledVersion);
    }
}

/// <summary>The packaged copy off Android: files copied within one call, the version file last.</summary>
public sealed class PackagedCopyOffAndroidTests : UpdateChainTest
{
    /// <summary>
    /// On iOS the configuration is read from a resource of its own name, so it has to be written
    /// again under that name before the chain starts.
    /// </summary>
    public PackagedCopyOffAndroidTests() : base(RuntimePlatform.iOS) => WriteConfig(resource: "iOSAppConfig.json");

    [Fact]
    public void The_copy_reports_each_bundle_in_one_frame_so_the_screen_sees_only_the_last_text()
    {
        StartChain();
        // Asserted before any frame is run: the version file is already in place when StartChain
        // returns, so the whole copy happened inside that call.
        Assert.Equal("1.0.0", InstalledVersion);
        Assert.Contains("开始非Android流程", Messages);
        Assert.Contains("Action>>> 解压: Normal", Messages);
        RunUntilSettled();

        // Five reports of the copy and the check's first, all queued before one delivery of the shared payload.
        Assert.Equal(Enumerable.Repeat("state: 正在检查更新", 6), Delivered.Take(6));
        // The server has no iOS tree in this class, so the check that follows the copy asks once
        // and stops at the retry box.
        Assert.Equal(["/ashgrove/iOS/version.json"], Server.RequestedPaths);
        AssertBox("版本信息获取失败，请检查网络连接！", "重试");
    }

    [Fact]
    public void Versions_that_cannot_be_ordered_are_logged_and_the_check_starts_from_nothing_installed()
    {
        InstallPackagedSet();
        // The middle part "x" is no number, so this version can't be compared with the packaged
        // 1.0.0.
        File.WriteAllText(InstalledVersionFile, """{"version":"1.x.0","bundles":[]}""");
        StartChain();
        RunUntilSettled();

        Assert.Contains(Engine.Log.Errors, e => e.StartsWith("Bundle版本比较出错! ", StringComparison.Ordinal));
        Assert.Contains("Action>>> 获取远程版本文件: Normal", Messages);
        // The unorderable file is still there because the failed comparison did not set off a new
        // copy, and the remote version that could replace it was never received.
        Assert.Equal("1.x.0", InstalledVersion);
    }
}

/// <summary>The packaged copy on Android, through engine web requests one file at a time.</summary>
public sealed class PackagedCopyOnAndroidTests : UpdateChainTest
{
    [Fact]
    public void A_bundle_missing_from_the_package_stops_the_copy_and_the_update_fetches_what_is_missing()
    {
        // The copy goes through Android, data, index and lua in that order. With index gone it
        // stops after the first two, and the version file, which comes last, is not written.
        File.Delete(Path.Combine(Sets.PackagedFolder, "Bundles", "index"));
        StartChain();
        RunUntilSettled();

        Assert.Contains(Engine.Log.Errors, e => e.StartsWith("本地Bundle下载失败: ", StringComparison.Ordinal) && e.EndsWith("/Bundles/index", StringComparison.Ordinal));
        // The version 1.0.0 joins to 100, and without an installed version file the local number
        // is 0, so the same version still counts as an update.
        Assert.Contains("RemoveLong: 100, currLong: 0", Messages);
        // Only index and lua are requested. The two bundles copied before the stop match the
        // server's digests and are kept.
        Assert.Equal([GameSets.VersionPath, GameSets.BundlePath("1.0.0", "index"), GameSets.BundlePath("1.0.0", "lua")], Server.RequestedPaths);
        Assert.Equal(1, Ended);
        Assert.Equal("1.0.0", InstalledVersion);
    }
}
