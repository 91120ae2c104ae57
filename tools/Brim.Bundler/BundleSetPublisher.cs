namespace Brim.Bundler;

/// <summary>
/// Puts a finished bundle set in place. A bundle folder holds exactly one set, so it is replaced as a whole: the
/// new set is copied beside it first, and the old folder gives way only once the copy is complete.
/// </summary>
internal static class BundleSetPublisher
{
    /// <summary>Replaces <paramref name="bundleFolder"/> with the given bundle files and, if given, its version file.</summary>
    public static void ReplaceBundleFolder(string bundleFolder, IEnumerable<string> bundleFiles, byte[]? versionFile)
    {
        var incoming = bundleFolder + ".incoming";
        if (Directory.Exists(incoming)) Directory.Delete(incoming, recursive: true);
        Directory.CreateDirectory(incoming);
        foreach (var file in bundleFiles) File.Copy(file, Path.Combine(incoming, Path.GetFileName(file)));
        if (versionFile is not null) File.WriteAllBytes(Path.Combine(incoming, BundleSetNames.VersionFile), versionFile);
        if (Directory.Exists(bundleFolder)) Directory.Delete(bundleFolder, recursive: true);
        Directory.Move(incoming, bundleFolder);
    }

    /// <summary>
    /// Writes a file so that a reader (the resource server) sees either the old or the new text, never half of one.
    /// </summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var incoming = path + ".incoming";
        File.WriteAllBytes(incoming, bytes);
        File.Move(incoming, path, overwrite: true);
    }
}
