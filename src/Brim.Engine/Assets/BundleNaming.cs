namespace Brim.Engine;

/// <summary>
/// Which asset paths and bundle names a bundle set may use. Both arrive from outside (build files, downloaded
/// catalogs and manifests), and bundle names end up in file paths, so neither may climb out of its folder.
/// </summary>
public static class BundleNaming
{
    /// <summary>
    /// An asset path: '/'-separated segments, none empty (so no leading '/') and none starting with '.' (so no
    /// ".."); no ':' (the index separates path and bundle with it, and drive letters need it), no '\' and no
    /// control characters (the index is split into lines).
    /// </summary>
    public static bool IsValidAssetPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        foreach (var c in path)
        {
            if (c is ':' or '\\' || char.IsControl(c)) return false;
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment[0] == '.') return false;
        }
        return true;
    }

    /// <summary>
    /// A bundle name: a plain file name of ASCII letters, digits, '.', '_' and '-' that does not start with '.',
    /// because the loader opens it directly inside the bundle folder.
    /// </summary>
    public static bool IsValidBundleName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '.') return false;
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_' or '-')) return false;
        }
        return true;
    }
}
