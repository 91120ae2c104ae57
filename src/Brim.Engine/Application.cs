using System.Globalization;
using System.Net.NetworkInformation;

namespace Brim.Engine;

/// <summary>Folders, platform identity and application-level queries.</summary>
public static class Application
{
    private static EngineRuntime Runtime => EngineRuntime.Current;

    /// <summary>The writable data folder, without a trailing separator.</summary>
    public static string DataPath => Runtime.Settings.DataFolder;

    /// <summary>The read-only packaged-assets folder, without a trailing separator.</summary>
    public static string PackagedAssetsPath => Runtime.Settings.PackagedAssetsFolder;

    /// <summary>The application's own folder, without a trailing separator.</summary>
    public static string ApplicationPath => Runtime.Settings.ApplicationFolder;

    public static RuntimePlatform Platform => Runtime.Settings.Platform;

    /// <summary>True in the engine's editor (on Windows or macOS).</summary>
    public static bool IsEditor => Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    /// <summary>The platform this build was made for.</summary>
    public const BuildTarget BuildTarget = Brim.Engine.BuildTarget.Android;

    public static SystemLanguage SystemLanguage => Runtime.Settings.Language ?? LanguageOf(CultureInfo.CurrentUICulture);

    public static NetworkReachability InternetReachability =>
        Runtime.Reachability
        ?? (NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);

    public static string DeviceUniqueIdentifier => Runtime.DeviceIdentifier;

    public static bool IsQuitting => Runtime.QuitRequested;

    /// <summary>Asks the frame loop to stop after the current frame.</summary>
    public static void Quit() => Runtime.RequestQuit();

    /// <summary>Hands a web address to the system, which opens it in the browser or store application.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Only web addresses are handed over: anything else (file:, custom schemes) could start programs.
            EngineLog.Warning($"OpenURL refused '{url}': only http and https addresses are opened.");
            return;
        }
        EngineLog.Info($"OpenURL {uri.AbsoluteUri}");
        Runtime.Settings.UrlOpener?.Invoke(uri.AbsoluteUri);
    }

    internal static SystemLanguage LanguageOf(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hans" or "zh-CN" or "zh-SG": return SystemLanguage.ChineseSimplified;
                case "zh-Hant" or "zh-TW" or "zh-HK" or "zh-MO": return SystemLanguage.ChineseTraditional;
            }
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "zh" => SystemLanguage.Chinese,
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "ru" => SystemLanguage.Russian,
            "pt" => SystemLanguage.Portuguese,
            "it" => SystemLanguage.Italian,
            _ => SystemLanguage.Unknown,
        };
    }
}

/// <summary>Screen size and the screen-sleep setting.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.ScreenWidth;
    public static int Height => EngineRuntime.Current.ScreenHeight;

    /// <summary>Seconds of inactivity before the screen sleeps, or one of <see cref="Engine.SleepTimeout"/>'s values.</summary>
    public static int SleepTimeout
    {
        get => EngineRuntime.Current.SleepTimeout;
        set => EngineRuntime.Current.SleepTimeout = value;
    }

    /// <summary>Called by the window backend when the drawable area changes size.</summary>
    public static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        EngineRuntime.Current.ScreenWidth = width;
        EngineRuntime.Current.ScreenHeight = height;
    }
}
