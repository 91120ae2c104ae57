using Brim.Engine;

namespace Brim.Host.LuaHost;

/// <summary>
/// The scripts' file functions, confined to the writable data folder: every path is relative to it, and rooted
/// paths or ".." parts are refused, so scripts from downloaded bundles cannot reach the rest of the file system.
/// Text is UTF-8.
/// </summary>
public static class DataFile
{
    public static bool Exists(string path) => File.Exists(Resolve(path));

    public static string ReadAllText(string path) => File.ReadAllText(Resolve(path));

    public static void WriteAllText(string path, string contents) => File.WriteAllText(Resolve(path), contents);

    public static void AppendAllText(string path, string contents) => File.AppendAllText(Resolve(path), contents);

    public static string[] ReadAllLines(string path) => File.ReadAllLines(Resolve(path));

    public static void WriteAllLines(string path, string[] lines) => File.WriteAllLines(Resolve(path), lines);

    public static void AppendAllLines(string path, string[] lines) => File.AppendAllLines(Resolve(path), lines);

    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(Resolve(path));

    public static void WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(Resolve(path), bytes);

    public static void Copy(string sourcePath, string destPath, bool overwrite = false) =>
        File.Copy(Resolve(sourcePath), Resolve(destPath), overwrite);

    public static void Move(string sourcePath, string destPath, bool overwrite = false) =>
        File.Move(Resolve(sourcePath), Resolve(destPath), overwrite);

    public static void Replace(string sourcePath, string destPath, string? backupPath = null) =>
        File.Replace(Resolve(sourcePath), Resolve(destPath), backupPath is null ? null : Resolve(backupPath));

    public static void Delete(string path) => File.Delete(Resolve(path));

    /// <summary>Creates the file empty, or empties an existing one.</summary>
    public static void Create(string path) => File.Create(Resolve(path)).Dispose();

    public static DateTime GetCreationTime(string path) => File.GetCreationTime(Resolve(path));

    public static DateTime GetLastWriteTime(string path) => File.GetLastWriteTime(Resolve(path));

    public static DateTime GetLastAccessTime(string path) => File.GetLastAccessTime(Resolve(path));

    public static void SetLastWriteTime(string path, DateTime lastWriteTime) => File.SetLastWriteTime(Resolve(path), lastWriteTime);

    public static FileAttributes GetAttributes(string path) => File.GetAttributes(Resolve(path));

    public static void SetAttributes(string path, FileAttributes attributes) => File.SetAttributes(Resolve(path), attributes);

    /// <summary>The full path of a script's file path inside the data folder.</summary>
    /// <exception cref="ArgumentException">The path is empty, rooted, or has a ".." part.</exception>
    internal static string Resolve(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Path.IsPathRooted(path) || path.Split('/', '\\').Contains(".."))
            throw new ArgumentException($"'{path}' is not a path inside the data folder: rooted paths and '..' are refused.", nameof(path));
        return Path.Combine(Application.DataPath, path);
    }
}
