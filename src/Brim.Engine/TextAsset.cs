using System.Text;

namespace Brim.Engine;

/// <summary>A text asset: raw bytes, readable as UTF-8 text (a leading byte-order mark is dropped).</summary>
public sealed class TextAsset : EngineObject
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public byte[] Bytes { get; }

    public string Text => _text ??= Decode(Bytes);

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}

/// <summary>
/// Built-in text resources: files in the application's Resources folder, loaded by name without extension
/// ("AndroidAppConfig" finds Resources/AndroidAppConfig.json).
/// </summary>
public static class TextResources
{
    public const string FolderName = "Resources";

    /// <summary>Loads a resource, or returns null when there is none of that name. Every call reads the file again.</summary>
    public static TextAsset? Load(string name)
    {
        if (string.IsNullOrEmpty(name) || !IsSafeName(name)) return null;
        var folder = Path.Combine(Application.ApplicationPath, FolderName);
        var relativeDir = Path.GetDirectoryName(name) ?? "";
        var dir = Path.Combine(folder, relativeDir);
        if (!Directory.Exists(dir)) return null;
        var stem = Path.GetFileName(name);
        var match = Directory.EnumerateFiles(dir)
            .Where(f => Path.GetFileNameWithoutExtension(f) == stem)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
        return match is null ? null : new TextAsset(stem, File.ReadAllBytes(match));
    }

    // Resource names come from code and scripts: they stay inside the resources folder.
    private static bool IsSafeName(string name) =>
        !Path.IsPathRooted(name) && !name.Split('/', '\\').Any(part => part is ".." or "." or "");
}
