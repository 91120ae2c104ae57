namespace Brim.Bundler;

/// <summary>One bundle file of a version file.</summary>
internal sealed record VersionEntry(string BundleName, string Md5, long Size);

/// <summary>
/// The version file: <c>{"version":...,"asset_date":...,"bundles":[{"bundle_name":...,"md5":...,"size":...}]}</c>,
/// on one line without white space and with its keys in this order, as the game's version reader expects.
/// </summary>
internal static class VersionFileWriter
{
    public static byte[] Write(string version, string? assetDate, IEnumerable<VersionEntry> bundles) => JsonBytes.Write(json =>
    {
        json.WriteStartObject();
        json.WriteString("version", version);
        json.WriteString("asset_date", assetDate);
        json.WriteStartArray("bundles");
        foreach (var bundle in bundles)
        {
            json.WriteStartObject();
            json.WriteString("bundle_name", bundle.BundleName);
            json.WriteString("md5", bundle.Md5);
            json.WriteNumber("size", bundle.Size);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    });
}
