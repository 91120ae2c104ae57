using Brim.Engine;
using Brim.Host.Core;
using Brim.Vendor.AgeGate;
using Brim.Vendor.GroMore;
using Brim.Vendor.TalkingData;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brim.Player;

/// <summary>
/// The player's settings: the settings.json beside the program, overridden by the command line.
/// Relative folders in the file are taken from the program's folder.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";
    public const string ProductFolderName = "Ashgrove";

    [JsonProperty("platform")] public string Platform { get; set; } = "Android";
    [JsonProperty("dataFolder")] public string? DataFolder { get; set; }
    [JsonProperty("packagedAssetsFolder")] public string PackagedAssetsFolder { get; set; } = "PackagedAssets";
    /// <summary>The design size of the screen: the window opens at this shape, as large as the monitor allows up to it.</summary>
    [JsonProperty("screenWidth")] public int ScreenWidth { get; set; } = 720;
    [JsonProperty("screenHeight")] public int ScreenHeight { get; set; } = 1280;

    /// <summary>The smallest and largest design sides a window can be opened at.</summary>
    public const int MinimumScreenSide = 64;
    public const int MaximumScreenSide = 16384;

    /// <summary>The save-file store's password for files written without settings of their own; unset keeps its default.</summary>
    [JsonProperty("saveDefaultPassword")] public string? SaveDefaultPassword { get; set; }

    /// <summary>The host's settings; keys missing from the file keep the host's defaults.</summary>
    [JsonProperty("host")] public HostSettings Host { get; set; } = new();

    /// <summary>How the stand-in of the ad SDK behaves (load delay and outcome, video length).</summary>
    [JsonProperty("gromore")] public GroMoreSettings GroMore { get; set; } = new();

    /// <summary>Where the stand-in of the analytics SDK writes the calls it is given.</summary>
    [JsonProperty("talkingData")] public TalkingDataSettings TalkingData { get; set; } = new();

    /// <summary>How the stand-in of the age-gate SDK answers.</summary>
    [JsonProperty("ageGate")] public AgeGateSettings AgeGate { get; set; } = new();

    /// <summary>Seconds a web request may receive nothing before it fails.</summary>
    [JsonProperty("webRequestInactivitySeconds")] public double WebRequestInactivitySeconds { get; set; } = 30;

    /// <summary>Keys of the file that no setting answers to (a misspelt name), as paths such as "host.RemoteUrI".</summary>
    [JsonIgnore] public IReadOnlyList<string> UnknownKeys { get; private set; } = [];

    /// <summary>Reads the settings file; a missing file gives the defaults, a malformed one an error naming it.</summary>
    public static PlayerSettings Load(string programFolder)
    {
        var path = Path.Combine(programFolder, FileName);
        if (!File.Exists(path)) return new PlayerSettings();
        try
        {
            var text = File.ReadAllText(path);
            // An empty file, like a missing one, sets nothing.
            if (string.IsNullOrWhiteSpace(text)) return new PlayerSettings();
            if (JToken.Parse(text) is not JObject file)
                throw new PlayerSettingsException($"{path} is not a valid settings file: it does not hold one JSON object.");
            var serializer = JsonSerializer.CreateDefault();
            var settings = file.ToObject<PlayerSettings>(serializer) ?? new PlayerSettings();
            settings.UnknownKeys = UnknownSettingKeys.In(file, typeof(PlayerSettings), serializer.ContractResolver);
            return settings;
        }
        catch (JsonException e)
        {
            throw new PlayerSettingsException($"{path} is not a valid settings file: {e.Message}");
        }
    }

    public static RuntimePlatform ParsePlatform(string name) => name.ToUpperInvariant() switch
    {
        "ANDROID" => RuntimePlatform.Android,
        "IOS" => RuntimePlatform.iOS,
        "EDITOR" => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsEditor : RuntimePlatform.OSXEditor,
        _ => throw new PlayerSettingsException($"Unknown platform '{name}': use Android, iOS or Editor."),
    };

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), ProductFolderName);

    public EngineSettings ToEngineSettings(string programFolder, PlayerOptions options) => new()
    {
        Platform = ParsePlatform(options.Platform ?? Platform),
        DataFolder = options.DataFolder ?? (DataFolder is null ? DefaultDataFolder() : Path.Combine(programFolder, DataFolder)),
        PackagedAssetsFolder = options.PackagedFolder ?? Path.Combine(programFolder, PackagedAssetsFolder),
        ApplicationFolder = programFolder,
        ScreenWidth = ScreenSide("screenWidth", ScreenWidth),
        ScreenHeight = ScreenSide("screenHeight", ScreenHeight),
        FixedFrameDelta = options.FixedDelta,
        WebRequestInactivityLimit = WebRequestInactivitySeconds is > 0 and <= int.MaxValue / 1000.0
            ? TimeSpan.FromSeconds(WebRequestInactivitySeconds)
            : throw new PlayerSettingsException($"webRequestInactivitySeconds must be a positive number of seconds, not {WebRequestInactivitySeconds}."),
    };

    private static int ScreenSide(string key, int pixels) => pixels is >= MinimumScreenSide and <= MaximumScreenSide
        ? pixels
        : throw new PlayerSettingsException($"{FileName}: {key} must be a number of pixels from {MinimumScreenSide} to {MaximumScreenSide}, not {pixels}.");

    /// <summary>The host's settings with the command line's resource server, which must be an http(s) address.</summary>
    public HostSettings HostSettingsFor(PlayerOptions options)
    {
        var url = options.RemoteUrl ?? Host.RemoteUrl;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new PlayerSettingsException($"The resource server '{url}' is not an http or https address.");
        // A cap of nothing would refuse every version file, and so every start; likewise every bundle entry, and
        // so every asset and script.
        RequirePositiveBytes(nameof(Host.VersionFileSizeLimit), Host.VersionFileSizeLimit);
        RequirePositiveBytes(nameof(Host.BundleEntrySizeLimit), Host.BundleEntrySizeLimit);
        // The update joins paths to it with "/", so it never ends in one.
        return Host with { RemoteUrl = url.TrimEnd('/') };
    }

    private static void RequirePositiveBytes(string key, long bytes)
    {
        if (bytes <= 0)
            throw new PlayerSettingsException($"{FileName}: host setting {key} must be a positive number of bytes, not {bytes}.");
    }

}

public sealed class PlayerSettingsException(string message) : Exception(message);

/// <summary>What the command line asked for.</summary>
public sealed record PlayerOptions
{
    public const string FramesRule = "--frames takes a number of frames to run, a whole number from 0 up";
    public const string FixedDeltaRule = "--fixed-delta takes the seconds each frame lasts, a number greater than 0";

    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? FixedDelta { get; init; }
    public string? DataFolder { get; init; }
    public string? Platform { get; init; }
    /// <summary>The built-in scene to open instead of the first one.</summary>
    public string? Scene { get; init; }
    public string? RemoteUrl { get; init; }
    public string? PackagedFolder { get; init; }
}
