using System.Security.Cryptography;
using System.Text;
using Brim.Engine;
using Brim.Host.Net;
using Brim.Lua;
using Newtonsoft.Json;

namespace Brim.Host.Core;

/// <summary>
/// Small independent utilities for the hot update and the scripts: timestamps, JSON, preferences, platform tests,
/// files, numbers, text and scenes, plus a few collection helpers for host code.
/// </summary>
/// <remarks>
/// Timestamps count from the wall-clock reading 1970-01-01 08:00:00 (the Unix epoch on a UTC+8 clock) to a local
/// wall-clock reading, so they equal Unix time only on a device in UTC+8.
/// </remarks>
[LuaBind]
public static class BrimUtils
{
    /// <summary>Weekday names by <see cref="System.DayOfWeek"/> number, Sunday first.</summary>
    public static readonly string[] DayOfWeek = ["日", "一", "二", "三", "四", "五", "六"];

    private static readonly System.Random rand = new();

    private static readonly DateTime Epoch = new(1970, 1, 1, 8, 0, 0);

    /// <summary>The device's clock; tests put a fixed instant and zone in its place.</summary>
    internal static TimeProvider WallClock { get; set; } = TimeProvider.System;

    private static DateTime LocalNow => WallClock.GetLocalNow().DateTime;

    public static long NowTimestamp => GetNowTimestamp();

    public static long GetNowTimestamp() => DateTime2UnixTimestamp(LocalNow);

    /// <summary>Whole milliseconds from the epoch to the local time.</summary>
    public static long GetNowTimestamp13() => (long)(LocalNow - Epoch).TotalMilliseconds;

    /// <summary>Whole seconds from the epoch to the reading, truncated toward zero.</summary>
    public static long DateTime2UnixTimestamp(DateTime time) => (long)(time - Epoch).TotalSeconds;

    public static DateTime UnixTimestamp2DateTime(long timestamp) => Epoch.AddSeconds(timestamp);

    public static string GetDayOfWeek(int dayOfWeek) => DayOfWeek[dayOfWeek];

    public static bool IsWeekend(DateTime dt) => dt.DayOfWeek is System.DayOfWeek.Saturday or System.DayOfWeek.Sunday;

    /// <summary>Calendar days from the reading's date to today: positive in the past, negative in the future.</summary>
    public static int DayDiffOfNow(DateTime dt) => (LocalNow.Date - dt.Date).Days;

    /// <summary>Midnight of the reading's date, moved by whole days.</summary>
    public static DateTime GetFutureDate(DateTime from, int addDays) => from.Date.AddDays(addDays);

    public static string ToJson(object? obj) => JsonConvert.SerializeObject(obj);

    /// <summary>The text read as a <typeparamref name="T"/>; any failure is logged and gives the default value.</summary>
    public static T? FromJson<T>(string jsonStr)
    {
        try
        {
            return JsonConvert.DeserializeObject<T>(jsonStr);
        }
        catch (Exception)
        {
            EngineLog.Error(string.Format("Json 反序列化失败: {0} Type: {1}", jsonStr, typeof(T).FullName));
            return default;
        }
    }

    /// <summary>Stores the text in the plain player preferences; they are written out when the engine saves them.</summary>
    public static void SaveStrDataToLocal(string key, string data) => Preferences.SetString(key, data);

    public static string LoadStrDataFromLocal(string key) => Preferences.GetString(key);

    public static bool IsChineseRegion() =>
        Application.SystemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    /// <summary>The running platform, which in the editor differs from the build's.</summary>
    public static bool IsiOS() => Application.Platform == RuntimePlatform.iOS;

    /// <summary>The running platform, which in the editor differs from the build's.</summary>
    public static bool IsAndroid() => Application.Platform == RuntimePlatform.Android;

    public static bool IsEditor() => Application.IsEditor;

    public static bool IsRuntimeEditor() => Application.IsEditor;

    /// <summary>The store rating prompt is not offered on this build.</summary>
    public static void RequestRateApp() { }

    /// <summary>
    /// Copies a folder's files (all but ".meta" and ".DS_Store" ones, optionally under a new extension) and, when
    /// asked, its subfolders. Nothing is overwritten: an existing target ends the copy with an error, and what
    /// was copied before it stays.
    /// </summary>
    public static void DirectoryCopy([ScriptPath(ScriptPathUse.Readable)] string sourceDirName, [ScriptPath] string destDirName, bool copySubDirs, string? newExt = null)
    {
        var source = new DirectoryInfo(sourceDirName);
        if (!source.Exists)
        {
            throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + sourceDirName);
        }
        var subDirs = source.GetDirectories();
        Directory.CreateDirectory(destDirName);
        foreach (var file in source.GetFiles())
        {
            if (file.Extension is ".meta" or ".DS_Store") continue;
            var targetName = string.IsNullOrEmpty(newExt) ? file.Name : Path.GetFileNameWithoutExtension(file.Name) + newExt;
            file.CopyTo(Path.Combine(destDirName, targetName), overwrite: false);
        }
        if (!copySubDirs) return;
        foreach (var subDir in subDirs)
        {
            DirectoryCopy(subDir.FullName, Path.Combine(destDirName, subDir.Name), copySubDirs: true, newExt);
        }
    }

    /// <summary>The file's MD5 as 32 lower-case hex digits. A file that cannot be read raises: the hot update relies on it.</summary>
    public static string GetMD5HashFromFile([ScriptPath(ScriptPathUse.Readable)] string fileName)
    {
        try
        {
            using var file = File.OpenRead(fileName);
            return Convert.ToHexStringLower(MD5.HashData(file));
        }
        catch (Exception e)
        {
            throw new IOException("GetMD5HashFromFile() fail,error:" + e.Message, e);
        }
    }

    /// <summary>Cut (never rounded) to two decimals toward zero, in single precision.</summary>
    public static float Keep2Decimal(float value)
    {
        var hundredfold = value * 100f;
        return (int)hundredfold / 100f;
    }

    /// <summary>
    /// Display length: each UTF-16 unit counts 1, except the ideographs U+4E00 to U+9FBB, which count 2.
    /// </summary>
    public static int GetContentLength(string? targetStr)
    {
        if (string.IsNullOrEmpty(targetStr)) return 0;
        var length = 0;
        foreach (var c in targetStr) length += c is >= '\u4E00' and <= '\u9FBB' ? 2 : 1;
        return length;
    }

    /// <summary>Replaces the open scenes by the named one (at the start of the next frame).</summary>
    public static void LoadScene(string sceneName) => EngineRuntime.Current.Scenes.LoadScene(sceneName);

    /// <summary>Server time in Unix seconds from the first JSON time service, or -1; called back once, in a later frame.</summary>
    public static void GetTaobaoTimestamp(Action<int>? callback) => NetworkTime.GetTaobaoTimestamp(callback);

    /// <summary>Server time in Unix seconds from the second JSON time service, or -1; called back once, in a later frame.</summary>
    public static void GetPinduoduoTimestamp(Action<int>? callback) => NetworkTime.GetPinduoduoTimestamp(callback);

    /// <summary>Server time in Unix seconds from the plain-text time service over HTTPS, or -1; called back once, in a later frame.</summary>
    public static void GetXiaomiTimestamp(Action<int>? callback) => NetworkTime.GetXiaomiTimestamp(callback);

    /// <summary>Fisher-Yates in place; fewer than three elements are left as they are.</summary>
    public static void ShuffleArray<T>(T[]? dataArray) => Shuffle(dataArray);

    /// <summary>Fisher-Yates in place; fewer than three elements are left as they are.</summary>
    public static void ShuffleList<T>(List<T>? dataList) => Shuffle(dataList);

    /// <summary>Logs the elements on one info line, each followed by ", ".</summary>
    public static void DebugList<T>(List<T> dataList)
    {
        var line = new StringBuilder();
        foreach (var item in dataList) line.Append(item).Append(", ");
        EngineLog.Info(line.ToString());
    }

    public static bool IsArraySame<T>(T[] a, T[] b)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
        {
            if (!EqualityComparer<T>.Default.Equals(a[i], b[i])) return false;
        }
        return true;
    }

    /// <summary>A shallow copy.</summary>
    public static T[] CloneArray<T>(T[] raw) => (T[])raw.Clone();

    /// <summary>Same number of entries and the same keys both ways (each dictionary by its own comparer); values are not compared.</summary>
    public static bool IsDictSameKey<K, V>(Dictionary<K, V> dict1, Dictionary<K, V> dict2) where K : notnull =>
        dict1.Count == dict2.Count && dict1.Keys.All(dict2.ContainsKey) && dict2.Keys.All(dict1.ContainsKey);

    private static void Shuffle<T>(IList<T>? items)
    {
        if (items is null || items.Count < 3) return;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var j = rand.Next(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
