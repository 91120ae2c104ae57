namespace Brim.Lua;

/// <summary>
/// Where scripts' file paths lead: one writable folder, and read-only folders that reads may fall back on. Every
/// path a script passes to a <see cref="ScriptPathAttribute"/> parameter goes through <see cref="Resolve"/>, so this
/// is the one rule for all of them.
/// </summary>
/// <remarks>
/// A path is relative (a web request's address names its file by the full path instead), has no ".." part and no
/// NUL character, and its final target, every symbolic link on the way followed, lies inside the folder it was
/// resolved in (not the folder itself). Scripts come from downloaded
/// bundles, so a name that fails any of these is refused rather than repaired. The folders are read on every call,
/// since the engine that knows them may start after the environment is made.
/// </remarks>
public sealed class ScriptFolders
{
    // As the kernel counts them: a chain longer than this is a loop or an attack.
    private const int MaxLinkHops = 40;

    private static readonly char[] Separators = ['/', '\\'];

    private readonly Func<string> _writable;
    private readonly Func<string>[] _readOnly;

    public ScriptFolders(Func<string> writable, params Func<string>[] readOnly)
    {
        _writable = writable;
        _readOnly = readOnly;
    }

    /// <summary>No folder at all: every path is refused. An environment starts with this.</summary>
    public static ScriptFolders None { get; } = new(() => "");

    /// <summary>
    /// The full path that a script's path stands for; null stays null, for the member to judge. An
    /// <see cref="ScriptPathUse.Address"/> is never an error: a refused one gives null.
    /// </summary>
    /// <exception cref="LuaArgumentException">The path leads outside the folders, naming argument <paramref name="index"/>.</exception>
    public string? Resolve(string? path, int index, ScriptPathUse use)
    {
        if (use == ScriptPathUse.Address) return path is null ? null : ResolveAddress(path);
        return TryResolve(path, use, out var full, out var refusal) ? full : throw new LuaArgumentException($"#{index}: {refusal}");
    }

    /// <summary>Resolves <paramref name="path"/> in place, or tells false when it is refused.</summary>
    public bool TryResolve(ref string? path, ScriptPathUse use)
    {
        if (use == ScriptPathUse.Address)
        {
            if (path is null) return true;
            path = ResolveAddress(path);
            return path is not null;
        }
        if (!TryResolve(path, use, out var full, out _)) return false;
        path = full;
        return true;
    }

    private bool TryResolve(string? path, ScriptPathUse use, out string? full, out string refusal)
    {
        full = path;
        refusal = "";
        if (path is null) return true;
        if (Malformed(path) is { } problem)
        {
            refusal = $"'{Printable(path)}' {problem}";
            return false;
        }
        var writable = _writable();
        if (writable.Length == 0)
        {
            refusal = "scripts have no folder for files here";
            return false;
        }
        var folder = writable;
        if (use == ScriptPathUse.Readable && !Exists(Path.Join(writable, path)))
            folder = _readOnly.Select(f => f()).FirstOrDefault(f => f.Length > 0 && Exists(Path.Join(f, path))) ?? writable;
        if (!StaysInside(folder, path))
        {
            refusal = $"'{path}' leads outside the data folder";
            return false;
        }
        full = Path.GetFullPath(Path.Join(folder, path));
        return true;
    }

    /// <summary>
    /// An http(s) address as it is. A local file's path, full as the request names it, is a read: it must lie in
    /// the writable folder or a read-only one, and from there the rule for a relative path holds. Null for a
    /// refused file and for any other address, which the request would refuse anyway.
    /// </summary>
    private string? ResolveAddress(string address)
    {
        if (RequestAddress.IsWeb(address)) return address;
        if (RequestAddress.LocalPath(address) is not { } path || path.Contains('\0') || Climbs(path)) return null;
        path = Path.GetFullPath(path);
        foreach (var folder in _readOnly.Prepend(_writable).Select(f => f()).Where(f => f.Length > 0))
        {
            var folderPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            if (IsInside(path, folderPath)) return StaysInside(folder, path[(folderPath.Length + 1)..]) ? path : null;
        }
        return null;
    }

    /// <summary>Whether the relative path's final target lies inside the folder's own final target.</summary>
    private static bool StaysInside(string folder, string relative)
    {
        var folderPath = Path.GetFullPath(folder);
        var fileSystemRoot = Path.GetPathRoot(folderPath)!;
        var root = FinalTarget(fileSystemRoot, folderPath[fileSystemRoot.Length..]);
        // A folder whose own links cannot be followed holds nothing a script may reach. Below it only the
        // script's own parts are left to follow.
        return root.Length > 0 && IsInside(FinalTarget(root, relative), root);
    }

    private static string? Malformed(string path)
    {
        if (path.Length == 0) return "names no file";
        if (path.Contains('\0')) return "holds a NUL character";
        if (Path.IsPathRooted(path)) return "is rooted: paths are relative to the data folder";
        if (Climbs(path)) return "climbs out with '..'";
        return null;
    }

    private static bool Climbs(string path) => path.Split(Separators).Contains("..");

    private static string Printable(string path) => path.Replace("\0", "\\0", StringComparison.Ordinal);

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static bool IsInside(string path, string folder) =>
        path.Length > folder.Length + 1
        && path.StartsWith(folder, StringComparison.Ordinal)
        && path[folder.Length] == Path.DirectorySeparatorChar;

    /// <summary>
    /// Where <paramref name="relative"/> leads from the real folder <paramref name="start"/>, with every symbolic
    /// link on the way replaced by its target, as the file system will see it; parts that do not exist yet are kept
    /// as they are. ".." in a link's target climbs from where the link really is. Empty when a link cannot be read
    /// or the links loop.
    /// </summary>
    private static string FinalTarget(string start, string relative)
    {
        var current = start;
        var pending = new List<string>(Parts(relative));
        var hops = 0;
        while (pending.Count > 0)
        {
            var part = pending[0];
            pending.RemoveAt(0);
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            if (LinkTarget(next) is not { } link)
            {
                current = next;
                continue;
            }
            // A loop would never end; leading nowhere, it is refused.
            if (++hops > MaxLinkHops || link.Length == 0) return "";
            if (Path.IsPathRooted(link)) current = Path.GetPathRoot(link)!;
            pending.InsertRange(0, Parts(Path.IsPathRooted(link) ? link[current.Length..] : link));
        }
        return current;
    }

    /// <summary>Where the link at the path leads, null when it is no link, empty when that cannot be read.</summary>
    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private static string[] Parts(string path) => path.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
}
