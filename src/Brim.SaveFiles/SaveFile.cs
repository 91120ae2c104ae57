using System.Text;

namespace Brim.SaveFiles;

/// <summary>
/// The keyed save-file store: typed values under string keys, kept as one JSON document per file and encrypted
/// under a password. Calls without settings use <see cref="SaveFileSettings.DefaultPassword"/>. Every write
/// replaces the file atomically, and a file that exists but cannot be opened is never written over: the call
/// raises <see cref="SaveFileUnreadableException"/> and the player's data stays as it was.
/// </summary>
public static class SaveFile
{
    /// <summary>Whether the file holds the key; false when there is no file.</summary>
    public static bool KeyExists(string key, string path, SaveFileSettings? settings = null) =>
        File.Exists(path) && SaveDocument.Contains(LoadRawBytes(path, settings), key, path);

    /// <summary>The value under the key; raises when the file or the key is missing.</summary>
    public static T? Load<T>(string key, string path, SaveFileSettings? settings = null) =>
        SaveDocument.Get<T>(LoadRawBytes(path, settings), key, path);

    /// <summary>Adds or replaces the value under the key and keeps every other key of the file.</summary>
    public static void Save<T>(string key, T value, string path, SaveFileSettings? settings = null)
    {
        var password = PasswordOf(settings);
        var (document, salt) = File.Exists(path) ? OpenForRewrite(path, password) : (SaveDocument.Empty(), SaveFileKeys.NewSalt());
        document.Set(key, value);
        Write(path, document.ToUtf8(), password, salt);
    }

    /// <summary>Removes the key; a missing file or key leaves everything as it is.</summary>
    public static void DeleteKey(string key, string path, SaveFileSettings? settings = null)
    {
        if (!File.Exists(path)) return;
        var password = PasswordOf(settings);
        var (document, salt) = OpenForRewrite(path, password);
        if (document.Remove(key)) Write(path, document.ToUtf8(), password, salt);
    }

    public static void DeleteFile(string path) => File.Delete(path);

    /// <summary>The whole decrypted content, whatever it holds.</summary>
    public static byte[] LoadRawBytes(string path, SaveFileSettings? settings = null) =>
        SaveFileCipher.Open(File.ReadAllBytes(path), PasswordOf(settings), path);

    /// <summary>The whole decrypted content as UTF-8 text.</summary>
    public static string LoadRawString(string path, SaveFileSettings? settings = null) =>
        Encoding.UTF8.GetString(LoadRawBytes(path, settings));

    /// <summary>Replaces the file's whole content with the given bytes, encrypted.</summary>
    public static void SaveRaw(byte[] content, string path, SaveFileSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        Write(path, content, PasswordOf(settings), SaltFor(path));
    }

    /// <summary>Replaces the file's whole content with the given text as UTF-8, encrypted.</summary>
    public static void SaveRaw(string content, string path, SaveFileSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        SaveRaw(Encoding.UTF8.GetBytes(content), path, settings);
    }

    private static string PasswordOf(SaveFileSettings? settings) => (settings ?? SaveFileSettings.Default).Password;

    // Raises for a file that cannot be opened, so a rewrite never starts a fresh document over it.
    private static (SaveDocument Document, byte[] Salt) OpenForRewrite(string path, string password)
    {
        var file = File.ReadAllBytes(path);
        var document = SaveDocument.Parse(SaveFileCipher.Open(file, password, path), path);
        return (document, SaveFileCipher.SaltOf(file).ToArray());
    }

    // A file keeps the salt it was created with, so rewriting it reuses the key already derived for it.
    private static byte[] SaltFor(string path)
    {
        if (!File.Exists(path)) return SaveFileKeys.NewSalt();
        var file = File.ReadAllBytes(path);
        return SaveFileCipher.HasHeader(file) ? SaveFileCipher.SaltOf(file).ToArray() : SaveFileKeys.NewSalt();
    }

    private static void Write(string path, byte[] content, string password, ReadOnlySpan<byte> salt) =>
        AtomicFile.Write(path, SaveFileCipher.Seal(content, password, salt));
}
