/*
 * Checks the copy of the packaged bundles into the data folder on Android and on iOS, followed by
 * the version check against the server. The abstract class holds the test that must pass on both
 * platforms, and its two subclasses choose the platform and add the cases where the roads differ.
 * The server's set is published under the Android folder, so ServeThePlatform mirrors it for iOS;
 * it must run again after each publish and before the chain starts. The tests then compare log
 * lines, requested paths and the files in the bundle folder.
 */
using Brim.Engine;
using Brim.Testing;

namespace Brim.Host.Tests.Update;

/// <summary>
/// The packaged copy, run on both of its roads: engine requests one file at a time on Android, plain file copies
/// in one call elsewhere. On iOS the server's tree is the Android one under the iOS folder.
/// </summary>
public abstract class PackagedCopyRoadTest : UpdateChainTest
{
    /// <summary>
    /// Kept because the tree is mirrored again after a test publishes a new set, not just in the
    /// constructor.
    /// </summary>
    private readonly RuntimePlatform _platform;

    protected PackagedCopyRoadTest(RuntimePlatform platform) : base(platform)
    {
        _platform = platform;
        if (platform == RuntimePlatform.iOS) WriteConfig(resource: "iOSAppConfig.json");
        ServeThePlatform();
    }

    [Fact]
    public void A_newer_packaged_set_empties_the_folder_and_copies_again()
    {
        // Version 1.0.0 is installed first and 1.0.5 published afterwards, to the package and the
        // server alike. The copy is then what brings the new version, and the check that follows
        // finds nothing newer.
        InstallPackagedSet();
        File.WriteAllText(Path.Combine(BundleFolder, "left-from-a-download"), "an older download");
        Sets.WriteMain("1.0.5");
        Sets.Publish("1.0.5", server: true, packaged: true);
        ServeThePlatform();
        StartChain();
        RunUntilSettled();

        Assert.Contains("包里的Bundle版本 > Persistent Bundle 版本，重新解压", Messages);
        // The exact list shows both halves of the rule: the stray file is gone and the complete
        // new set is there.
        Assert.Equal(["Android", "data", "index", "lua", "version.json"],
            Directory.GetFiles(BundleFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Sets.PackagedFolder, "Bundles", "lua")), File.ReadAllBytes(Path.Combine(BundleFolder, "lua")));
        Assert.Equal("1.0.5", InstalledVersion);
        Assert.Contains("远程版本号 1.0.5 <= 本地版本号 1.0.5，无需更新!", Messages);
        Assert.Equal(1, Ended);
    }

    /// <summary>Puts the server's Android tree where this platform asks for it.</summary>
    private void ServeThePlatform()
    {
        // Android asks for the tree where it was published, so there is nothing to mirror.
        if (_platform != RuntimePlatform.iOS) return;
        var android = Path.Combine(Sets.ServerFolder, GameSets.Game, GameSets.Platform);
        foreach (var file in Directory.GetFiles(android, "*", SearchOption.AllDirectories))
        {
            // For example, ashgrove/Android/1.0.0/Bundles/lua becomes
            // ashgrove/iOS/1.0.0/Bundles/lua. The target's folder must be created first, as
            // File.Copy does not do it, and overwriting is needed because version.json is already
            // there on a second run.
            var target = Path.Combine(Sets.ServerFolder, GameSets.Game, "iOS", Path.GetRelativePath(android, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}

public sealed class PackagedCopyRoadOnAndroidTests() : PackagedCopyRoadTest(RuntimePlatform.Android)
{
    /// <summary>
    /// The four texts can be told apart because a frame passes between the bundles. The version
    /// file is copied too but has no position of its own, so the count ends at 4.
    /// </summary>
    [Fact]
    public void Each_bundle_of_the_copy_reports_its_position_in_a_frame_of_its_own()
    {
        StartChain();
        RunUntilSettled();

        Assert.Equal(
            ["state: 正在获取版本信息", "state: 正在解压资源 1/4", "state: 正在解压资源 2/4", "state: 正在解压资源 3/4", "state: 正在解压资源 4/4"],
            Delivered.TakeWhile(d => d != "state: 正在检查更新"));
        Assert.Equal(4, Messages.Count(m => m.StartsWith("拷贝Bundle， ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_packaged_version_file_that_is_not_JSON_is_logged_and_the_installed_set_stays()
    {
        InstallPackagedSet();
        // A snapshot of names and bytes, taken before the chain runs, so that an added, missing or
        // altered file would show up in the comparison.
        var installed = Directory.GetFiles(BundleFolder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        File.WriteAllText(Path.Combine(Sets.PackagedFolder, "Bundles", "version.json"), "<html>not a version file</html>");
        StartChain();
        RunUntilSettled();

        Assert.Contains(Engine.Log.Errors, e => e.StartsWith("异常了: Newtonsoft.Json.JsonReaderException", StringComparison.Ordinal));
        // The parse error comes before the folder is emptied, so the installed set survives and
        // the chain goes on to the remote check.
        Assert.DoesNotContain("开始解压Bundle", Messages);
        Assert.Equal(installed, Directory.GetFiles(BundleFolder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes));
        Assert.Contains("Action>>> 获取远程版本文件: Normal", Messages);
        Assert.Equal(1, Ended);
    }
}

public sealed class PackagedCopyRoadOffAndroidTests() : PackagedCopyRoadTest(RuntimePlatform.iOS)
{
    [Fact]
    public void An_installed_version_that_cannot_be_ordered_without_a_packaged_version_file_is_mended_by_the_update()
    {
        InstallPackagedSet();
        // Only the version text changes; the bundle list and the files stay intact. The update
        // therefore requests nothing but the version file, and storing it mends the installed
        // version.
        File.WriteAllText(InstalledVersionFile, File.ReadAllText(InstalledVersionFile).Replace("\"1.0.0\"", "\"1.x.0\"", StringComparison.Ordinal));
        File.Delete(Path.Combine(Sets.PackagedFolder, "Bundles", "version.json"));
        StartChain();
        RunUntilSettled();

        Assert.Contains("逻辑错误，从StreamingAssets 中加载VersionInfo文件失败", Engine.Log.Errors);
        Assert.Contains(Engine.Log.Errors, e => e.StartsWith("本地 Version 文件不可用: ", StringComparison.Ordinal));
        Assert.Equal(["/ashgrove/iOS/version.json"], Server.RequestedPaths);
        Assert.Equal("1.0.0", InstalledVersion);
        Assert.Equal(1, Ended);
    }

    [Fact]
    public void Without_a_packaged_version_file_the_folder_is_emptied_and_the_update_fetches_every_bundle()
    {
        // The folder holds a stray file but no version file, so nothing counts as installed and a
        // copy is attempted.
        Directory.CreateDirectory(BundleFolder);
        File.WriteAllText(Path.Combine(BundleFolder, "left-from-a-download"), "an older download");
        File.Delete(Path.Combine(Sets.PackagedFolder, "Bundles", "version.json"));
        StartChain();
        RunUntilSettled();

        Assert.Contains("解压失败，StreamingAssets 中没有 Version 文件", Engine.Log.Errors);
        Assert.Contains("RemoveLong: 100, currLong: 0", Messages);
        // The bundles come in the order of the version file, all four of them, because the emptied
        // folder has nothing left to match.
        Assert.Equal(
            ["/ashgrove/iOS/version.json", .. new[] { "Android", "data", "index", "lua" }.Select(b => $"/ashgrove/iOS/1.0.0/Bundles/{b}")],
            Server.RequestedPaths);
        Assert.False(File.Exists(Path.Combine(BundleFolder, "left-from-a-download")));
        Assert.Equal("1.0.0", InstalledVersion);
        Assert.Equal(1, Ended);
    }
}
