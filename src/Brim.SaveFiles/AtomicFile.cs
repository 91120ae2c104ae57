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
        using var temp = TemporaryFile.Beside(path);
        // CreateNew refuses rather than overwrites, should a temporary name ever match.
        using (var stream = new FileStream(temp.Path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke(temp.Path);
        temp.Replace(path);
    }

    /// <summary>Replaces <paramref name="path"/> with a copy of <paramref name="source"/>, read and written piece by piece.</summary>
    public static void Copy(string source, string path)
    {
        using var temp = TemporaryFile.Beside(path);
        using (var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan))
        using (var stream = new FileStream(temp.Path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
        {
            from.CopyTo(stream);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke(temp.Path);
        temp.Replace(path);
    }
}
