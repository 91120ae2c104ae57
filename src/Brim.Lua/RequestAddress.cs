namespace Brim.Lua;

/// <summary>
/// The two kinds of address a script's web request may take: an http(s) URL, and a local file named by its full
/// path or a <c>file:</c> URL. The engine's request sends the first kind to a server and reads the second from
/// disk; everything else it refuses.
/// </summary>
/// <remarks>
/// Only the first kind passes the script-path rule untouched, so a reading of some other address as a file that
/// this class does not share ends in a refusal, never in a file read unchecked.
/// </remarks>
internal static class RequestAddress
{
    public static bool IsWeb(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The path of the local file the address names, not yet made full, or null when it names none.</summary>
    public static string? LocalPath(string address)
    {
        // A plain path is taken as it is: read as a URL, characters such as '%' or '#' would change its meaning.
        if (Path.IsPathFullyQualified(address)) return address;
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;
    }
}
