using System.Globalization;
using System.Text;
using Brim.Engine;
using Brim.Lua;
using Newtonsoft.Json;

namespace Brim.Host.Core;

/// <summary>
/// The per-platform application configuration, read on first use from the platform's JSON text resource (in the
/// editor, the built-in development defaults) and held for the whole process. It also carries two process-wide
/// values the hot update sets for the scripts.
/// </summary>
[LuaBind]
public class AppConfig
{
    private static AppConfig? _inst;

    public const string iOS_FILE_NAME = "iOSAppConfig.json";
    public const string ANDROID_FILE_NAME = "AndroidAppConfig.json";
    public const string iOS_File_LOAD_NAME = "iOSAppConfig";
    public const string ANDROID_FILE_LOAD_NAME = "AndroidAppConfig";

    /// <summary>Version text of the bundle set in use; set when the hot update ends.</summary>
    public static string ASSETS_VERSION = "";

    /// <summary>Set when the resource server announces a newer major version.</summary>
    public static bool FORCE_UPDATE;

    public string? BundleName { get; set; }
    public string? ChannelName { get; set; }
    public string? ProductName { get; set; }
    public bool Privacy { get; set; }
    public string? MarketUrl { get; set; }
    public string? CustomKey { get; set; }
    public bool AntiAddiction { get; set; }
    public string? TapAntiAddictionKey { get; set; }
    public string? Lang { get; set; }
    public string? VERSION { get; set; }
    public string? GameIdentifier { get; set; }

    /// <summary>Derived from <see cref="Lang"/> by the load; never taken from the text.</summary>
    public bool IsChinese { get; private set; }

    /// <summary>The loaded configuration, or null while no configuration resource can be found (the next read tries again).</summary>
    public static AppConfig? Inst => _inst ??= Load();

    public bool IsDevelopmentChannel() => ChannelName is "Development" or "iOSDevelopment";

    public int GetMajorVersion() => VersionPart(0);

    public int GetMinorVersion() => VersionPart(1);

    public void Init() { }

    /// <summary>
    /// Writes this record as a configuration resource (UTF-8 with a byte-order mark) into the application's
    /// Resources folder, replacing any existing file. The authoring side of the configuration load.
    /// </summary>
    public void WriteConfig(string name)
    {
        // The name is a plain file name: it must not lead out of the resources folder.
        if (string.IsNullOrEmpty(name) || Path.GetFileName(name) != name || name is "." or "..")
        {
            EngineLog.Error($"WriteConfig: '{name}' is not a plain file name; nothing was written.");
            return;
        }
        var path = Path.Combine(Application.ApplicationPath, TextResources.FolderName + "/" + name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonConvert.SerializeObject(this), new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
    }

    /// <summary>Forgets the loaded record, so the next read of <see cref="Inst"/> loads again.</summary>
    internal static void Unload() => _inst = null;

    private int VersionPart(int index) =>
        int.Parse(VERSION!.Split('.')[index], NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static AppConfig? Load()
    {
        AppConfig config;
        if (Application.IsEditor)
        {
            config = new DevAppConfig();
        }
        else
        {
            var resourceName = Application.Platform switch
            {
                RuntimePlatform.Android => ANDROID_FILE_LOAD_NAME,
                RuntimePlatform.iOS => iOS_File_LOAD_NAME,
                _ => "",
            };
            var resource = TextResources.Load(resourceName);
            if (resource is null) return null;
            config = JsonConvert.DeserializeObject<AppConfig>(resource.Text)
                ?? throw new JsonSerializationException($"The configuration resource '{resourceName}' holds no JSON object.");
        }
        config.IsChinese = config.Lang == "zh";
        return config;
    }
}

/// <summary>The built-in configuration of the development environment.</summary>
public class DevAppConfig : AppConfig
{
    public DevAppConfig()
    {
        ProductName = "Ashgrove";
        ChannelName = "Development";
        Privacy = true;
        VERSION = "1.23.22101017";
        CustomKey = HostSettings.Current.DevCustomKey;
        TapAntiAddictionKey = "";
        GameIdentifier = "valeon";
        Lang = "zh";
    }
}
