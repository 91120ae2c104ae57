namespace Brim.Bench;

/// <summary>
/// The peak resident set of this process, as Linux keeps it (VmHWM), which can be reset. A benchmark runs in a
/// process of its own, so it saves its peak under its name, and the summary's column reads it from there.
/// </summary>
internal static class PeakResidentSet
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "brim-bench-peak-rss");

    /// <summary>Starts the peak afresh from what is resident now, so what setup held does not count.</summary>
    public static void Reset() => File.WriteAllText("/proc/self/clear_refs", "5");

    public static long ReadBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0]) * 1024;
        }
        throw new InvalidOperationException("This system does not report a peak resident set.");
    }

    public static void Save(string key)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(PathOf(key), ReadBytes().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static long? Load(string key) =>
        File.Exists(PathOf(key)) ? long.Parse(File.ReadAllText(PathOf(key)), System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>Forgets what an earlier run saved, so a summary shows only this run's figures.</summary>
    public static void Forget(string key)
    {
        if (File.Exists(PathOf(key))) File.Delete(PathOf(key));
    }

    private static string PathOf(string key) => Path.Combine(Folder, key + ".txt");
}
