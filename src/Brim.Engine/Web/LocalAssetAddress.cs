namespace Brim.Engine;

/// <summary>
/// Turns a request's address into a local file, when it names one: a fully qualified path or a <c>file:</c> URL.
/// Only files inside the packaged-assets folder or the data folder may be read, because addresses can come from
/// scripts and servers, and must not reach anything else on the machine.
/// </summary>
internal static class LocalAssetAddress
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>True when <paramref name="address"/> names a local file, whether or not it may be read.</summary>
    public static bool TryGetPath(string address, out string path)
    {
        // A plain path is taken as it is: read as a URL, characters such as '%' or '#' would change its meaning.
        if (Path.IsPathFullyQualified(address))
        {
            path = Path.GetFullPath(address);
            return true;
        }
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            path = Path.GetFullPath(uri.LocalPath);
            return true;
        }
        path = "";
        return false;
    }

    /// <summary>True when the full path lies inside one of the given folders (full paths, no trailing separator).</summary>
    public static bool IsInside(string path, params ReadOnlySpan<string> folders)
    {
        foreach (var folder in folders)
        {
            // The separator matters: "/game/packaged-other" starts with "/game/packaged" but is not inside it.
            if (path.Length > folder.Length + 1
                && path.StartsWith(folder, PathComparison)
                && path[folder.Length] is var next && (next == Path.DirectorySeparatorChar || next == Path.AltDirectorySeparatorChar))
                return true;
        }
        return false;
    }
}
