using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brim.Host.Core;

/// <summary>
/// The scripts' process-wide store of 64-bit integers by name (ordinal keys), kept in memory only and moved in
/// and out whole as one JSON object. Main thread only.
/// </summary>
public static class SValueData
{
    private static Dictionary<string, long> valueDict = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, long> realValueDict = new(StringComparer.Ordinal);

    public static void SetValue(string key, long value) => valueDict[key] = value;

    public static long GetValue(string key) => valueDict.GetValueOrDefault(key);

    public static void DropValue(string key) => valueDict.Remove(key);

    /// <summary>The whole store as one compact JSON object, members in the store's order.</summary>
    public static string GetJson()
    {
        realValueDict.Clear();
        foreach (var (key, value) in valueDict) realValueDict[key] = value;
        var json = JsonConvert.SerializeObject(realValueDict);
        realValueDict.Clear();
        return json;
    }

    /// <summary>
    /// Replaces the whole store by a JSON object of integers; a name given twice keeps the later value. Null
    /// changes nothing. A text that is not such an object raises the reader's error and leaves the store as it was.
    /// </summary>
    public static void SetJson(string? json)
    {
        if (json is null) return;
        var read = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var member in JObject.Parse(json).Properties())
        {
            // A typed read would round 1.5 and accept "5": only integer literals that fit are values.
            if (member.Value is not JValue { Value: long value })
            {
                throw new JsonReaderException(
                    $"The value of '{member.Name}' is not a 64-bit integer: {member.Value.ToString(Formatting.None)}. Path '{member.Value.Path}'.");
            }
            read[member.Name] = value;
        }
        valueDict = read;
    }
}
