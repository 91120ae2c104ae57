namespace Brim.Engine;

/// <summary>What the engine is started with. Folder paths are kept without a trailing separator.</summary>
public sealed record EngineSettings
{
    /// <summary>The writable data folder.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The read-only packaged-assets folder (holds Bundles/version.json and the packaged bundles).</summary>
    public required string PackagedAssetsFolder { get; init; }

    /// <summary>The application's own folder; text resources live in its Resources folder.</summary>
    public required string ApplicationFolder { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;

    /// <summary>The system language; when unset it follows the current UI culture.</summary>
    public SystemLanguage? Language { get; init; }

    /// <summary>The reachability reported at start (see <see cref="EngineRuntime.Reachability"/>); when unset it follows the machine's network interfaces.</summary>
    public NetworkReachability? Reachability { get; init; }

    /// <summary>The device identifier; when unset one is derived from the machine and kept in the data folder.</summary>
    public string? DeviceUniqueIdentifier { get; init; }

    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;

    /// <summary>When set, every frame lasts exactly this many seconds (deterministic clock, for tests and tools).</summary>
    public double? FixedFrameDelta { get; init; }

    /// <summary>Hands a URL to the system. Unset, URLs are only logged.</summary>
    public Action<string>? UrlOpener { get; init; }

    /// <summary>
    /// How long a web request may receive nothing (no connection, no headers, no body bytes) before it fails as a
    /// connection error. Requests have no limit on their whole duration: a large download may take as long as it
    /// keeps delivering, but a stalled server must not hang its caller forever.
    /// </summary>
    public TimeSpan WebRequestInactivityLimit
    {
        get;
        init
        {
            // The limit arms a cancellation timer, which takes at most int.MaxValue milliseconds.
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, TimeSpan.FromMilliseconds(int.MaxValue));
            field = value;
        }
    } = TimeSpan.FromSeconds(30);
}
