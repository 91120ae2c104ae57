namespace Brim.Vendor.TalkingData;

/// <summary>Where the desktop stand-in of the analytics SDK keeps what it is given. The player sets it from its settings file.</summary>
public sealed record TalkingDataSettings
{
    private static TalkingDataSettings _current = new();

    public static TalkingDataSettings Current
    {
        get => _current;
        set => _current = Validated(value);
    }

    /// <summary>The JSON-lines file in the writable data folder: one line per call the game made.</summary>
    public string FileName { get; init; } = "talkingdata-events.jsonl";

    private static TalkingDataSettings Validated(TalkingDataSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var name = settings.FileName;
        if (string.IsNullOrWhiteSpace(name) || Path.GetFileName(name) != name || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"TalkingData setting {nameof(FileName)} must be a plain file name in the data folder; '{name}' is not.");
        return settings;
    }
}
