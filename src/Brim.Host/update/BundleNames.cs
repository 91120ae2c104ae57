using System.Text;
using System.Text.RegularExpressions;

namespace Brim.Host.Update;

/// <summary>
/// What a version file from the resource server may name. Its names and version text are joined into local
/// paths and into URLs as plain text, so anything that could lead out of the bundle folder (or out of the
/// version's folder on the server) makes the whole record unusable.
/// </summary>
public static partial class BundleNames
{
    public const string FolderPrefix = "Bundles/";
    public const string VersionFileName = "version.json";

    /// <summary>The longest name, in bytes of UTF-8: what file systems take for one file name.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>"Bundles/" followed by one plain file name that is not the version file, in at most 255 bytes.</summary>
    public static bool IsSafeBundleName(string? name)
    {
        if (name is null || !name.StartsWith(FolderPrefix, StringComparison.Ordinal)) return false;
        if (name.Length > MaxNameBytes || Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return false;
        var file = name[FolderPrefix.Length..];
        return file.Length > 0
            && file is not ("." or ".." or VersionFileName)
            && file.IndexOfAny(['/', '\\', ':', '\0']) < 0;
    }

    /// <summary>Dot-separated decimal parts, and nothing else.</summary>
    public static bool IsSafeVersionText(string? version) => version is not null && VersionText().IsMatch(version);

    /// <summary>Why a remote record can't be used, or null when it can.</summary>
    public static string? ProblemOf(BrimVersionInfo remote)
    {
        if (!IsSafeVersionText(remote.version)) return $"version '{remote.version}' is not made of dot-separated decimal parts";
        foreach (var b in remote.bundles ?? [])
        {
            if (b is null) return "a bundle entry is null";
            if (!IsSafeBundleName(b.bundle_name)) return $"bundle_name '{b.bundle_name}' is not \"Bundles/\" followed by a plain file name";
        }
        return null;
    }

    [GeneratedRegex(@"^[0-9]+(\.[0-9]+)*\z", RegexOptions.CultureInvariant)]
    private static partial Regex VersionText();
}
