using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Brim.Player;

/// <summary>
/// Finds the keys of a settings object that no property of its type answers to. The reader itself drops them in
/// silence, so a misspelt key would leave its setting at the default without a word.
/// </summary>
internal static class UnknownSettingKeys
{
    public static IReadOnlyList<string> In(JObject file, Type type, IContractResolver resolver)
    {
        var unknown = new List<string>();
        Collect(file, type, resolver, "", unknown);
        return unknown;
    }

    private static void Collect(JObject section, Type type, IContractResolver resolver, string prefix, List<string> unknown)
    {
        if (resolver.ResolveContract(type) is not JsonObjectContract contract) return;
        foreach (var entry in section.Properties())
        {
            var path = prefix + entry.Name;
            // Matched as the reader matches them: exactly, else ignoring case.
            if (contract.Properties.GetClosestMatchProperty(entry.Name) is not { Ignored: false } property) unknown.Add(path);
            else if (entry.Value is JObject inner && property.PropertyType is { } innerType) Collect(inner, innerType, resolver, path + ".", unknown);
        }
    }
}
