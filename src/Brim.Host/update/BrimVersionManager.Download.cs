using System.Collections;
using Brim.Engine;

namespace Brim.Host.Update;

// The download of the work list, one bundle after another, polled every 0.1 seconds; the installed version file
// is replaced last, once every listed bundle is in place.
public partial class BrimVersionManager
{
    private const float PollInterval = 0.1f;
    private const float NetworkGrace = 2f;

    private void UpdateBundles(EnProcessType type)
    {
        EngineLog.Info($"Action>>> 更新Bundle: {type}");
        StartRoutine(TryUpdateBundle(ok =>
        {
            if (ok) actionCheckAssets!(type);
            else OnMsgBox("资源下载失败，请检查网络连接！", "重试", () => actionUpdateBundles!(type));
        }));
    }

    private IEnumerator TryUpdateBundle(Action<bool> callback)
    {
        if (remoteVersionInfo is null || updateInfo is null)
        {
            EngineLog.Info($"无需要更新，前置数据不足: remoteVersionInfo is Null: {remoteVersionInfo is null}, updateInfo is Null: {updateInfo is null}");
            callback(true);
            yield break;
        }

        var work = updateInfo.updateBundleList;
        var total = work.Sum(b => b.size);
        UpdateUIDownload(total, 0);
        long downloaded = 0;
        var poll = new WaitSeconds(PollInterval);
        foreach (var entry in work)
        {
            var local = ComparableLocalMD5(entry.bundle_name);
            EngineLog.Info($"Bundle信息 {local ?? ""} | {entry.md5}");
            if (IsInstalledAsListed(local, entry.md5))
            {
                EngineLog.Info($"!!!!!!!!!!! 本地已存在需要更新的 {entry.bundle_name}，跳过下载");
                downloaded += entry.size;
                UpdateUIDownload(total, downloaded);
                continue;
            }

            var url = string.Format("{0}/{1}/{2}/{3}/{4}", REMOTE_URL, GAME_IDENTIFER, PlatformFolder, updateInfo.remoteVersionInfo.version, entry.bundle_name);
            EngineLog.Info($"开始更新Bundle: {url}");
            var target = $"{Application.DataPath}/{entry.bundle_name}";
            if (TryTemporaryBeside(target) is not { } temp)
            {
                callback(false);
                yield break;
            }
            // The body goes to the disk as it arrives, so memory does not grow with a bundle's size.
            var request = WebRequest.Get(url);
            request.DownloadHandler = new DownloadHandlerFile(temp.Path);
            try
            {
                request.SendWebRequest();
                while (!request.IsDone)
                {
                    UpdateUIDownload(total, downloaded + request.DownloadedBytes);
                    yield return poll;
                    if (NetworkLooksBroken(request))
                    {
                        EngineLog.Error($"网络出错(等2秒看看)：{NetworkState(request)}");
                        yield return new WaitSeconds(NetworkGrace);
                    }
                    if (NetworkLooksBroken(request))
                    {
                        EngineLog.Error($"网络还是出错(中断更新)：{NetworkState(request)}");
                        break;
                    }
                }

                if (request.Result != WebRequestResult.Success)
                {
                    EngineLog.Error($"{entry.bundle_name} 下载出错: {request.Result}");
                    callback(false);
                    yield break;
                }
                downloaded += entry.size;
                if (!TryReplace(temp, target))
                {
                    callback(false);
                    yield break;
                }
                EngineLog.Info($"{entry.bundle_name} 更新完成");
                UpdateUIDownload(total, downloaded);
            }
            finally
            {
                request.Abort();
                request.Dispose();
                temp.Dispose();
            }
            yield return null;
        }

        EngineLog.Info("写入远程 Version 文件");
        if (!TryWrite(VERSION_FILE_PATH, System.Text.Encoding.UTF8.GetBytes(VersionFile.Serialize(updateInfo.remoteVersionInfo))))
        {
            callback(false);
            yield break;
        }
        yield return null;
        currVersionInfo = LoadVersionInfo(VERSION_FILE_PATH);
        UpdateUIState("更新完成");
        callback(true);
    }

    private static bool NetworkLooksBroken(WebRequest request) =>
        request.Result is WebRequestResult.ProtocolError or WebRequestResult.ConnectionError
        || Application.InternetReachability == NetworkReachability.NotReachable;

    private static string NetworkState(WebRequest request) =>
        $"isHttpError: {request.Result == WebRequestResult.ProtocolError}, isNetworkError: {request.Result == WebRequestResult.ConnectionError}, internetState: {Application.InternetReachability}";
}
