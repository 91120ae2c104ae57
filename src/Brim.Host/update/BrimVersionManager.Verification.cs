using Brim.Engine;

namespace Brim.Host.Update;

// The verification of every installed bundle at the end of each start, and the repair it can offer.
public partial class BrimVersionManager
{
    /// <summary>True when every bundle of the installed record is in place with its digest.</summary>
    public bool CheckBundleCorrect()
    {
        if (currVersionInfo is null) return false;
        var entries = currVersionInfo.bundles ?? [];
        // The files are hashed side by side within this one step; the walk below still reports and stops in order.
        var digests = new string?[entries.Length];
        var failures = new string?[entries.Length];
        Parallel.For(0, entries.Length, i =>
        {
            try
            {
                digests[i] = entries[i] is { bundle_name: { } name } ? GetLocalBundleMD5(name) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failures[i] = e.Message;
            }
        });
        for (var i = 0; i < entries.Length; i++)
        {
            UpdateUIState($"正在校对资源 {i + 1}/{entries.Length}");
            if (failures[i] is { } failure) EngineLog.Error($"本地Bundle文件无法读取: {entries[i].bundle_name}, {failure}");
            if (entries[i] is null || !IsInstalledAsListed(digests[i], entries[i].md5))
            {
                EngineLog.Error($"MD5 不匹配： {entries[i]?.bundle_name}, FileMD5: {digests[i] ?? ""}, bInfoMD5: {entries[i]?.md5}");
                return false;
            }
        }
        EngineLog.Info("本地Bundle文件检完全正确");
        return true;
    }

    private void CheckAssets(EnProcessType type)
    {
        EngineLog.Info($"Action>>> 校对资源: {type}");
        if (CheckBundleCorrect())
        {
            NormalEnd();
            return;
        }
        EngineLog.Info("更新完Bundle后，发现文件不对");
        if (type == EnProcessType.Normal)
            OnMsgBox("资源有错误，请修复客户端！", "修复", StartFixProcess);
        else
            OnMsgBox("客户端修复失败，请重新下载安装包！", "确定", JumpToDownloadMarket);
    }

    private void ForceUpdateVersionFile(EnProcessType type)
    {
        EngineLog.Info($"Action>>> 强制获取远程版本文件: {type}");
        TryDeleteBundleDir();
        TryCreateBundleDir();
        StartRoutine(TryUpdateVersion(ok =>
        {
            if (ok)
            {
                actionUpdateBundles!(type);
                return;
            }
            EngineLog.Info("远程版本文件下载失败!");
            OnMsgBox("版本信息获取失败，请检查网络连接！", "重试", () => actionForceUpdateVersionFile!(type));
        }, force: true));
    }
}
