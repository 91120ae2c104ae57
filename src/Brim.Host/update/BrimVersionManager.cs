using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Host.Update;

/// <summary>
/// Brings the installed bundle set up to date before any script runs: the packaged copy, the remote version
/// check, the download of changed bundles and the verification of every installed bundle, with its repair.
/// Everything runs on the main thread; the update screen hears of it only through events 1004 to 1007, and the
/// player steps back in only through the button of a message box.
/// </summary>
public partial class BrimVersionManager : BrimSingleton<BrimVersionManager>
{
    /// <summary>The road a step belongs to: every start, or the repair that the player asked for.</summary>
    public enum EnProcessType
    {
        Normal = 0,
        Fix = 1,
    }

    /// <summary>The work list of a remote check that found work, with the remote record it came from.</summary>
    public class UpdateInfo
    {
        public BrimVersionInfo remoteVersionInfo;
        public List<VersionBundleInfo> updateBundleList;

        public UpdateInfo(BrimVersionInfo remoteVersionInfo, List<VersionBundleInfo> updateBundleList)
        {
            this.remoteVersionInfo = remoteVersionInfo;
            this.updateBundleList = updateBundleList;
        }
    }

    /// <summary>The resource server's base address (a setting).</summary>
    public static string REMOTE_URL => HostSettings.Current.RemoteUrl;

    public static string GAME_IDENTIFER = "_undefine_";
    public static string VERSION_FILE_DIR = "";
    public static string VERSION_FILE_PATH = "";
    public static string IN_VERSION_FILE_PATH = "";

    private BrimVersionInfo? currVersionInfo;
    private BrimVersionInfo? remoteVersionInfo;
    private UpdateInfo? updateInfo;

    // One payload object of each kind, overwritten for every report: a listener sees the values current at delivery.
    private static readonly OnVersionStateParam versionStateParam = new();
    private static readonly OnUpdateProgressParam updateProgressParam = new();
    private static readonly OnVersionMsgBoxParam msgBoxParam = new();

    private Action<EnProcessType>? actionTryUnCompress;
    private Action<EnProcessType>? actionUpdateVersionFile;
    private Action<EnProcessType>? actionUpdateBundles;
    private Action<EnProcessType>? actionCheckAssets;
    private Action<EnProcessType>? actionForceUpdateVersionFile;

    private Action? onUpdateEndCallback;

    /// <summary>The installed record as last loaded (set directly only to measure the verification alone).</summary>
    internal BrimVersionInfo? CurrentVersionInfo
    {
        get => currVersionInfo;
        set => currVersionInfo = value;
    }

    protected override void InitOnCreate()
    {
        VERSION_FILE_DIR = Application.DataPath + "/Bundles/";
        VERSION_FILE_PATH = Application.DataPath + "/Bundles/version.json";
        IN_VERSION_FILE_PATH = Application.PackagedAssetsPath + "/Bundles/version.json";
    }

    /// <summary>Runs the whole update; <paramref name="onUpdateEndCallback"/> runs on the main thread when it has ended.</summary>
    public void StartUpdate(string gameIdentifer, Action onUpdateEndCallback)
    {
        GAME_IDENTIFER = AppConfig.Inst?.IsDevelopmentChannel() == true ? gameIdentifer + "_dev" : gameIdentifer;
        this.onUpdateEndCallback = onUpdateEndCallback;
        InitProcessChain();
        StartNormalProcess();
    }

    public void TryCreateBundleDir()
    {
        if (Directory.Exists(VERSION_FILE_DIR))
        {
            EngineLog.Info("Persistent Bundle 目录已存在，不需要创建");
            return;
        }
        EngineLog.Info("创建 Persistent Bundle 目录");
        Directory.CreateDirectory(VERSION_FILE_DIR);
    }

    public void TryDeleteBundleDir()
    {
        if (Directory.Exists(VERSION_FILE_DIR)) Directory.Delete(VERSION_FILE_DIR, recursive: true);
    }

    private void InitProcessChain()
    {
        actionTryUnCompress = TryUnCompress;
        actionUpdateVersionFile = UpdateVersionFile;
        actionUpdateBundles = UpdateBundles;
        actionCheckAssets = CheckAssets;
        actionForceUpdateVersionFile = ForceUpdateVersionFile;
    }

    private void StartNormalProcess()
    {
        TryCreateBundleDir();
        EngineLog.Info($"Platform: {Application.Platform}");
        if (BrimUtils.IsAndroid())
        {
            EngineLog.Info("开始Android流程");
            StartRoutine(AndroidProcess());
        }
        else
        {
            EngineLog.Info("开始非Android流程");
            actionTryUnCompress!(EnProcessType.Normal);
            actionUpdateVersionFile!(EnProcessType.Normal);
        }
    }

    private void StartFixProcess() => actionForceUpdateVersionFile!(EnProcessType.Fix);

    private static BrimVersionInfo? LoadVersionInfo(string path) => VersionFile.Load(path);

    /// <summary>The installed bundle file's digest, or null when there is no such file. A file that can't be read raises.</summary>
    private static string? GetLocalBundleMD5(string bundle_name)
    {
        var path = $"{Application.DataPath}/{bundle_name}";
        return File.Exists(path) ? BrimUtils.GetMD5HashFromFile(path) : null;
    }

    /// <summary>
    /// The installed digest for a comparison: a file that can't be read counts as missing, so it is fetched or
    /// reported again rather than stopping the chain.
    /// </summary>
    private static string? ComparableLocalMD5(string? bundle_name)
    {
        if (bundle_name is null) return null;
        try
        {
            return GetLocalBundleMD5(bundle_name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"本地Bundle文件无法读取: {bundle_name}, {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Whether an installed digest stands for the listed one. No digest matches anything: neither a missing or
    /// unreadable file, nor an entry that gives no <c>md5</c>, may let a bundle count as installed.
    /// </summary>
    private static bool IsInstalledAsListed(string? installedMD5, string? listedMD5) =>
        installedMD5 is not null && string.Equals(installedMD5, listedMD5, StringComparison.Ordinal);

    private static string PlatformFolder => BrimUtils.IsiOS() ? "iOS" : "Android";

    private static void UpdateUIState(string msg)
    {
        versionStateParam.state = msg;
        BrimEventManager.Inst.SendEvent(EventID.Event_OnVersionState, versionStateParam);
    }

    private static void UpdateUIDownload(long total, long downloaded)
    {
        updateProgressParam.totalUpdateSize = total;
        updateProgressParam.nowUpdatedSize = downloaded;
        BrimEventManager.Inst.SendEvent(EventID.Event_OnUpdateProgress, updateProgressParam);
    }

    private static void OnMsgBox(string msg, string btnText, Action callback)
    {
        msgBoxParam.msg = msg;
        msgBoxParam.btnText = btnText;
        msgBoxParam.callback = callback;
        BrimEventManager.Inst.SendEvent(EventID.Event_OnVersionMsgBox, msgBoxParam);
    }

    private static void JumpToDownloadMarket() => Application.OpenURL(AppConfig.Inst?.MarketUrl ?? "");

    /// <summary>Every listed bundle matches: the game can start on the installed set.</summary>
    private void NormalEnd()
    {
        UpdateUIState("正在进入游戏");
        AppConfig.ASSETS_VERSION = currVersionInfo?.version ?? "";
        BrimEventManager.Inst.SendEvent(EventID.Event_OnUpdateEnd, null);
        onUpdateEndCallback?.Invoke();
    }

    /// <summary>The server needs a newer application: the scripts read the flag and tell the player.</summary>
    private void ForcedEnd(BrimVersionInfo remote)
    {
        if (!File.Exists(VERSION_FILE_PATH))
        {
            // Without an installed set there is nothing for the scripts to run, so no screen could tell the player.
            EngineLog.Error("发现强更版本，但本地没有可用的Bundle，需要重新下载安装包");
            OnMsgBox("客户端修复失败，请重新下载安装包！", "确定", JumpToDownloadMarket);
            return;
        }
        AppConfig.FORCE_UPDATE = true;
        AppConfig.ASSETS_VERSION = remote.version ?? "";
        BrimEventManager.Inst.SendEvent(EventID.Event_OnUpdateEnd, null);
        onUpdateEndCallback?.Invoke();
    }
}
