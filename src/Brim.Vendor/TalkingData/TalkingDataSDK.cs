using System.Text.Json;
using Brim.Engine;

namespace Brim.Vendor.TalkingData;

/// <summary>
/// The analytics SDK. Instead of uploading, the desktop stand-in writes every call, as it was given, as one JSON
/// line to a file in the data folder (<see cref="TalkingDataSettings.FileName"/>), so a developer can see every
/// event. Lines are buffered, as the real SDK batches its uploads, and pausing writes them out.
/// </summary>
public static class TalkingDataSDK
{
    private static readonly EventJournal Journal = new();
    private static bool _initialised;

    public static void Init(string appId, string channelId, string custom)
    {
        _initialised = true;
        Journal.Write("Init", w =>
        {
            w.WriteString("appId", appId);
            w.WriteString("channelId", channelId);
            w.WriteString("custom", custom);
        });
    }

    public static void OnPageBegin(string pageName) => Record("OnPageBegin", w => w.WriteString("pageName", pageName));

    public static void OnPageEnd(string pageName) => Record("OnPageEnd", w => w.WriteString("pageName", pageName));

    public static void OnLogin(string profileId, TalkingDataProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        Record("OnLogin", w =>
        {
            w.WriteString("profileId", profileId);
            w.WriteStartObject("profile");
            w.WriteString("name", profile.Name);
            for (var number = 1; number <= TalkingDataProfile.PropertyCount; number++)
                if (profile.Property(number) is { } value) w.WriteString("property" + number, value);
            w.WriteEndObject();
        });
    }

    /// <summary>An event with a value and named parameters (32-bit integers or texts), or with none at all.</summary>
    public static void OnEvent(string eventId, double eventValue, Dictionary<string, object>? parameters)
    {
        Record("OnEvent", w =>
        {
            w.WriteString("eventId", eventId);
            w.WriteNumber("eventValue", eventValue);
            if (parameters is null)
            {
                w.WriteNull("parameters");
                return;
            }
            w.WriteStartObject("parameters");
            foreach (var (name, value) in parameters)
            {
                switch (value)
                {
                    case int number:
                        w.WriteNumber(name, number);
                        break;
                    case null:
                        w.WriteNull(name);
                        break;
                    default:
                        w.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }
            w.WriteEndObject();
        });
    }

    /// <summary>The game goes to the background or ends: everything recorded so far is written out.</summary>
    public static void OnPause()
    {
        Journal.Write("OnPause", _ => { });
        Journal.Flush();
    }

    private static void Record(string call, Action<Utf8JsonWriter> fields)
    {
        if (!_initialised) EngineLog.Warning($"TalkingData: {call} before Init; the real SDK drops it.");
        Journal.Write(call, fields);
    }

    /// <summary>Forgets the initialisation and every line not yet written, as a fresh process would have it.</summary>
    internal static void Reset()
    {
        Journal.Clear();
        _initialised = false;
    }
}
