/*
 * Values live in memory as JSON elements, and the typed getters check an element's kind on each
 * read, giving the default when the key is missing or the kind does not fit. The store loads its
 * file once, in its constructor; setters and removals change only memory and mark it dirty. Save
 * turns the dirty state into a new file. One lock guards the dictionary and the flag, but file
 * writing happens outside it.
 */
using System.Globalization;
using System.Text.Json;

namespace Brim.Engine;

/// <summary>
/// Player preferences: small values by key, kept in one file in the data folder. The file is written when
/// <see cref="Save"/> is called and when the engine stops, always by replacing it whole, so it is never half-written.
/// </summary>
public static class Preferences
{
    private static PreferenceStore Store => EngineRuntime.Current.Preferences;

    public static string GetString(string key, string defaultValue = "") =>
        Store.TryGet(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public static void SetString(string key, string value) => Store.Set(key, JsonSerializer.SerializeToElement(value ?? ""));

    /// <summary>
    /// A stored number that is not a whole 32-bit value also gives the default: 1.5 or 3000000000
    /// does, while 2f saved by SetFloat reads back as 2.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Store.TryGet(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public static void SetInt(string key, int value) => Store.Set(key, JsonSerializer.SerializeToElement(value));

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Store.TryGet(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) ? f : defaultValue;

    /// <summary>
    /// NaN and the infinities have no JSON number form, so the serializer throws and the old value
    /// stays.
    /// </summary>
    public static void SetFloat(string key, float value) => Store.Set(key, JsonSerializer.SerializeToElement(value));

    public static bool HasKey(string key) => Store.TryGet(key, out _);

    public static void DeleteKey(string key) => Store.Remove(key);

    public static void DeleteAll() => Store.Clear();

    public static void Save() => Store.Save();
}

internal sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly string _path;
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    /// <summary>
    /// True while memory holds changes that no save has picked up; loading leaves it false.
    /// </summary>
    private bool _dirty;

    public PreferenceStore(string dataFolder)
    {
        _path = Path.Combine(dataFolder, FileName);
        Load();
    }

    public bool TryGet(string key, out JsonElement value)
    {
        lock (_gate) return _values.TryGetValue(key, out value);
    }

    public void Set(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    public void Remove(string key)
    {
        lock (_gate) _dirty |= _values.Remove(key);
    }

    public void Clear()
    {
        lock (_gate)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    public void Save()
    {
        string json;
        lock (_gate)
        {
            if (!_dirty) return;
            json = JsonSerializer.Serialize(_values);
            // Cleared together with the snapshot, before the write: a Set that arrives during the
            // write marks the store dirty again and is saved next time. Clearing it afterwards
            // would lose that change.
            _dirty = false;
        }
        try
        {
            WriteAtomically(json);
        }
        catch
        {
            // Keep the changes pending so the next save tries again.
            lock (_gate) _dirty = true;
            throw;
        }
    }

    private void WriteAtomically(string json)
    {
        var folder = Path.GetDirectoryName(_path)!;
        Directory.CreateDirectory(folder);
        // The temporary file sits in the target's folder so that the final move is a rename within
        // one volume, not a copy.
        var temp = Path.Combine(folder, $".{FileName}.{Environment.ProcessId}.tmp");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(json);
            writer.Flush();
            // The content must reach the disk before the move; otherwise a power loss could leave
            // the final name on an incomplete file.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, _path, overwrite: true);
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        // Parsing fails before any value is added, so after a JsonException the store starts empty
        // and the next save creates a fresh file. Other errors, such as a denied read, leave the
        // constructor.
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(_path));
            if (values is null) return;
            foreach (var (k, v) in values) _values[k] = v.Clone();
        }
        catch (JsonException e)
        {
            // Keep the unreadable file for inspection rather than overwriting what may still be recovered.
            var stamped = _path + ".unreadable-" + DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            // Another unreadable file within the same second must not replace the copy kept before it.
            var aside = stamped;
            // With the plain stamped name taken, the tries run -2, -3 and so on until one is free.
            for (var n = 2; File.Exists(aside); n++) aside = $"{stamped}-{n}";
            File.Move(_path, aside, overwrite: false);
            EngineLog.Warning($"Preferences file was unreadable and was moved to {aside}: {e.Message}");
        }
    }
}
