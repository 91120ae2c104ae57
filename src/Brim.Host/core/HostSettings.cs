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
}
