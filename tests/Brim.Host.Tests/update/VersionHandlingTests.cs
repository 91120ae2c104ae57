/*
 * Starts the update chain on version files that are damaged, oversized or hard to compare, and
 * checks where it ends. The base class's constructor has already published 1.0.0 as the package
 * and on the server, so a test first edits the served, packaged or installed files, then calls
 * StartChain and RunUntilSettled. The outcome is read from Ended, the box, the log, the installed
 * version and the paths the server was asked for. EditVersionFile makes the edits to a version
 * file, with EntryOf to find one bundle's entry.
 */
using Brim.Host.Core;
using Brim.Testing;
using Newtonsoft.Json.Linq;

namespace Brim.Host.Tests.Update;

/// <summary>
/// Version files as a server or an old installation may leave them: long build numbers, entries without a digest,
/// installed versions that can't be ordered, oversized answers. Each start ends in the game, in a box that can
/// recover, or at the store page.
/// </summary>
public sealed class VersionHandlingTests : UpdateChainTest
{
    /// <summary>
    /// AssertBox compares these texts exactly. In order they say that the version information could
    /// not be fetched, that the resources are damaged and need a repair, and that the repair failed
    /// and the package must be downloaded again.
    /// </summary>
    private const string VersionFailed = "版本信息获取失败，请检查网络连接！";
    private const string Damaged = "资源有错误，请修复客户端！";
    private const string RepairFailed = "客户端修复失败，请重新下载安装包！";

    [Fact]
    public void A_build_number_wider_than_32_bits_orders_as_the_joined_number_and_installs()
    {
        // 2210101712 is above int.MaxValue (2147483647). Versions are ordered by their joined
        // digits: 1, 0 and 2210101712 give 102210101712, against 100 for 1.0.0.
        PublishMainChange("1.0.2210101712");
        StartChain();
        RunUntilSettled();

        Assert.Contains("RemoveLong: 102210101712, currLong: 100", Messages);
        Assert.Equal(1, Ended);
        Assert.Equal("1.0.2210101712", InstalledVersion);
        // The list must match exactly, so a second request for a bundle that did not change would
        // fail the test.
        Assert.Equal([GameSets.VersionPath, GameSets.BundlePath("1.0.2210101712", "lua")], Server.RequestedPaths);
    }

    [Fact]
    public void An_installed_build_number_wider_than_32_bits_is_compared_with_the_package_and_the_server()
    {
        InstallPackagedSet();
        // Joined, this is 1232210101712, above the 100 of 1.0.0, so neither unpacking nor
        // downloading may run. The set is installed first because version.json is edited in place.
        EditVersionFile(InstalledVersionFile, v => v["version"] = "1.23.2210101712");
        StartChain();
        RunUntilSettled();

        Assert.Contains("包里Bundle版本 <= Persistent Bundle版本，无需解压~", Messages);
        Assert.Contains("远程版本号 1.0.0 <= 本地版本号 1.23.2210101712，无需更新!", Messages);
        Assert.Equal(1, Ended);
        Assert.Empty(Engine.Log.Errors);
    }

    /// <summary>Where a bundle without a digest in its version file meets a missing installed file.</summary>
    public enum DigestlessRoad
    {
        RemoteCheck,
        RepairDownload,
        /// <summary>
        /// No newer set is published on this road, so only the check of the installed files against
        /// their own version file can notice the loss.
        /// </summary>
        Verification,
    }

    [Theory]
    [InlineData(DigestlessRoad.RemoteCheck)]
    [InlineData(DigestlessRoad.RepairDownload)]
    [InlineData(DigestlessRoad.Verification)]
    public void A_missing_bundle_whose_entry_has_no_md5_is_never_taken_as_installed(DigestlessRoad road)
    {
        switch (road)
        {
            case DigestlessRoad.RemoteCheck:
                // The remote set changed "lua", and the installed "lua" is gone.
                PublishMainChange();
                // The installed set is a copy of the package at the same version, so unpacking
                // does not put the deleted "lua" back and the download has to.
                InstallPackagedSet();
                File.Delete(Path.Combine(BundleFolder, "lua"));
                EditVersionFile(Sets.ServerVersionFile, v => EntryOf(v, "Bundles/lua").Remove("md5"));
                break;
            case DigestlessRoad.RepairDownload:
                // A damaged package leads to the repair, which empties the folder and fetches every remote bundle.
                File.WriteAllText(Path.Combine(Sets.PackagedFolder, "Bundles", "data"), "damaged in the package");
                StartChain();
                RunUntilSettled();
                AssertBox(Damaged, "修复");
                // The digest goes only after the first run has reached the repair box, and the
                // request list is cleared, so that the later check for "/Bundles/lua" sees the
                // repair's download alone.
                EditVersionFile(Sets.ServerVersionFile, v => EntryOf(v, "Bundles/lua").Remove("md5"));
                Server.ClearRequests();
                Press();
                break;
            case DigestlessRoad.Verification:
                InstallPackagedSet();
                File.Delete(Path.Combine(BundleFolder, "lua"));
                EditVersionFile(InstalledVersionFile, v => EntryOf(v, "Bundles/lua").Remove("md5"));
                break;
        }
        // The repair road has already started its chain inside the switch, because it needs the
        // first box before it can press it.
        if (road != DigestlessRoad.RepairDownload)
        {
            StartChain();
            RunUntilSettled();
        }

        Assert.Equal(0, Ended);
        // Nothing follows "bInfoMD5: " because the entry has no digest. The file's own digest is
        // blank on the verification road, where "lua" is missing; on the other two it is that of
        // the downloaded file, still in the bundle folder.
        Assert.Contains("MD5 不匹配： Bundles/lua, FileMD5: " + (road == DigestlessRoad.Verification ? "" : Md5Of("lua")) + ", bInfoMD5: ", Engine.Log.Errors);
        if (road == DigestlessRoad.Verification)
        {
            AssertBox(Damaged, "修复");
        }
        else
        {
            Assert.Contains(Server.RequestedPaths, p => p.EndsWith("/Bundles/lua", StringComparison.Ordinal));
            // The same mismatch leads to different boxes: after an ordinary update the repair is
            // still open, but after a failed repair only a new package is left.
            AssertBox(road == DigestlessRoad.RemoteCheck ? Damaged : RepairFailed, road == DigestlessRoad.RemoteCheck ? "修复" : "确定");
        }
    }

    /// <summary>
    /// The actions take the test as an argument because this static data is built without an
    /// instance. The second version joins to a 20-digit number, about 2.0e19, beyond long.MaxValue
    /// (about 9.2e18), so it fails although it holds only digits.
    /// </summary>
    public static TheoryData<string, Action<VersionHandlingTests>, string> UnorderableInstalledRecords => new()
    {
        { "letters in the installed version, package readable", t => t.InstallWithVersion("1.x.0"), "异常了: " },
        { "installed joined digits that overflow", t => t.InstallWithVersion("1.99999999.99999999999"), "异常了: " },
        {
            "letters in the installed version, package unreadable",
            t =>
            {
                t.InstallWithVersion("1.x.0");
                File.Delete(Path.Combine(t.Sets.PackagedFolder, "Bundles", "version.json"));
            },
            "StreamingAssets Version 文件下载完成: ConnectionError"
        },
    };

    [Theory]
    [MemberData(nameof(UnorderableInstalledRecords))]
    public void An_installed_version_that_cannot_be_ordered_counts_as_nothing_installed_and_the_update_mends_it(
        string what, Action<VersionHandlingTests> arrange, string copyLine)
    {
        PublishMainChange();
        arrange(this);
        StartChain();
        RunUntilSettled();

        Assert.Contains(Messages, m => m.StartsWith(copyLine, StringComparison.Ordinal));
        Assert.Contains(Engine.Log.Errors, e => e.StartsWith("本地 Version 文件不可用: ", StringComparison.Ordinal));
        // The unusable record counts as 0, so the remote 1.0.1, joined to 101, is newer whatever
        // the old record said.
        Assert.Contains("RemoveLong: 101, currLong: 0", Messages);
        Assert.True(Ended == 1, what);
        Assert.Equal("1.0.1", InstalledVersion);
        Assert.Equal([GameSets.VersionPath, GameSets.BundlePath("1.0.1", "lua")], Server.RequestedPaths);
    }

    [Theory]
    [InlineData("""{"version":"1.0.1","asset_date":null,"bundles":[]}""")]
    [InlineData("""{"version":"1.0.1","asset_date":null,"bundles":null}""")]
    [InlineData("""{"version":"1.0.1"}""")]
    public void A_remote_version_file_without_bundles_is_unusable_on_both_roads(string text)
    {
        var served = File.ReadAllText(Sets.ServerVersionFile);
        File.WriteAllText(Sets.ServerVersionFile, text);
        StartChain();
        RunUntilSettled();
        AssertBox(VersionFailed, "重试");
        Assert.Contains("远程 Version 文件不可用: the bundle list is empty", Engine.Log.Errors);
        // The packaged set was installed before the remote file was refused, and the refusal
        // leaves it in place.
        Assert.Equal("1.0.0", InstalledVersion);

        // The repair road refuses it too, and the box's retry empties the folder and asks again.
        File.WriteAllText(Path.Combine(BundleFolder, "data"), "damaged on disk");
        // With the good file served again the damaged "data" is the only fault left, so the retry
        // must reach the repair box.
        File.WriteAllText(Sets.ServerVersionFile, served);
        Press();
        AssertBox(Damaged, "修复");
        File.WriteAllText(Sets.ServerVersionFile, text);
        Press();
        AssertBox(VersionFailed, "重试");
        Assert.Contains("远程版本文件下载失败!", Messages);
        File.WriteAllText(Sets.ServerVersionFile, served);
        Press();
        Assert.Equal(1, Ended);
        Assert.Equal("1.0.0", InstalledVersion);
    }

    [Fact]
    public void A_newer_major_version_without_bundles_still_ends_as_a_forced_update()
    {
        // An empty bundle list is refused for 1.0.1 but not here: a higher major version sends the
        // player to the store, so no bundles are needed.
        File.WriteAllText(Sets.ServerVersionFile, """{"version":"2.0.0","bundles":[]}""");
        StartChain();
        RunUntilSettled();

        Assert.Equal(1, Ended);
        Assert.True(AppConfig.FORCE_UPDATE);
        Assert.Equal("2.0.0", AppConfig.ASSETS_VERSION);
    }

    [Fact]
    public void A_name_of_exactly_255_bytes_is_downloaded_and_installed_under_that_name()
    {
        // 8 bytes of "Bundles/" and 247 of a name of two-byte and one-byte characters.
        var name = "Bundles/" + new string('é', 100) + new string('n', 47);
        Assert.Equal(255, System.Text.Encoding.UTF8.GetByteCount(name));
        PublishMainChange();
        // The copy has the same content as "lua", so the digest in the renamed entry still
        // matches.
        File.Copy(Sets.ServerBundleFile("1.0.1", "lua"), Path.Combine(Sets.ServerFolder, GameSets.Game, GameSets.Platform, "1.0.1", name));
        EditVersionFile(Sets.ServerVersionFile, v => EntryOf(v, "Bundles/lua")["bundle_name"] = name);
        StartChain();
        RunUntilSettled();

        Assert.Equal(1, Ended);
        Assert.True(File.Exists(Path.Combine(Engine.DataFolder, name)));
        // The old "lua" stays beside the new file. The long name sorts last because 'é' comes
        // after the ASCII letters in ordinal order.
        Assert.Equal(["Android", "data", "index", "lua", "version.json", name["Bundles/".Length..]],
            Directory.GetFiles(BundleFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void A_version_file_larger_than_the_cap_is_unusable(int overCap, int expectedEnds)
    {
        var size = new FileInfo(Sets.ServerVersionFile).Length;
        // The cap is inclusive: a limit equal to the file's size accepts it, one byte less refuses
        // it. The with-expression keeps the server's address, which a fresh HostSettings would
        // lose.
        HostSettings.Current = HostSettings.Current with { VersionFileSizeLimit = size - overCap };
        StartChain();
        RunUntilSettled();

        Assert.Equal(expectedEnds, Ended);
        Assert.Equal(overCap == 1, Engine.Log.Errors.Contains($"远程 Version 文件不可用: the answer is larger than {size - 1} bytes"));
    }

    [Fact]
    public void The_default_cap_refuses_an_answer_past_16_megabytes_before_the_whole_of_it_is_held()
    {
        // Valid JSON, padded with white space past the cap.
        var text = File.ReadAllText(Sets.ServerVersionFile);
        // Trailing white space keeps the JSON valid, so size is the only ground for refusal.
        File.WriteAllText(Sets.ServerVersionFile, text + new string(' ', 16 * 1024 * 1024));
        StartChain();
        RunUntilSettled();

        AssertBox(VersionFailed, "重试");
        Assert.Contains($"远程 Version 文件不可用: the answer is larger than {16 * 1024 * 1024} bytes", Engine.Log.Errors);
        Assert.Equal([GameSets.VersionPath], Server.RequestedPaths);
    }

    private void InstallWithVersion(string version)
    {
        InstallPackagedSet();
        EditVersionFile(InstalledVersionFile, v => v["version"] = version);
    }

    private static void EditVersionFile(string path, Action<JObject> edit)
    {
        // The edit works on the parsed tree and the file is overwritten, so the path must already
        // hold a valid version file.
        var record = JObject.Parse(File.ReadAllText(path));
        edit(record);
        File.WriteAllText(path, record.ToString(Newtonsoft.Json.Formatting.None));
    }

    /// <summary>
    /// Returns the live node inside the record, so a change to it is written back by
    /// EditVersionFile. Single throws if the name is missing or occurs twice, which stops a test
    /// from editing nothing.
    /// </summary>
    private static JObject EntryOf(JObject record, string name) =>
        record["bundles"]!.Children<JObject>().Single(b => (string?)b["bundle_name"] == name);

    private string Md5Of(string bundle) => BrimUtils.GetMD5HashFromFile(Path.Combine(BundleFolder, bundle));
}
