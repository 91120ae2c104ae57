/*
 * Converts single JSON values to boxed .NET scalars and back. Callers check Handles first, then
 * use Read or Write; Read throws a DocumentValueException carrying the value's path when the kind
 * or range does not fit. ReadSingle and WriteSingle also serve the number tuples, so a non-finite
 * float takes the same form in a plain field and inside a vector.
 */
using System.Globalization;
using System.Text.Json;

namespace Brim.Engine;

/// <summary>
/// Booleans, characters, numbers, strings and enumerations in documents. Enumerations go by name, so reordering
/// an enumeration's members does not change what old documents mean. JSON has no words for the non-finite
/// floating-point values, so those are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class ScalarValues
{
    /// <summary>
    /// The range covers Boolean, Char and the numeric types up to Decimal. String has a code beyond
    /// it, after DateTime, which is therefore not handled.
    /// </summary>
    public static bool Handles(Type type) =>
        type.IsEnum || Type.GetTypeCode(type) is >= TypeCode.Boolean and <= TypeCode.Decimal or TypeCode.String;

    public static object Read(JsonElement value, Type type, string path)
    {
        // Enums go first because GetTypeCode reports the underlying type, so an enum based on int
        // would be read as an Int32.
        if (type.IsEnum) return ReadEnum(value, type, path);
        var code = Type.GetTypeCode(type);
        // Single and Double lie inside the SByte to Decimal range, so their arms must precede it
        // for "NaN" to be accepted. A number that does not fit, such as 300 for a byte, makes
        // ReadNumber return null and is reported as not a valid Byte; a wrong kind, such as "5"
        // for an int, falls to the last arm.
        return code switch
        {
            TypeCode.String when value.ValueKind == JsonValueKind.String => value.GetString()!,
            TypeCode.Boolean when value.ValueKind is JsonValueKind.True or JsonValueKind.False => value.GetBoolean(),
            TypeCode.Char when value.ValueKind == JsonValueKind.String && value.GetString() is { Length: 1 } text => text[0],
            TypeCode.Single => ReadSingle(value, path),
            TypeCode.Double => ReadDouble(value, path),
            >= TypeCode.SByte and <= TypeCode.Decimal when value.ValueKind == JsonValueKind.Number => ReadNumber(value, code)
                ?? throw new DocumentValueException(path, $"{value.GetRawText()} is not a valid {type.Name}"),
            _ => throw new DocumentValueException(path, $"expected {Expected(code)}, found {Describe(value)}"),
        };
    }

    public static void Write(Utf8JsonWriter json, object value)
    {
        switch (value)
        {
            // ToString gives a name, a list such as "A, B" for combined flags, or digits for a
            // value without a name; the TryParse in ReadEnum accepts all three.
            case Enum:
                json.WriteStringValue(value.ToString());
                break;
            case string text:
                json.WriteStringValue(text);
                break;
            case bool flag:
                json.WriteBooleanValue(flag);
                break;
            case char character:
                json.WriteStringValue(character.ToString());
                break;
            case float single:
                WriteSingle(json, single);
                break;
            case double number when double.IsFinite(number):
                json.WriteNumberValue(number);
                break;
            case double number:
                json.WriteStringValue(number.ToString(CultureInfo.InvariantCulture));
                break;
            case decimal number:
                json.WriteNumberValue(number);
                break;
            // Signed and unsigned types part here because neither 64-bit type holds both: ToUInt64
            // throws on -1, and ToInt64 throws on a ulong above long.MaxValue.
            case sbyte or short or int or long:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    public static float ReadSingle(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number)) return number;
        if (IsNonFiniteText(value)) return float.Parse(value.GetString()!, CultureInfo.InvariantCulture);
        throw new DocumentValueException(path, $"expected a number, found {Describe(value)}");
    }

    public static void WriteSingle(Utf8JsonWriter json, float value)
    {
        // The value goes out as a float, not widened to double, so 0.1f is written as 0.1 and not
        // as 0.10000000149011612.
        if (float.IsFinite(value)) json.WriteNumberValue(value);
        else json.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>How a JSON value looks in a message: its text when short, its kind otherwise.</summary>
    public static string Describe(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 40 ? raw : $"a JSON {value.ValueKind.ToString().ToLowerInvariant()}";
    }

    private static double ReadDouble(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number)) return number;
        if (IsNonFiniteText(value)) return double.Parse(value.GetString()!, CultureInfo.InvariantCulture);
        throw new DocumentValueException(path, $"expected a number, found {Describe(value)}");
    }

    /// <summary>
    /// Only these exact spellings pass, which keeps the Parse calls from accepting a quoted number
    /// such as "1.5". The kind is tested first because GetString throws on a number.
    /// </summary>
    private static bool IsNonFiniteText(JsonElement value) =>
        value.ValueKind == JsonValueKind.String && value.GetString() is "NaN" or "Infinity" or "-Infinity";

    /// <summary>
    /// Null means the number does not fit, such as 1.5 for an int. Otherwise the result is boxed as
    /// exactly the requested type, which a typed list needs in order to accept it.
    /// </summary>
    private static object? ReadNumber(JsonElement value, TypeCode code) => code switch
    {
        TypeCode.SByte => value.TryGetSByte(out var v) ? v : null,
        TypeCode.Byte => value.TryGetByte(out var v) ? v : null,
        TypeCode.Int16 => value.TryGetInt16(out var v) ? v : null,
        TypeCode.UInt16 => value.TryGetUInt16(out var v) ? v : null,
        TypeCode.Int32 => value.TryGetInt32(out var v) ? v : null,
        TypeCode.UInt32 => value.TryGetUInt32(out var v) ? v : null,
        TypeCode.Int64 => value.TryGetInt64(out var v) ? v : null,
        TypeCode.UInt64 => value.TryGetUInt64(out var v) ? v : null,
        _ => value.TryGetDecimal(out var v) ? v : null,
    };

    private static object ReadEnum(JsonElement value, Type type, string path)
    {
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: false, out var member))
            return member!;
        throw new DocumentValueException(path, $"expected the name of a {type.Name} ({string.Join(", ", Enum.GetNames(type))}), found {Describe(value)}");
    }

    private static string Expected(TypeCode code) => code switch
    {
        TypeCode.String => "a string",
        TypeCode.Boolean => "true or false",
        TypeCode.Char => "a one-character string",
        _ => "a number",
    };
}
