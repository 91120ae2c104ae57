using System.Collections;
using Brim.Engine;
using Brim.SaveFiles;

namespace Brim.Host.Update;

// The packaged copy: installs the set that ships with the application when nothing is installed yet or the
// packaged set is newer. Off Android the packaged folder is read as files, within one call; on Android it can only
// be read through engine web requests, one file at a time.
public partial class BrimVersionManager
{
    private void TryUnCompress(EnProcessType type)
    {
        EngineLog.Info($"Action>>> 解压: {type}");
        currVersionInfo = LoadVersionInfo(VERSION_FILE_PATH);
        if (currVersionInfo is not null)
        {
            var packaged = LoadVersionInfo(IN_VERSION_FILE_PATH);
            if (packaged is null)
            {
                EngineLog.Error("逻辑错误，从StreamingAssets 中加载VersionInfo文件失败");
                return;
            }
            bool packagedIsNewer;
            try
            {
                packagedIsNewer = currVersionInfo.GetVersionLong() < packaged.GetVersionLong();
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                // Versions that can't be ordered: the installed record can't be trusted either, so the remote check
                // starts from nothing installed and fetches whatever differs.
                EngineLog.Error($"Bundle版本比较出错! {e}");
                currVersionInfo = null;
                return;
            }
            if (!packagedIsNewer)
            {
                EngineLog.Info("包里Bundle版本 <= Persistent Bundle版本，无需解压~");
                return;
            }
            EngineLog.Info("包里的Bundle版本 > Persistent Bundle 版本，重新解压");
        }
        UpdateUIState("正在解压资源");
        UnCompressBundle();
        currVersionInfo = LoadVersionInfo(VERSION_FILE_PATH);
    }

    private void UnCompressBundle()
    {
        TryDeleteBundleDir();
        TryCreateBundleDir();
        EngineLog.Info("尝试从 Steaming 拷贝Bundle 到 Persistent");
        try
        {
            if (!File.Exists(IN_VERSION_FILE_PATH))
            {
                EngineLog.Error("解压失败，StreamingAssets 中没有 Version 文件");
                return;
            }
            var text = File.ReadAllText(IN_VERSION_FILE_PATH);
            EngineLog.Info($"Text: {text}");
            var packaged = VersionFile.Parse(text);
            if (packaged is null) return;
            var entries = packaged.bundles ?? [];
            for (var i = 0; i < entries.Length; i++)
            {
                UpdateUIState($"正在解压资源 {i + 1}/{entries.Length}");
                var source = $"{Application.PackagedAssetsPath}/{entries[i].bundle_name}";
                var destination = $"{Application.DataPath}/{entries[i].bundle_name}";
                EngineLog.Info($"拷贝Bundle， {source} -> {destination}");
                AtomicFile.Copy(source, destination);
            }
            // Last, so an interrupted copy leaves no version file and the next start copies again.
            AtomicFile.Write(VERSION_FILE_PATH, File.ReadAllBytes(IN_VERSION_FILE_PATH));
        }
        catch (Exception e)
        {
            EngineLog.Error($"Bundle拷贝出错! {e}");
        }
    }

    private IEnumerator AndroidProcess()
    {
        yield return AndroidCopy();
        actionUpdateVersionFile!(EnProcessType.Normal);
    }

    private IEnumerator AndroidCopy()
    {
        UpdateUIState("正在获取版本信息");
        currVersionInfo = LoadVersionInfo(VERSION_FILE_PATH);
        string text;
        byte[] received;
        using (var request = WebRequest.Get(IN_VERSION_FILE_PATH))
        {
            yield return request.SendWebRequest();
            EngineLog.Info($"StreamingAssets Version 文件下载完成: {request.Result}");
            if (request.Result != WebRequestResult.Success) yield break;
            text = request.ResponseText;
            received = request.ResponseData;
        }

        BrimVersionInfo? packaged;
        try
        {
            packaged = VersionFile.Parse(text);
            if (currVersionInfo is not null)
            {
                if (packaged is null)
                {
                    EngineLog.Error("逻辑错误，从StreamingAssets 中加载VersionInfo文件失败");
                    yield break;
                }
                if (currVersionInfo.GetVersionLong() >= packaged.GetVersionLong())
                {
                    EngineLog.Info("包里Bundle版本 <= Persistent Bundle版本，无需解压~");
                    yield break;
                }
                EngineLog.Info("包里的Bundle版本 > Persistent Bundle 版本，重新解压");
                UpdateUIState("正在解压资源");
            }
        }
        catch (Exception e)
        {
            EngineLog.Error($"异常了: {e}");
            yield break;
        }
        if (packaged is null) yield break;

        EngineLog.Info("开始解压Bundle");
        TryDeleteBundleDir();
        TryCreateBundleDir();
        var entries = packaged.bundles ?? [];
        for (var i = 0; i < entries.Length; i++)
        {
            var source = $"{Application.PackagedAssetsPath}/{entries[i].bundle_name}";
            var destination = $"{Application.DataPath}/{entries[i].bundle_name}";
            UpdateUIState($"正在解压资源 {i + 1}/{entries.Length}");
            if (TryTemporaryBeside(destination) is not { } temp) yield break;
            using (temp)
            using (var request = WebRequest.Get(source))
            {
                request.DownloadHandler = new DownloadHandlerFile(temp.Path);
                yield return request.SendWebRequest();
                if (request.Result != WebRequestResult.Success)
                {
                    EngineLog.Error($"本地Bundle下载失败: {request.Result}, {source}");
                    yield break;
                }
                if (!TryReplace(temp, destination)) yield break;
            }
            EngineLog.Info($"拷贝Bundle， {source} -> {destination}");
        }
        // The version file exactly as the package holds it, and last.
        if (!TryWrite(VERSION_FILE_PATH, received)) yield break;
        currVersionInfo = LoadVersionInfo(VERSION_FILE_PATH);
    }

    /// <summary>Replaces a file whole; a write that fails is logged and leaves the old file (or none).</summary>
    private static bool TryWrite(string path, byte[] bytes) => TryFileWork(path, () => AtomicFile.Write(path, bytes));

    /// <summary>A temporary file to receive <paramref name="path"/>'s new content, or null (logged) when its folder can't take one.</summary>
    private static TemporaryFile? TryTemporaryBeside(string path)
    {
        TemporaryFile? temp = null;
        return TryFileWork(path, () => temp = TemporaryFile.Beside(path)) ? temp : null;
    }

    /// <summary>Moves a finished temporary file over <paramref name="path"/>; a failure is logged and leaves the old file (or none).</summary>
    private static bool TryReplace(TemporaryFile temp, string path) => TryFileWork(path, () => temp.Replace(path));

    private static bool TryFileWork(string path, Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"文件写入失败: {path}, {e.Message}");
            return false;
        }
    }
}
