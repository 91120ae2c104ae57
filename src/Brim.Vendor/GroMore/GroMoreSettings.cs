namespace Brim.Vendor.GroMore;

/// <summary>
/// How the desktop stand-in of the mediation SDK behaves: how long a load takes, whether it fills, and how long
/// a video plays. The player sets them from its settings file.
/// </summary>
public sealed record GroMoreSettings
{
    private static GroMoreSettings _current = new();

    public static GroMoreSettings Current
    {
        get => _current;
        set => _current = Validated(value);
    }

    /// <summary>Seconds from a load request to the fill (or to the load error).</summary>
    public double LoadDelaySeconds { get; init; } = 1.0;

    /// <summary>Seconds from the fill to the video being on the device.</summary>
    public double CacheDelaySeconds { get; init; } = 0.5;

    /// <summary>When set, every load fails with this code and <see cref="LoadErrorMessage"/>.</summary>
    public int? LoadErrorCode { get; init; }

    public string LoadErrorMessage { get; init; } = "no ad fill";

    /// <summary>How long the video plays before the reward is granted and it can be closed.</summary>
    public double VideoSeconds { get; init; } = 5.0;

    private static GroMoreSettings Validated(GroMoreSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        NotNegative(settings.LoadDelaySeconds, nameof(LoadDelaySeconds));
        NotNegative(settings.CacheDelaySeconds, nameof(CacheDelaySeconds));
        NotNegative(settings.VideoSeconds, nameof(VideoSeconds));
        if (settings.LoadErrorMessage is null) throw new ArgumentException($"GroMore setting {nameof(LoadErrorMessage)} must be a text.");
        return settings;
    }

    private static void NotNegative(double seconds, string name)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
            throw new ArgumentException($"GroMore setting {name} must be a number of seconds, 0 or more; it is {seconds}.");
    }
}
