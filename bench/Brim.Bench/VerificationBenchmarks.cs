using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Brim.Engine;
using Brim.Host.Update;

namespace Brim.Bench;

/// <summary>
/// The verification at the end of every start: the MD5 of 200 MB of installed bundles (50 files), by the version
/// manager's <c>CheckBundleCorrect</c> (which hashes the files side by side), by one <c>md5sum</c> over the same
/// files, and by <c>md5sum</c> processes side by side, one per core (<c>xargs -P</c>). All read from the page cache
/// after the first round.
/// </summary>
[ShortRunJob]
public class VerificationBenchmarks
{
    private string _root = "";
    private EngineRuntime? _runtime;
    private BrimVersionManager? _manager;
    private string[] _files = [];

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("brim-bench-verify-").FullName;
        var server = Path.Combine(_root, "server");
        var text = UpdateBenchSet.WriteServer(server);
        var data = Path.Combine(_root, "data");
        // The server's version folder already has the installed layout: Bundles/<name>.
        Directory.Move(Path.Combine(server, UpdateBenchSet.Game, "Android", UpdateBenchSet.Version), data);
        File.WriteAllText(Path.Combine(data, "Bundles", "version.json"), text);
        _files = UpdateBenchSet.Names.Select(n => Path.Combine(data, n)).ToArray();
        _runtime = EngineRuntime.Start(new EngineSettings
        {
            DataFolder = data,
            PackagedAssetsFolder = _root,
            ApplicationFolder = _root,
            FixedFrameDelta = 1.0 / 60,
        });
        _manager = BrimVersionManager.Inst;
        _manager.CurrentVersionInfo = VersionFile.Load(Path.Combine(data, "Bundles", "version.json"));
        EngineLog.MessageLoggedThreaded += Ignore;
    }

    [Benchmark(Baseline = true)]
    public int Md5sum()
    {
        var start = new ProcessStartInfo("md5sum") { RedirectStandardOutput = true };
        foreach (var f in _files) start.ArgumentList.Add(f);
        using var process = Process.Start(start)!;
        var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        process.WaitForExit();
        return lines;
    }

    [Benchmark]
    public int Md5sumParallel()
    {
        var cores = Environment.ProcessorCount;
        var start = new ProcessStartInfo("xargs") { RedirectStandardInput = true, RedirectStandardOutput = true };
        var perProcess = (_files.Length + cores - 1) / cores;
        foreach (var argument in new[] { "-0", "-P", cores.ToString(CultureInfo.InvariantCulture), "-n", perProcess.ToString(CultureInfo.InvariantCulture), "md5sum" })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        process.StandardInput.Write(string.Join('\0', _files));
        process.StandardInput.Close();
        var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        process.WaitForExit();
        return lines == _files.Length ? lines : throw new InvalidOperationException($"md5sum hashed {lines} of {_files.Length} files.");
    }

    [Benchmark]
    public bool CheckBundleCorrect()
    {
        var correct = _manager!.CheckBundleCorrect();
        // The state reports queue up as the screen's events; the frame delivers and drops them.
        _runtime!.RunFrame();
        return correct ? correct : throw new InvalidOperationException("The installed set did not verify.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLog.MessageLoggedThreaded -= Ignore;
        _runtime?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private static void Ignore(string message, string stackTrace, LogType type) { }
}
