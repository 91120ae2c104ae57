/*
 * Turns JSON text into a tree of ObjectNode records, ready for a build. Read parses the text and
 * gives the root to a new reader, whose ReadDocument checks the format version and descends
 * through ReadObject, ReadTransform and ReadComponent. Each of these first passes its element
 * through Members, which refuses unknown keys, and then picks values out with the small readers
 * below it. A reader serves one document, because it holds the source name for messages and the
 * ids seen so far. Malformed JSON and structural faults surface as FormatException, the latter
 * with the path of the faulty element.
 */
using System.Numerics;
using System.Text.Json;

namespace Brim.Engine;

/// <summary>
/// Reads a document's structure: its objects, transforms and components. The structure is the engine's own,
/// so it is read strictly and any fault raises; the fields inside are the game's and are checked at each build.
/// </summary>
internal sealed class DocumentReader
{
    /// <summary>Deep enough for any real object tree; each level of objects costs two levels of JSON.</summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// Duplicate keys and excess depth fail in the parser, so Members can store values by name
    /// without one overwriting another. A root object sits at JSON depth 3 and its child at 5, so
    /// the 127th nested object, at depth 255, is the deepest that fits.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { AllowDuplicateProperties = false, MaxDepth = MaxDepth };

    private readonly string _source;
    /// <summary>
    /// Objects, transforms and components share this one set, so an object and its own component
    /// cannot both have id 4.
    /// </summary>
    private readonly HashSet<int> _ids = new();

    private DocumentReader(string source) => _source = source;

    public static IReadOnlyList<ObjectNode> Read(string source, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json, Options);
            // The clone outlives the parsed document, which is disposed on leaving this block. The
            // nodes keep their fields as JsonElements until a build, and reading those after
            // disposal would throw.
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new FormatException($"'{source}' is not valid JSON: {e.Message}", e);
        }
        return new DocumentReader(source).ReadDocument(root);
    }

    private IReadOnlyList<ObjectNode> ReadDocument(JsonElement element)
    {
        var members = Members(element, "the document", DocumentKeys.Format, DocumentKeys.Roots);
        if (!members.TryGetValue(DocumentKeys.Format, out var format))
            throw Invalid("the document", $"'{DocumentKeys.Format}' is missing");
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for a fraction or an overflow, which is refused here as well.
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != DocumentKeys.CurrentFormat)
            throw Invalid(DocumentKeys.Format, $"{format.GetRawText()} is not a format this engine reads (it reads {DocumentKeys.CurrentFormat})");
        if (!members.TryGetValue(DocumentKeys.Roots, out var roots))
            throw Invalid("the document", $"'{DocumentKeys.Roots}' is missing");
        return Items(roots, DocumentKeys.Roots, ReadObject);
    }

    private ObjectNode ReadObject(JsonElement element, string where)
    {
        var members = Members(element, where, DocumentKeys.Id, DocumentKeys.Name, DocumentKeys.Active,
            DocumentKeys.Transform, DocumentKeys.Components, DocumentKeys.Children);
        if (!members.TryGetValue(DocumentKeys.Name, out var name) || name.ValueKind != JsonValueKind.String)
            throw Invalid(where, $"'{DocumentKeys.Name}' must be a string");
        // A missing transform gets the same values that ReadTransform uses for missing keys.
        // DocumentWriter leaves out a plain, unreferenced identity transform, so these defaults
        // must match the ones it compares with.
        var transform = members.TryGetValue(DocumentKeys.Transform, out var t)
            ? ReadTransform(t, $"{where}.{DocumentKeys.Transform}")
            : new TransformNode(null, null, Vector3.Zero, Quaternion.Identity, Vector3.One, null);
        return new ObjectNode(
            Id(members, where),
            name.GetString()!,
            Flag(members, DocumentKeys.Active, where),
            transform,
            members.TryGetValue(DocumentKeys.Components, out var c) ? Items(c, $"{where}.{DocumentKeys.Components}", ReadComponent) : [],
            members.TryGetValue(DocumentKeys.Children, out var k) ? Items(k, $"{where}.{DocumentKeys.Children}", ReadObject) : []);
    }

    private TransformNode ReadTransform(JsonElement element, string where)
    {
        var members = Members(element, where, DocumentKeys.Id, DocumentKeys.Type, DocumentKeys.Position,
            DocumentKeys.Rotation, DocumentKeys.Scale, DocumentKeys.Fields);
        // A missing type means the plain transform and becomes null, but a type that is present
        // must still be a non-empty string. Components have no such default.
        return new TransformNode(
            Id(members, where),
            members.ContainsKey(DocumentKeys.Type) ? TypeName(members, where) : null,
            Tuple(members, DocumentKeys.Position, where, Vector3.Zero),
            Tuple(members, DocumentKeys.Rotation, where, Quaternion.Identity),
            Tuple(members, DocumentKeys.Scale, where, Vector3.One),
            Fields(members, where));
    }

    private ComponentNode ReadComponent(JsonElement element, string where)
    {
        // The kind name is only checked for being there; whether it is listed in ComponentTypes is
        // not tested while reading.
        var members = Members(element, where, DocumentKeys.Id, DocumentKeys.Type, DocumentKeys.Enabled, DocumentKeys.Fields);
        return new ComponentNode(Id(members, where), TypeName(members, where), Flag(members, DocumentKeys.Enabled, where), Fields(members, where));
    }

    private Dictionary<string, JsonElement> Members(JsonElement element, string where, params string[] allowed)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Invalid(where, $"expected an object, found {ScalarValues.Describe(element)}");
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            // Raising on an unknown key means that a misspelt 'postion' is reported instead of
            // silently leaving the position at its default.
            if (!allowed.Contains(member.Name))
                throw Invalid(where, $"'{member.Name}' is not part of the format here (expected {string.Join(", ", allowed)})");
            members[member.Name] = member.Value;
        }
        return members;
    }

    private T[] Items<T>(JsonElement element, string where, Func<JsonElement, string, T> read)
    {
        if (element.ValueKind != JsonValueKind.Array) throw Invalid(where, $"expected an array, found {ScalarValues.Describe(element)}");
        // ToArray reads every item now. A lazy sequence would delay faults until someone
        // enumerated it, and a second pass would report each id as used twice. The index extends
        // the path, as in 'roots[0].children[2]'.
        return element.EnumerateArray().Select((item, i) => read(item, $"{where}[{i}]")).ToArray();
    }

    private int? Id(Dictionary<string, JsonElement> members, string where)
    {
        // An id is optional, and null means that the member has none. Any 32-bit whole number will
        // do, zero and negative ones included, as long as it is new to the document.
        if (!members.TryGetValue(DocumentKeys.Id, out var id)) return null;
        if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out var value))
            throw Invalid($"{where}.{DocumentKeys.Id}", $"expected a whole number, found {ScalarValues.Describe(id)}");
        if (!_ids.Add(value)) throw Invalid($"{where}.{DocumentKeys.Id}", $"the id {value} is used twice in the document");
        return value;
    }

    private string TypeName(Dictionary<string, JsonElement> members, string where) =>
        members.TryGetValue(DocumentKeys.Type, out var type) && type.ValueKind == JsonValueKind.String && type.GetString() is { Length: > 0 } name
            ? name
            : throw Invalid(where, $"'{DocumentKeys.Type}' must be a non-empty string");

    private bool Flag(Dictionary<string, JsonElement> members, string key, string where)
    {
        // A missing flag counts as true, in step with DocumentWriter, which writes 'active' and
        // 'enabled' only when they are false.
        if (!members.TryGetValue(key, out var flag)) return true;
        return flag.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? flag.GetBoolean()
            : throw Invalid($"{where}.{key}", $"expected true or false, found {ScalarValues.Describe(flag)}");
    }

    private T Tuple<T>(Dictionary<string, JsonElement> members, string key, string where, T absent) where T : struct
    {
        if (!members.TryGetValue(key, out var value)) return absent;
        try
        {
            return (T)NumberTuples.Read(value, typeof(T), $"{where}.{key}");
        }
        catch (DocumentValueException e)
        {
            // Rebuilds the fault from its separate path and problem, so that the message gains the
            // source name without repeating the path. Callers of Read then see the same exception
            // type as for other structural faults.
            throw Invalid(e.Path, e.Problem);
        }
    }

    private JsonElement? Fields(Dictionary<string, JsonElement> members, string where)
    {
        // Missing fields give null, while an explicit JSON null is refused because it is not an
        // object. The values inside are passed on unchecked.
        if (!members.TryGetValue(DocumentKeys.Fields, out var fields)) return null;
        return fields.ValueKind == JsonValueKind.Object
            ? fields
            : throw Invalid($"{where}.{DocumentKeys.Fields}", $"expected an object, found {ScalarValues.Describe(fields)}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in throw
    /// expressions inside conditionals.
    /// </summary>
    private FormatException Invalid(string where, string problem) => new($"'{_source}' is not a valid document: {where}: {problem}");
}
