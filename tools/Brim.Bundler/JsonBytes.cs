using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brim.Bundler;

/// <summary>Writes the set's JSON files: one line, no white space, text left readable (no needless escapes).</summary>
internal static class JsonBytes
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Write(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Options)) write(writer);
        return buffer.ToArray();
    }
}
