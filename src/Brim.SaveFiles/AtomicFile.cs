namespace Brim.SaveFiles;

/// <summary>
/// Replaces a file's whole content so that, whatever moment the process dies at, the file holds either its old
/// content or the new one: the new content goes to a temporary file beside it, reaches the disk, and is then
/// renamed over the old file.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Runs with the finished temporary file's path just before it replaces the target; tests stop here.</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // Same folder, so the rename stays on one volume; the dot and the random part keep it clear of any name a
        // caller would choose, and CreateNew refuses rather than overwrites should one ever match.
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }
}
