using System.Numerics;
using System.Text.Json;

namespace Brim.Engine;

/// <summary>
/// Value kinds written as a fixed-length array of numbers: vectors, rotations (x, y, z, w), rectangles (x, y, width,
/// height) and colours (r, g, b, a).
/// A new engine value kind of that sort (a rectangle, say) is added to this table and from then on reads and
/// writes wherever documents hold values, the transform entries included.
/// </summary>
internal static class NumberTuples
{
    private sealed record Codec(int Length, Func<float[], string, object> Make, Func<object, float[]> Take);

    private static readonly Dictionary<Type, Codec> Codecs = new()
    {
        [typeof(Vector2)] = Of(2, (n, _) => new Vector2(n[0], n[1]), v => [v.X, v.Y]),
        [typeof(Vector3)] = Of(3, (n, _) => new Vector3(n[0], n[1], n[2]), v => [v.X, v.Y, v.Z]),
        [typeof(Vector4)] = Of(4, (n, _) => new Vector4(n[0], n[1], n[2], n[3]), v => [v.X, v.Y, v.Z, v.W]),
        [typeof(Quaternion)] = Of(4, (n, _) => new Quaternion(n[0], n[1], n[2], n[3]), q => [q.X, q.Y, q.Z, q.W]),
        [typeof(Rect)] = Of(4, (n, _) => new Rect(n[0], n[1], n[2], n[3]), r => [r.X, r.Y, r.Width, r.Height]),
        [typeof(Color)] = Of(4, (n, _) => new Color(n[0], n[1], n[2], n[3]), c => [c.R, c.G, c.B, c.A]),
        [typeof(Color32)] = Of(4, (n, path) => new Color32(Channel(n[0], path), Channel(n[1], path), Channel(n[2], path), Channel(n[3], path)),
            c => [c.R, c.G, c.B, c.A]),
    };

    public static bool Handles(Type type) => Codecs.ContainsKey(type);

    public static object Read(JsonElement value, Type type, string path)
    {
        var codec = Codecs[type];
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != codec.Length)
            throw new DocumentValueException(path, $"expected an array of {codec.Length} numbers for a {type.Name}, found {ScalarValues.Describe(value)}");
        var numbers = new float[codec.Length];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            numbers[i] = ScalarValues.ReadSingle(item, $"{path}[{i}]");
            i++;
        }
        return codec.Make(numbers, path);
    }

    public static void Write(Utf8JsonWriter json, object value)
    {
        json.WriteStartArray();
        foreach (var number in Codecs[value.GetType()].Take(value)) ScalarValues.WriteSingle(json, number);
        json.WriteEndArray();
    }

    private static Codec Of<T>(int length, Func<float[], string, T> make, Func<T, float[]> take) where T : struct =>
        new(length, (numbers, path) => make(numbers, path), value => take((T)value));

    private static byte Channel(float value, string path) =>
        value is >= 0 and <= 255 && value == MathF.Floor(value)
            ? (byte)value
            : throw new DocumentValueException(path, $"a Color32 channel is a whole number from 0 to 255, not {value}");
}
