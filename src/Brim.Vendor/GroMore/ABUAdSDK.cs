using Brim.Engine;

namespace Brim.Vendor.GroMore;

/// <summary>Set-up of the ad mediation SDK. Loading and showing before set-up fail through the load and show callbacks.</summary>
public static class ABUAdSDK
{
    private static readonly object Gate = new();
    private static string? _appId;
    private static bool _logEnable;

    /// <summary>Sets the SDK up for an application; setting it up again replaces the earlier set-up.</summary>
    public static void setupMSDK(string appId, string appName, ABUUserConfig userConfig)
    {
        ArgumentNullException.ThrowIfNull(userConfig);
        lock (Gate)
        {
            _appId = appId;
            _logEnable = userConfig.logEnable;
        }
        Log($"setupMSDK: appId {appId}, appName {appName}");
    }

    internal static bool IsSetUp
    {
        get
        {
            lock (Gate) return !string.IsNullOrEmpty(_appId);
        }
    }

    /// <summary>Writes a line of the SDK's own to the engine log, from whichever thread, when logging is on.</summary>
    internal static void Log(string message)
    {
        bool enabled;
        lock (Gate) enabled = _logEnable;
        if (enabled) EngineLog.Info("[GroMore] " + message);
    }

    /// <summary>Forgets the set-up and any loaded ad, as a fresh process would have it.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _appId = null;
            _logEnable = false;
        }
        ABURewardVideoAd.Reset();
    }
}
