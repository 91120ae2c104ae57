/*
 * Fills an object's fields from a JSON object by matching property names to stored fields and
 * converting each value to the declared type. ReadFields drives the work and Read picks a
 * converter; arrays and nested records call back into these two, so values can nest. A malformed
 * value throws, and the nearest enclosing ReadFields turns that into a warning. The id map must be
 * filled before the first call, because references are looked up in it while fields are being set.
 */
using System.Collections;
using System.Text.Json;

namespace Brim.Engine;

/// <summary>
/// Sets serialized fields from a document, reading each value as its field's type. A field that cannot be set is
/// reported and keeps its default; the other fields are still set. A reference that cannot be honoured (an id
/// the document lacks, an asset nobody has) is reported and reads as absent, as an unset reference would.
/// </summary>
internal sealed class FieldValueReader(DocumentReport report, IReadOnlyDictionary<int, EngineObject> members, IAssetResolver? assets)
{
    public void ReadFields(object target, JsonElement fields, string path)
    {
        var known = DocumentFields.ByName(target.GetType());
        foreach (var property in fields.EnumerateObject())
        {
            var fieldPath = $"{path}.{property.Name}";
            if (!known.TryGetValue(property.Name, out var field))
            {
                report.Warning(fieldPath, "unknown field");
                continue;
            }
            if (!DocumentFields.IsStored(field.FieldType))
            {
                report.Warning(fieldPath, $"a field of type {field.FieldType.Name} cannot be set from a document");
                continue;
            }
            // The catch sits inside the loop so that one bad value costs one field. The reported
            // path can lie deeper than fieldPath: a malformed third item of a field named points
            // is reported at a path ending in points[2], yet the whole array is dropped.
            try
            {
                field.SetValue(target, Read(property.Value, field.FieldType, fieldPath));
            }
            catch (DocumentValueException e)
            {
                report.Warning(e.Path, $"{e.Problem}; the field keeps its default");
            }
        }
    }

    private object? Read(JsonElement value, Type type, string path)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw new DocumentValueException(path, $"null is not allowed for {type.Name}") : null;
        if (ScalarValues.Handles(type)) return ScalarValues.Read(value, type, path);
        if (NumberTuples.Handles(type)) return NumberTuples.Read(value, type, path);
        // Must come before the record branch, which would build a new engine object from the given
        // members instead of pointing at an existing one.
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(value, type, path);
        if (DocumentFields.ItemType(type) is { } itemType) return ReadItems(value, type, itemType, path);
        return ReadRecord(value, type, path);
    }

    private IList ReadItems(JsonElement value, Type type, Type itemType, string path)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw new DocumentValueException(path, $"expected an array, found {ScalarValues.Describe(value)}");
        // Items are all converted before the collection is made, which also gives its length. A
        // malformed item throws from here and discards its siblings, while a reference that cannot
        // be found yields null and keeps its slot, so later indexes do not shift.
        var items = value.EnumerateArray().Select((item, i) => Read(item, itemType, $"{path}[{i}]")).ToArray();
        if (type.IsArray)
        {
            var array = Array.CreateInstance(itemType, items.Length);
            for (var i = 0; i < items.Length; i++) array.SetValue(items[i], i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(type, items.Length)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    private object ReadRecord(JsonElement value, Type type, string path)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw new DocumentValueException(path, $"expected an object of {type.Name} fields, found {ScalarValues.Describe(value)}");
        object record;
        try
        {
            // A private parameterless constructor serves too. The result stays boxed in an object
            // variable, so for a struct ReadFields sets the fields of this very box and not of a
            // copy.
            record = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw new DocumentValueException(path, $"{type.Name} has no constructor without parameters to make it with");
        }
        ReadFields(record, value, path);
        return record;
    }

    private EngineObject? ReadReference(JsonElement value, Type type, string path)
    {
        // A malformed reference throws and leaves the field as it was; a well-formed one that
        // leads nowhere goes through Absent, whose null is assigned over the field's default.
        var (key, operand) = SingleMember(value);
        switch (key)
        {
            case DocumentKeys.Reference:
            {
                if (operand.ValueKind != JsonValueKind.Number || !operand.TryGetInt32(out var id))
                    throw new DocumentValueException(path, $"expected a document id after {DocumentKeys.Reference}, found {ScalarValues.Describe(operand)}");
                if (!members.TryGetValue(id, out var member))
                    return Absent(path, $"the document has no built object or component with id {id}");
                return type.IsInstanceOfType(member)
                    ? member
                    : Absent(path, $"id {id} is of type {member.GetType().Name} where {type.Name} is expected");
            }
            case DocumentKeys.Asset:
            {
                if (operand.ValueKind != JsonValueKind.String || operand.GetString() is not { Length: > 0 } assetPath)
                    throw new DocumentValueException(path, $"expected an asset path after {DocumentKeys.Asset}, found {ScalarValues.Describe(operand)}");
                if (assets is null) return Absent(path, $"no asset resolver is set to find '{assetPath}'");
                var asset = assets.Resolve(assetPath, type);
                if (!EngineObject.IsAlive(asset)) return Absent(path, $"no {type.Name} asset '{assetPath}' was found");
                // Checked although the resolver was given the type: assigning an object of another
                // type would raise an exception that ReadFields does not catch.
                return type.IsInstanceOfType(asset)
                    ? asset
                    : Absent(path, $"the asset '{assetPath}' is of type {asset.GetType().Name} where {type.Name} is expected");
            }
            default:
                throw new DocumentValueException(path, $"expected {{\"{DocumentKeys.Reference}\": id}} or {{\"{DocumentKeys.Asset}\": \"asset path\"}}, found {ScalarValues.Describe(value)}");
        }
    }

    /// <summary>
    /// Gives a key only for an object with exactly one member. Anything else, such as a number, {}
    /// or an object with two members, returns a null key and so reaches the default branch of
    /// ReadReference.
    /// </summary>
    private static (string? Key, JsonElement Operand) SingleMember(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) return (null, value);
        var members = value.EnumerateObject().ToArray();
        return members.Length == 1 ? (members[0].Name, members[0].Value) : (null, value);
    }

    private EngineObject? Absent(string path, string problem)
    {
        report.Warning(path, $"{problem}; the reference is left unset");
        return null;
    }
}
