using System.Text.Json;
using Brim.Engine;

namespace Brim.Bundler;

/// <summary>
/// The catalog entry of a bundle: <c>{"format":1,"assets":[{"path":...,"kind":...}, ...]}</c>, audio clips with
/// their "audio" format, sprites with their "texture", "rect" (x, y, width, height) and "pivot" (x, y).
/// </summary>
internal static class CatalogWriter
{
    public static byte[] Write(IEnumerable<SourceAsset> assets) => JsonBytes.Write(json =>
    {
        json.WriteStartObject();
        json.WriteNumber("format", BundleFormat.CatalogFormat);
        json.WriteStartArray("assets");
        foreach (var asset in assets)
        {
            json.WriteStartObject();
            json.WriteString("path", asset.AssetPath);
            json.WriteString("kind", Word(asset.Kind));
            if (asset.Audio is { } audio) json.WriteString("audio", Word(audio));
            if (asset.Sprite is { } sprite)
            {
                json.WriteString("texture", sprite.TexturePath);
                json.WriteStartArray("rect");
                foreach (var n in new[] { sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height }) json.WriteNumberValue(n);
                json.WriteEndArray();
                json.WriteStartArray("pivot");
                json.WriteNumberValue(sprite.Pivot.X);
                json.WriteNumberValue(sprite.Pivot.Y);
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    });

    // Kinds and formats are written as their names in camel case, as the engine reads them.
    private static string Word<T>(T value) where T : struct, Enum => JsonNamingPolicy.CamelCase.ConvertName(value.ToString());
}
