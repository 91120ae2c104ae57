using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace Brim.SaveFiles;

/// <summary>
/// A temporary file beside the file it will replace, named ".{name}.{random}.tmp" (the name cut to fit): same
/// folder, so the rename stays on one volume; the dot and the random part keep it clear of any name a caller would
/// choose. Disposing it removes whatever is left of it.
/// </summary>
/// <remarks>
/// A process killed mid-write leaves such a file behind, and nothing would ever remove it. So the first time this
/// process writes into a folder, the files of this naming that no write of this process holds are removed.
/// </remarks>
internal sealed partial class TemporaryFile : IDisposable
{
    // What file systems take for one name, in bytes.
    private const int MaxNameBytes = 255;

    // The temporary files this process is writing: a sweep never takes them, whichever thread it runs on.
    private static readonly ConcurrentDictionary<string, byte> InUse = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, byte> SweptFolders = new(StringComparer.Ordinal);

    private TemporaryFile(string path) => Path = path;

    /// <summary>The temporary file's full path; nothing is created there yet.</summary>
    public string Path { get; }

    /// <summary>A new temporary name beside <paramref name="target"/>, whose folder is created (and swept) if need be.</summary>
    public static TemporaryFile Beside(string target)
    {
        var full = System.IO.Path.GetFullPath(target);
        var folder = System.IO.Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = new TemporaryFile(System.IO.Path.Combine(folder, NameBeside(System.IO.Path.GetFileName(full))));
        // Held before the sweep looks, so a sweep on another thread can never take it.
        InUse[temp.Path] = 0;
        if (SweptFolders.TryAdd(folder, 0)) RemoveStale(folder);
        return temp;
    }

    /// <summary>Moves the finished temporary file over <paramref name="target"/>.</summary>
    public void Replace(string target) => File.Move(Path, target, overwrite: true);

    public void Dispose()
    {
        try
        {
            File.Delete(Path);
        }
        finally
        {
            InUse.TryRemove(Path, out _);
        }
    }

    /// <summary>
    /// ".{name}.{random}.tmp", with the target's name cut (at a character) so the whole stays within one name's
    /// length: any name that can be written can be written through a temporary file.
    /// </summary>
    private static string NameBeside(string fileName)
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

    /// <summary>Removes the temporary files of this naming in <paramref name="folder"/> that no write of this process holds.</summary>
    internal static void RemoveStale(string folder)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
            {
                if (!OurNaming().IsMatch(System.IO.Path.GetFileName(file)) || InUse.ContainsKey(file)) continue;
                try
                {
                    File.Delete(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Tried again when a later process first writes here; the write at hand does not depend on it.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that can't be listed fails the write itself, which reports it.
        }
    }

    [GeneratedRegex(@"^\..+\.[0-9a-f]{32}\.tmp\z", RegexOptions.CultureInvariant)]
    private static partial Regex OurNaming();
}
