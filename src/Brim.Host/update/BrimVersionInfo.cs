using System.Globalization;

namespace Brim.Host.Update;

/// <summary>
/// One version file: the version text of a bundle set and, for each bundle file of the set, its name, digest and
/// size. Versions are ordered only by <see cref="GetVersionLong"/>: the first three parts' texts joined, so
/// "1.10.0" (1100) is older than "1.9.99" (1999).
/// </summary>
public class BrimVersionInfo
{
    public string? version;
    public string? asset_date;
    public VersionBundleInfo[]? bundles;

    /// <summary>
    /// The texts of the first three parts joined with nothing between them, read as one number. Only the joined
    /// number must fit: a build part such as 2210101712 is wider than a 32-bit part, and still orders.
    /// </summary>
    public long GetVersionLong()
    {
        var parts = Parts(3);
        foreach (var p in parts[..3])
            if (!IsDecimalInteger(p)) throw new FormatException($"The version part '{p}' of '{version}' is not a decimal integer.");
        return long.Parse(parts[0] + parts[1] + parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    public int[] GetVersionDigitArray()
    {
        var parts = Parts(3);
        return [ParsePart(parts[0]), ParsePart(parts[1]), ParsePart(parts[2])];
    }

    public int GetMajorVersion() => ParsePart(Parts(1)[0]);

    public int GetMinorVersion() => ParsePart(Parts(2)[1]);

    /// <summary>The entries of <paramref name="remote"/> that this record lacks or holds with another digest, in remote order.</summary>
    public VersionBundleInfo[] GetUpdateBundleInfo(BrimVersionInfo remote)
    {
        var digests = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var b in bundles ?? [])
            if (b.bundle_name is not null) digests.TryAdd(b.bundle_name, b.md5);
        return (remote.bundles ?? [])
            .Where(b => b.bundle_name is null || !digests.TryGetValue(b.bundle_name, out var md5) || !string.Equals(md5, b.md5, StringComparison.Ordinal))
            .ToArray();
    }

    private string[] Parts(int needed)
    {
        var parts = (version ?? throw new FormatException("The version text is missing.")).Split('.');
        if (parts.Length < needed)
            throw new FormatException($"The version text '{version}' has {parts.Length} part(s); {needed} are needed.");
        return parts;
    }

    private static bool IsDecimalInteger(string part)
    {
        var digits = part.StartsWith('-') || part.StartsWith('+') ? part[1..] : part;
        return digits.Length > 0 && digits.All(char.IsAsciiDigit);
    }

    private static int ParsePart(string part) => int.Parse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}

/// <summary>One bundle file of a version: its path relative to the copy's root, MD5 digest (lower-case hex) and size.</summary>
public class VersionBundleInfo
{
    public string? bundle_name;
    public string? md5;
    public long size;
}
