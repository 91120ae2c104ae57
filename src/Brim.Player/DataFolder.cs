namespace Brim.Player;

/// <summary>The writable data folder, made before the engine starts so that a folder that can't be made is one clear line.</summary>
internal static class DataFolder
{
    /// <summary>Makes the folder (and its parents); null when it exists afterwards, else why it can't be made.</summary>
    public static string? Make(string path)
    {
        if (File.Exists(path)) return $"The data folder '{path}' is a file. Name a folder with --data.";
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The system's own reason names the wrong thing (a folder in /proc gives "Could not find file"), so the
            // reason is said from the nearest part of the path that exists.
            var existing = Path.GetDirectoryName(Path.GetFullPath(path));
            while (existing is not null && !Path.Exists(existing)) existing = Path.GetDirectoryName(existing);
            var reason = existing is null ? "none of its parent folders exists"
                : File.Exists(existing) ? $"'{existing}' is a file"
                : $"no folder can be made in '{existing}'";
            return $"The data folder '{path}' cannot be made: {reason}. Name a writable folder with --data.";
        }
    }
}
