/*
 * Drives the update chain through a bundle download that loses reachability and through bundles
 * whose hash can't match or can't be computed. Each test first shapes the server's set or the
 * installed folder, then starts the chain, because the chain reads both as it goes. RunUntil stops
 * at a log line so that a test can step in halfway, while RunUntilSettled goes on until the chain
 * ends or waits at a box. The results are read from the error log, the paths the server saw, the
 * box shown and the files left on disk.
 */
using Brim.Engine;
using Brim.Testing;
using Newtonsoft.Json.Linq;

namespace Brim.Host.Tests.Update;

/// <summary>The download's network looks while the device's network comes and goes, and the verification's hard cases.</summary>
public sealed class DownloadAndVerificationEdgeTests : UpdateChainTest
{
    /// <summary>
    /// Both error flags are False because the request itself has not failed. Only the reachability
    /// value makes this look count as an error, and the tests compare the whole line, so the
    /// wording is part of the check.
    /// </summary>
    private const string FirstLook = "网络出错(等2秒看看)：isHttpError: False, isNetworkError: False, internetState: NotReachable";
    private const string SecondLook = "网络还是出错(中断更新)：isHttpError: False, isNetworkError: False, internetState: NotReachable";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reachability_lost_during_a_download_costs_one_wait_and_only_fails_the_bundle_if_it_stays_lost(bool regained)
    {
        Sets.WriteContent("data/blob.bytes", GameSets.Blob(64 * 1024, seed: 5));
        Sets.Publish("1.0.1");
        // About four seconds of real time for the bundle, far longer than the frames of the 2-second wait take.
        Server.Faults.Set(GameSets.BundlePath("1.0.1", "data"), new ServerFault.Slow(16 * 1024));
        // The download must be running before reachability is dropped, and the first look must be
        // logged before it is restored. Without the two waits the change could fall before the
        // download or after the second look.
        StartChain();
        RunUntil(() => Messages.Any(m => m.StartsWith("开始更新Bundle: ", StringComparison.Ordinal)));
        Engine.Runtime.Reachability = NetworkReachability.NotReachable;
        RunUntil(() => Engine.Log.Errors.Contains(FirstLook));
        if (regained) Engine.Runtime.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        RunUntilSettled();

        Assert.Single(Engine.Log.Errors, FirstLook);
        if (regained)
        {
            Assert.DoesNotContain(SecondLook, Engine.Log.Errors);
            Assert.Equal(1, Ended);
            Assert.Equal("1.0.1", InstalledVersion);
            // A single request for the bundle shows that the wait let the running transfer go on
            // and did not start it again.
            Assert.Single(Server.RequestedPaths, GameSets.BundlePath("1.0.1", "data"));
        }
        else
        {
            Assert.Contains(SecondLook, Engine.Log.Errors);
            // InProgress shows that the bundle is given up while its request is still running; the
            // second look alone decides it.
            Assert.Contains("Bundles/data 下载出错: InProgress", Engine.Log.Errors);
            AssertBox("资源下载失败，请检查网络连接！", "重试");
            Assert.Equal("1.0.0", InstalledVersion);
        }
    }

    [Fact]
    public void An_upper_case_md5_never_matches_and_the_repair_ends_at_the_store_page()
    {
        PublishMainChange();
        // Only the digest's letter case changes, so the served file is intact and its size still
        // fits, yet the comparison, which is case-sensitive, fails after every download.
        var record = JObject.Parse(File.ReadAllText(Sets.ServerVersionFile));
        var lua = record["bundles"]!.Children<JObject>().Single(b => (string?)b["bundle_name"] == "Bundles/lua");
        lua["md5"] = ((string)lua["md5"]!).ToUpperInvariant();
        File.WriteAllText(Sets.ServerVersionFile, record.ToString(Newtonsoft.Json.Formatting.None));
        StartChain();
        RunUntilSettled();
        AssertBox("资源有错误，请修复客户端！", "修复");

        Press();
        AssertBox("客户端修复失败，请重新下载安装包！", "确定");
        // One request comes from the update and one from the repair, so the repair does not loop
        // on a digest that can't match.
        Assert.Equal(2, Server.RequestedPaths.Count(p => p == GameSets.BundlePath("1.0.1", "lua")));
        Box!.callback!();
        Engine.Frames(2);

        Assert.Contains("OpenURL https://store.example.com/ashgrove", Messages);
        Assert.Equal(0, Ended);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_installed_bundle_that_cannot_be_hashed_counts_as_different_and_is_replaced(bool newerOnTheServer)
    {
        InstallPackagedSet();
        if (newerOnTheServer)
        {
            Sets.WriteContent("data/notes.txt", "notes of version 1.0.1\n");
            Sets.Publish("1.0.1");
        }
        // A link to itself: the name exists, but no read can open it.
        var data = Path.Combine(BundleFolder, "data");
        File.Delete(data);
        File.CreateSymbolicLink(data, data);
        StartChain();
        RunUntilSettled();
        Assert.Contains(Engine.Log.Errors, e => e.StartsWith("本地Bundle文件无法读取: Bundles/data, ", StringComparison.Ordinal));
        // With a newer set the update already replaces the unreadable file, so the verification
        // has nothing to report. With the same version no update runs, and it takes the
        // verification and a press on the repair box to replace it.
        if (!newerOnTheServer)
        {
            Assert.Contains(Engine.Log.Errors, e => e.StartsWith("MD5 不匹配： Bundles/data, FileMD5: , bInfoMD5: ", StringComparison.Ordinal));
            AssertBox("资源有错误，请修复客户端！", "修复");
            Press();
        }

        Assert.Equal(1, Ended);
        // A null LinkTarget means a regular file now stands where the link was; the write did not
        // go through the link.
        Assert.Null(new FileInfo(data).LinkTarget);
        Assert.Equal(File.ReadAllBytes(Sets.ServerBundleFile(newerOnTheServer ? "1.0.1" : "1.0.0", "data")), File.ReadAllBytes(data));
    }
}
