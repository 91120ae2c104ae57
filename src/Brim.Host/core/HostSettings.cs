using Brim.Engine;

namespace Brim.Host.Core;

/// <summary>
/// Settings of the host that a deployment may change. The player fills them from its settings file and command
/// line before the first scene loads; every default is the value the host ships with.
/// </summary>
public sealed record HostSettings
{
    public static HostSettings Current { get; set; } = new();

    /// <summary>The development configuration's key for the scripts' own use.</summary>
    public string DevCustomKey { get; init; } = "brim-dev-key-2026";

    /// <summary>The resource server's base address: scheme and host (and any leading path), without a trailing "/".</summary>
    public string RemoteUrl { get; init; } = "https://res.ashgrove-game.com";

    /// <summary>
    /// The largest remote version file, in bytes, that the update reads; a larger answer is unusable. Even a
    /// set of thousands of bundles stays far below it.
    /// </summary>
    public long VersionFileSizeLimit { get; init; } = 16 * 1024 * 1024;

    /// <summary>The byte that scrambled bundle files are XORed with.</summary>
    public byte BundleScrambleKey { get; init; } = 0x5A;

    /// <summary>
    /// The largest entry of a bundle, in bytes, that the bundle loader reads: an entry that declares more, or inflates
    /// past what it declares, is refused. Bundles are downloaded content, so this bounds what one can make us hold.
    /// </summary>
    public long BundleEntrySizeLimit { get; init; } = AssetBundle.DefaultMaxEntryBytes;

    /// <summary>The string cipher's AES-128 key: Base64 text of exactly 16 bytes.</summary>
    public string CipherKey { get; init; } = "POaR9PdLaMvsAf8qO5ZM4g==";

    /// <summary>The string cipher's CBC initialisation vector: Base64 text of exactly 16 bytes.</summary>
    public string CipherIV { get; init; } = "+n7VcfWSOt/cjAU88k1xKQ==";

    /// <summary>The host (with ":port" when not the scheme's own) of the first JSON time service, reached over plain HTTP.</summary>
    public string TaobaoTimeHost { get; init; } = "api.m.taobao.com";

    /// <summary>The host (with ":port" when not the scheme's own) of the second JSON time service, reached over plain HTTP.</summary>
    public string PinduoduoTimeHost { get; init; } = "api.pinduoduo.com";

    /// <summary>The host (with ":port" when not the scheme's own) of the plain-text time service, reached over HTTPS.</summary>
    public string XiaomiTimeHost { get; init; } = "api.m.mi.com";
}
