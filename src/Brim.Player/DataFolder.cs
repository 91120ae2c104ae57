namespace Brim.Player;

/// <summary>The writable data folder, made before the engine starts so that a folder that can't be made is one clear line.</summary>
internal static class DataFolder
{
    /// <summary>Makes the folder (and its parents); null when it exists afterwards and takes files, else why it can't be used.</summary>
    public static string? Make(string path)
    {
        if (File.Exists(path)) return $"The data folder '{path}' is a file. Name a folder with --data.";
        try
        {
            Directory.CreateDirectory(path);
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
        return TakesFiles(path) ? null : $"The data folder '{path}' takes no files. Name a writable folder with --data.";
    }

    // A folder that exists may still refuse files (a system folder, another user's folder, a read-only mount);
    // permission bits don't tell, since the superuser passes them and /proc refuses even the superuser. So a file
    // is made there and gone at once.
    private static bool TakesFiles(string folder)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".brim-write-check-{Environment.ProcessId}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
