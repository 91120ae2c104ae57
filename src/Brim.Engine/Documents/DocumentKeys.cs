namespace Brim.Engine;

/// <summary>
/// The words of the document format, shared by the reader and the writer so the two cannot drift apart.
/// </summary>
internal static class DocumentKeys
{
    /// <summary>The one format version there is; a document of any other version is refused, not guessed at.</summary>
    public const int CurrentFormat = 1;

    public const string Format = "format";
    public const string Roots = "roots";

    public const string Id = "id";
    public const string Name = "name";
    public const string Active = "active";
    public const string Transform = "transform";
    public const string Components = "components";
    public const string Children = "children";

    public const string Type = "type";
    public const string Enabled = "enabled";
    public const string Fields = "fields";
    public const string Position = "position";
    public const string Rotation = "rotation";
    public const string Scale = "scale";

    /// <summary>A reference to an object or component of the same document, by its document id.</summary>
    public const string Reference = "$ref";

    /// <summary>A reference to an asset by its asset path. The bundler scans for this key to find dependencies.</summary>
    public const string Asset = "$asset";
}
