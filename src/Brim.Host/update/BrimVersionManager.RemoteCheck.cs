using System.Collections;
using Brim.Engine;
using Brim.Host.Core;
using Newtonsoft.Json;

namespace Brim.Host.Update;

// The remote version check: fetches the server's version file and decides between the forced end, no work, and
// a work list for the download.
public partial class BrimVersionManager
{
    /// <summary>
    /// Evaluated covers both work and no work; whether updateInfo is null tells them apart.
    /// </summary>
    private enum RemoteVerdict
    {
        Unusable,
        Evaluated,
        Forced,
    }

    private void UpdateVersionFile(EnProcessType type)
    {
        EngineLog.Info($"Action>>> 获取远程版本文件: {type}");
        StartRoutine(TryUpdateVersion(ok =>
        {
            if (ok) actionUpdateBundles!(type);
            else OnMsgBox("版本信息获取失败，请检查网络连接！", "重试", () => actionUpdateVersionFile!(type));
        }, force: false));
    }

    private IEnumerator TryUpdateVersion(Action<bool>? callback, bool force)
    {
        UpdateUIState("正在检查更新");
        remoteVersionInfo = null;
        updateInfo = null;
        var url = string.Format("{0}/{1}/{2}/version.json", REMOTE_URL, GAME_IDENTIFER, PlatformFolder);
        EngineLog.Info($"开始下载远程 Version 文件: {url}");
        byte[] body;
        using (var request = WebRequest.Get(url))
        {
            request.SendWebRequest();
            // Watched frame by frame rather than awaited, so an answer past the size cap is dropped as it grows.
            while (!request.IsDone && VersionFile.IsWithinSizeLimit(request.DownloadedBytes)) yield return null;
            if (!VersionFile.IsWithinSizeLimit(request.DownloadedBytes))
            {
                EngineLog.Error($"远程 Version 文件不可用: the answer is larger than {HostSettings.Current.VersionFileSizeLimit} bytes");
                callback?.Invoke(false);
                yield break;
            }
            if (request.Result != WebRequestResult.Success)
            {
                EngineLog.Error($"远程Version文件下载失败, 执行回调 {callback is null}");
                callback?.Invoke(false);
                yield break;
            }
            body = request.ResponseData;
        }
        if (VersionFile.IsEmpty(body))
        {
            EngineLog.Error("远程 Version 文件内容为空");
            callback?.Invoke(false);
            yield break;
        }

        var (verdict, remote) = Evaluate(body, force);
        switch (verdict)
        {
            case RemoteVerdict.Forced:
                ForcedEnd(remote!);
                break;
            case RemoteVerdict.Evaluated:
                callback?.Invoke(true);
                break;
            default:
                callback?.Invoke(false);
                break;
        }
    }

    /// <summary>
    /// Reads the remote text and fills <see cref="remoteVersionInfo"/> and <see cref="updateInfo"/> when there is
    /// work. Anything that makes the text unusable (not JSON, names that leave the bundle folder, versions whose
    /// numbers can't be made) ends in <see cref="RemoteVerdict.Unusable"/>, and so in the retry box.
    /// </summary>
    private (RemoteVerdict, BrimVersionInfo?) Evaluate(byte[] body, bool force)
    {
        BrimVersionInfo? remote;
        try
        {
            remote = VersionFile.Parse(body);
        }
        catch (JsonException)
        {
            remote = null;
        }
        if (remote is null)
        {
            EngineLog.Error($"远程 Version 文件反序列化失败: {VersionFile.Text(body)}");
            return (RemoteVerdict.Unusable, null);
        }
        if (BundleNames.ProblemOf(remote) is { } problem)
        {
            EngineLog.Error($"远程 Version 文件不可用: {problem}");
            return (RemoteVerdict.Unusable, null);
        }
        EngineLog.Info($"远程 Version 文件解析成功, Version: {remote.version}");
        try
        {
            return (Decide(remote, force), remote);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or NullReferenceException or InvalidOperationException)
        {
            EngineLog.Error($"远程 Version 文件不可用: {e.Message}");
            remoteVersionInfo = null;
            updateInfo = null;
            return (RemoteVerdict.Unusable, null);
        }
    }

    private RemoteVerdict Decide(BrimVersionInfo remote, bool force)
    {
        var config = AppConfig.Inst ?? throw new InvalidOperationException("The application configuration is not loaded.");
        var appMajor = config.GetMajorVersion();
        var appMinor = config.GetMinorVersion();
        var remoteMajor = remote.GetMajorVersion();
        var remoteMinor = remote.GetMinorVersion();
        EngineLog.Info($"appMajorVersion: {appMajor}, appMinorVersion: {appMinor}, remoteMajor: {remoteMajor}, remoteMinor: {remoteMinor}");
        if (remoteMajor > appMajor)
        {
            EngineLog.Info($"remoteMajor>appMajorVersion: {true}, remoteMinor > appMirnoerVersion: {remoteMinor > appMinor}");
            EngineLog.Info("发现强更版本，需要重新下包，进行大版本更新!");
            EngineLog.Info($"本地程序版本: {config.VERSION}, 远程版本: {remote.version}");
            return RemoteVerdict.Forced;
        }
        var entries = remote.bundles ?? [];
        if (entries.Length == 0)
        {
            // A game needs at least its scripts; installing an empty set would also make every later
            // verification pass, so a damaged bundle would never be found again.
            EngineLog.Error("远程 Version 文件不可用: the bundle list is empty");
            return RemoteVerdict.Unusable;
        }
        if (force)
        {
            remoteVersionInfo = remote;
            updateInfo = new UpdateInfo(remote, [.. entries]);
            EngineLog.Info("强制更新，有需要更新的Bundle");
            return RemoteVerdict.Evaluated;
        }

        var remoteLong = remote.GetVersionLong();
        var currLong = InstalledVersionLong();
        EngineLog.Info($"RemoveLong: {remoteLong}, currLong: {currLong}");
        if (currLong < remoteLong)
        {
            EngineLog.Info("这次需要热更新");
            var work = entries.Where(b => !IsInstalledAsListed(ComparableLocalMD5(b.bundle_name), b.md5)).ToList();
            remoteVersionInfo = remote;
            updateInfo = new UpdateInfo(remote, work);
            EngineLog.Info("有需要更新的Bundle");
        }
        else
        {
            EngineLog.Info($"远程版本号 {remote.version} <= 本地版本号 {currVersionInfo?.version}，无需更新!");
        }
        return RemoteVerdict.Evaluated;
    }

    /// <summary>
    /// The installed version number, 0 when nothing is installed. An installed record whose version can't be
    /// ordered counts as nothing installed, as after a failed copy: otherwise every start would stop at a box
    /// that blames the network, while the download of the remote set is what mends it.
    /// </summary>
    private long InstalledVersionLong()
    {
        if (currVersionInfo is null) return 0;
        try
        {
            return currVersionInfo.GetVersionLong();
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            EngineLog.Error($"本地 Version 文件不可用: {e.Message}");
            currVersionInfo = null;
            return 0;
        }
    }
}
