using Brim.Engine;
using Brim.Lua;
using Brim.SaveFiles;

namespace Brim.Host.Core;

/// <summary>
/// The game's key/value save store: typed values in one encrypted save file in the writable data folder, plus
/// whole-file raw access to encrypted files and plain byte files for the scripts. Main thread only.
/// </summary>
/// <remarks>
/// A file name from a script is resolved inside the data folder before it gets here (an absolute result then
/// stands for itself in the path joins below); a name that leads out is refused as any failure of the member is.
/// </remarks>
public static class BrimLocalSave
{
    private const string DefaultDataFile = "_data";

    /// <summary>The settings of every call on the save file; until <see cref="Init"/>, the store's defaults apply.</summary>
    public static SaveFileSettings? saveSetting;

    private static string DATA_FILE = DefaultDataFile;

    /// <summary>The save file: the data folder joined with the file name, so an absolute name stands for itself.</summary>
    public static string PATH => Path.Combine(Application.DataPath, DATA_FILE);

    /// <summary>Names the save file and its password. The scripts still pass an encryption flag; saves are AES either way.</summary>
    public static void Init(bool encrypt, string key, [ScriptPath] string dataFile)
    {
        DATA_FILE = dataFile;
        saveSetting = new SaveFileSettings(SaveFileEncryption.Aes, key);
    }

    /// <summary>The value under the key, or the type's default when it is missing or the file cannot be read.</summary>
    public static T? Load<T>(string key)
    {
        try
        {
            var path = PATH;
            EngineLog.Info($"LocalSave 加载数据: {key}, Path: {path}");
            return Read<T>(key, path);
        }
        catch (Exception e)
        {
            return LoadFailed<T>(e);
        }
    }

    public static T? Load<T>(string key, string filePath)
    {
        try
        {
            return Read<T>(key, filePath);
        }
        catch (Exception e)
        {
            return LoadFailed<T>(e);
        }
    }

    /// <summary>Stores the value under the key; a failure is logged, never raised.</summary>
    public static void Save<T>(string key, T value)
    {
        try
        {
            Store(key, value, PATH);
        }
        catch (Exception e)
        {
            SaveFailed(e);
        }
    }

    public static void Save<T>(string key, T value, string filePath)
    {
        try
        {
            Store(key, value, filePath);
        }
        catch (Exception e)
        {
            SaveFailed(e);
        }
    }

    public static bool HasKey(string key) => SaveFile.KeyExists(key, PATH, saveSetting);

    public static void Remove(string key)
    {
        try
        {
            SaveFile.DeleteKey(key, PATH, saveSetting);
        }
        catch (Exception)
        {
            // The scripts treat removal as best effort: a key that cannot be removed is simply left in place.
        }
    }

    public static void DeleteData() => SaveFile.DeleteFile(PATH);

    public static byte[] LoadRawBytes() => SaveFile.LoadRawBytes(PATH, saveSetting);

    public static void SaveRawBytes(byte[] bytes) => SaveFile.SaveRaw(bytes, PATH, saveSetting);

    public static string LoadRawString() => SaveFile.LoadRawString(PATH, saveSetting);

    public static void SaveRawString(string str) => SaveFile.SaveRaw(str, PATH, saveSetting);

    /// <summary>Writes another encrypted file whole, under its own password; the save file's name and settings stay.</summary>
    public static void SaveRawStringWithKeyAndFile(string str, [ScriptPath] string dataFile, string key) =>
        SaveFile.SaveRaw(str, InDataFolder(dataFile), new SaveFileSettings(SaveFileEncryption.Aes, key));

    public static void SaveRawBytesWithkeyAndFile(byte[] bytes, [ScriptPath] string dataFile, string key) =>
        SaveFile.SaveRaw(bytes, InDataFolder(dataFile), new SaveFileSettings(SaveFileEncryption.Aes, key));

    /// <summary>A plain file of the data folder, or null when it cannot be read.</summary>
    public static byte[]? LoadBytesFromPersistentPath([ScriptPath(RefusedGivesNil = true)] string fileName)
    {
        try
        {
            var path = InDataFolder(fileName);
            EngineLog.Info($"尝试加载数据: {path}");
            var data = File.ReadAllBytes(path);
            // A read that succeeds always has data, so the scripts' null flag in this line is always False.
            EngineLog.Info("数据加载完成: data is null: False");
            return data;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Writes a plain file of the data folder whole; the folder must exist.</summary>
    public static void WriteBytesToPersistentPath([ScriptPath] string fileName, byte[] bytes)
    {
        var path = InDataFolder(fileName);
        File.WriteAllBytes(path, bytes);
        EngineLog.Info($"保存数据: {path}");
    }

    /// <summary>Back to the state at process start, so each test begins with an uninitialised store.</summary>
    internal static void Reset()
    {
        saveSetting = null;
        DATA_FILE = DefaultDataFile;
    }

    private static string InDataFolder(string fileName) => Path.Combine(Application.DataPath, fileName);

    private static T? Read<T>(string key, string path)
    {
        if (SaveFile.KeyExists(key, path, saveSetting)) return SaveFile.Load<T>(key, path, saveSetting);
        EngineLog.Info($"WARNING: BrimLocalSave Key 不存在: {key}");
        return default;
    }

    // A file that exists but cannot be opened raises here and is left exactly as it was.
    private static void Store<T>(string key, T value, string path)
    {
        EngineLog.Info($"LocalSave 保存数据: {key}");
        SaveFile.Save(key, value, path, saveSetting);
    }

    private static void SaveFailed(Exception e) => EngineLog.Error($"BrimLocalSave Save Exception: {e}");

    private static T? LoadFailed<T>(Exception e)
    {
        EngineLog.Error($"BrimLocalSave Load Exception: {e}");
        return default;
    }
}
