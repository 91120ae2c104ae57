/*
 * Walks an object's stored fields and streams them to a JSON writer. WriteFields opens an object
 * and hands each field to Write, which picks the JSON form and recurses for items and nested
 * records. The path carried along adds nothing to the output; it tells idOf and the error message
 * which field is being written.
 */
using System.Collections;
using System.Text.Json;

namespace Brim.Engine;

/// <summary>
/// Writes serialized fields as a document holds them. Values are written as their declared field type, the
/// type a build reads them back as. Members of the written tree become document ids; other engine objects are
/// assets, written by asset path.
/// </summary>
internal sealed class FieldValueWriter(Utf8JsonWriter json, Func<EngineObject, string, int> idOf, Func<EngineObject, string> assetPathOf)
{
    /// <summary>
    /// WriteFields writes {} for a type without stored fields, so a caller can ask here first and
    /// leave the entry out.
    /// </summary>
    public static bool HasFields(Type type) => DocumentFields.Stored(type).Any();

    public void WriteFields(object source, Type type, string path)
    {
        json.WriteStartObject();
        foreach (var field in DocumentFields.Stored(type))
        {
            json.WritePropertyName(field.Name);
            Write(field.GetValue(source), field.FieldType, $"{path}.{field.Name}");
        }
        json.WriteEndObject();
    }

    private void Write(object? value, Type type, string path)
    {
        // Comes first so that an engine object no longer alive becomes null before its id or asset
        // path is asked for.
        if (value is null || value is EngineObject gone && !EngineObject.IsAlive(gone))
        {
            json.WriteNullValue();
        }
        else if (ScalarValues.Handles(type))
        {
            ScalarValues.Write(json, value);
        }
        else if (NumberTuples.Handles(type))
        {
            NumberTuples.Write(json, value);
        }
        else if (value is EngineObject target)
        {
            WriteReference(target, path);
        }
        else if (DocumentFields.ItemType(type) is { } itemType)
        {
            json.WriteStartArray();
            var i = 0;
            foreach (var item in (IEnumerable)value) Write(item, itemType, $"{path}[{i++}]");
            json.WriteEndArray();
        }
        else
        {
            // Passes the declared type, not the value's own, so fields added by a derived class
            // are not written; the reader builds the declared type and would not know them.
            WriteFields(value, type, path);
        }
    }

    private void WriteReference(EngineObject target, string path)
    {
        json.WriteStartObject();
        if (target is SceneObject or Component)
        {
            json.WriteNumber(DocumentKeys.Reference, idOf(target, path));
        }
        else
        {
            var assetPath = assetPathOf(target);
            if (string.IsNullOrEmpty(assetPath))
                throw new InvalidOperationException($"{path}: the asset '{target.Name}' has no asset path to refer to it by.");
            json.WriteString(DocumentKeys.Asset, assetPath);
        }
        json.WriteEndObject();
    }
}
