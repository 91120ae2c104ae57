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

    // What file systems take for one name, in bytes.
    private const int MaxNameBytes = 255;

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // Same folder, so the rename stays on one volume; the dot and the random part keep it clear of any name a
        // caller would choose, and CreateNew refuses rather than overwrites should one ever match.
        var temp = Path.Combine(folder, TempName(Path.GetFileName(path)));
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

    /// <summary>
    /// ".{name}.{random}.tmp", with the target's name cut (at a character) so the whole stays within one name's
    /// length: any name that can be written can be written through a temporary file.
    /// </summary>
    private static string TempName(string fileName)
    {
        var suffix = $".{Guid.NewGuid():N}.tmp";
        var room = MaxNameBytes - 1 - suffix.Length;
        var kept = 0;
        var bytes = 0;
        foreach (var rune in fileName.EnumerateRunes())
        {
            if (bytes + rune.Utf8SequenceLength > room) break;
            bytes += rune.Utf8SequenceLength;
            kept += rune.Utf16SequenceLength;
        }
        return "." + fileName[..kept] + suffix;
    }
}
