using System.Text;
using System.Text.Json;
using Newtonsoft.Json;

namespace Brim.SaveFiles;

/// <summary>
/// The decrypted content of a save file: one JSON object, each key holding one value. Values are converted with
/// Newtonsoft.Json's default settings, but the document keeps every value's JSON text exactly as it was written,
/// so saving one key never re-encodes the others (no rounding of long decimals, no date strings turned into
/// dates).
/// </summary>
internal sealed class SaveDocument
{
    private readonly OrderedDictionary<string, string> _values;

    private SaveDocument(OrderedDictionary<string, string> values) => _values = values;

    public static SaveDocument Empty() => new(new OrderedDictionary<string, string>(StringComparer.Ordinal));

    /// <summary>The whole document, for a rewrite.</summary>
    public static SaveDocument Parse(byte[] utf8, string path) => Read(utf8, path, root =>
    {
        var values = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject()) values[member.Name] = member.Value.GetRawText();
        return new SaveDocument(values);
    });

    public static bool Contains(byte[] utf8, string key, string path) => Find(utf8, key, path) is not null;

    public static T? Get<T>(byte[] utf8, string key, string path) =>
        JsonConvert.DeserializeObject<T>(Find(utf8, key, path) ?? throw new KeyNotFoundException($"The save file '{path}' holds no key '{key}'."));

    public void Set<T>(string key, T value) => _values[key] = JsonConvert.SerializeObject(value);

    public bool Remove(string key) => _values.Remove(key);

    public byte[] ToUtf8()
    {
        var text = new StringBuilder("{");
        foreach (var (key, json) in _values)
        {
            if (text.Length > 1) text.Append(',');
            text.Append(JsonConvert.ToString(key)).Append(':').Append(json);
        }
        return Encoding.UTF8.GetBytes(text.Append('}').ToString());
    }

    // A read of one key looks at the names only and copies out just its value: most loads of a large save need
    // nothing else.
    private static string? Find(byte[] utf8, string key, string path) => Read(utf8, path, root =>
    {
        string? found = null;
        // A repeated key keeps its last value, as Newtonsoft.Json reads such a document.
        foreach (var member in root.EnumerateObject())
        {
            if (member.NameEquals(key)) found = member.Value.GetRawText();
        }
        return found;
    });

    private static TResult Read<TResult>(byte[] utf8, string path, Func<JsonElement, TResult> read)
    {
        try
        {
            using var json = JsonDocument.Parse(utf8);
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                throw new SaveFileUnreadableException(path, $"its content is a JSON {json.RootElement.ValueKind}, not a key/value document.");
            return read(json.RootElement);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new SaveFileUnreadableException(path, "its content is not a key/value document.", e);
        }
    }
}
