using Brim.Lua;

namespace Brim.Host.LuaHost;

/// <summary>
/// The platform's file functions as the scripts get them. Every path is a script path: a script's path is resolved
/// in the writable data folder (reads also find the packaged-assets folder's files), and one that leads out of
/// them is refused, so scripts from downloaded bundles cannot reach the rest of the file system. Text is UTF-8.
/// </summary>
public static class DataFile
{
    public static bool Exists([ScriptPath(ScriptPathUse.Readable)] string path) => File.Exists(path);

    public static string ReadAllText([ScriptPath(ScriptPathUse.Readable)] string path) => File.ReadAllText(path);

    public static void WriteAllText([ScriptPath] string path, string contents) => File.WriteAllText(path, contents);

    public static void AppendAllText([ScriptPath] string path, string contents) => File.AppendAllText(path, contents);

    public static string[] ReadAllLines([ScriptPath(ScriptPathUse.Readable)] string path) => File.ReadAllLines(path);

    public static void WriteAllLines([ScriptPath] string path, string[] lines) => File.WriteAllLines(path, lines);

    public static void AppendAllLines([ScriptPath] string path, string[] lines) => File.AppendAllLines(path, lines);

    public static byte[] ReadAllBytes([ScriptPath(ScriptPathUse.Readable)] string path) => File.ReadAllBytes(path);

    public static void WriteAllBytes([ScriptPath] string path, byte[] bytes) => File.WriteAllBytes(path, bytes);

    public static void Copy([ScriptPath(ScriptPathUse.Readable)] string sourcePath, [ScriptPath] string destPath, bool overwrite = false) =>
        File.Copy(sourcePath, destPath, overwrite);

    public static void Move([ScriptPath] string sourcePath, [ScriptPath] string destPath, bool overwrite = false) =>
        File.Move(sourcePath, destPath, overwrite);

    public static void Replace([ScriptPath] string sourcePath, [ScriptPath] string destPath, [ScriptPath] string? backupPath = null) =>
        File.Replace(sourcePath, destPath, backupPath);

    public static void Delete([ScriptPath] string path) => File.Delete(path);

    /// <summary>Creates the file empty, or empties an existing one.</summary>
    public static void Create([ScriptPath] string path) => File.Create(path).Dispose();

    public static DateTime GetCreationTime([ScriptPath(ScriptPathUse.Readable)] string path) => File.GetCreationTime(path);

    public static DateTime GetLastWriteTime([ScriptPath(ScriptPathUse.Readable)] string path) => File.GetLastWriteTime(path);

    public static DateTime GetLastAccessTime([ScriptPath(ScriptPathUse.Readable)] string path) => File.GetLastAccessTime(path);

    public static void SetLastWriteTime([ScriptPath] string path, DateTime lastWriteTime) => File.SetLastWriteTime(path, lastWriteTime);

    public static FileAttributes GetAttributes([ScriptPath(ScriptPathUse.Readable)] string path) => File.GetAttributes(path);

    public static void SetAttributes([ScriptPath] string path, FileAttributes attributes) => File.SetAttributes(path, attributes);
}
