using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Bench;

/// <summary>
/// A million info records from eight threads at once into the log file, through the engine log's any-thread event
/// and through <see cref="BrimLog.Log"/> directly, against the engine log with no file behind it. The file cases
/// count until the writer has put the last record into the file, and the cleanup checks that every record of every
/// invocation is in the file exactly once, whole, and in its thread's order.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
[PerSecondColumn("records")]
public class LogWriterBenchmarks
{
    public const int Threads = 8;
    public const int PerThread = 125_000;
    public const int Records = Threads * PerThread;

    private EngineHost? _host;
    private BrimLog? _log;
    private string[][] _messages = [];
    private int _invocations;

    [GlobalSetup(Target = nameof(EngineLogWithoutFile))]
    public void SetupWithoutFile() => Setup(withFile: false);

    [GlobalSetup(Targets = [nameof(EngineLogToFile), nameof(LogDirectToFile)])]
    public void SetupWithFile() => Setup(withFile: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_log is not null)
        {
            _log.Close();
            var checkedRecords = CheckFile(_log.FilePath, _invocations);
            Console.WriteLine($"// Log file check: {checkedRecords:N0} records of {_invocations} invocations, each once, whole and in order.");
        }
        _host?.Dispose();
        _host = null;
        _log = null;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Records)]
    public void EngineLogWithoutFile() => OnAllThreads(static message => EngineLog.Info(message));

    [Benchmark(OperationsPerInvoke = Records)]
    public void EngineLogToFile()
    {
        OnAllThreads(static message => EngineLog.Info(message));
        DrainThrough(EngineLog.Info);
    }

    [Benchmark(OperationsPerInvoke = Records)]
    public void LogDirectToFile()
    {
        var log = _log!;
        OnAllThreads(message => log.Log(message, "", LogType.Log));
        DrainThrough(message => log.Log(message, "", LogType.Log));
    }

    private void Setup(bool withFile)
    {
        // Made up front, so that the measured work is the logging and not the making of texts.
        _messages = Enumerable.Range(0, Threads)
            .Select(t => Enumerable.Range(0, PerThread).Select(i => $"w{t} r{i}").ToArray())
            .ToArray();
        _host = new EngineHost();
        if (withFile) _log = new SceneObject("Log").AddComponent<BrimLog>();
        _host.Warm(1);
    }

    private void OnAllThreads(Action<string> logOne)
    {
        using var go = new Barrier(Threads);
        var workers = new Thread[Threads];
        for (var t = 0; t < Threads; t++)
        {
            var own = _messages[t];
            workers[t] = new Thread(() =>
            {
                go.SignalAndWait();
                foreach (var message in own) logOne(message);
            });
            workers[t].Start();
        }
        foreach (var w in workers) w.Join();
    }

    /// <summary>Logs an end marker after the burst and waits until the writer has put it into the file.</summary>
    private void DrainThrough(Action<string> logOne)
    {
        var marker = "end " + _invocations++;
        logOne(marker);
        var ending = Encoding.UTF8.GetBytes("\t" + marker + "\n");
        var tail = new byte[ending.Length];
        using var file = new FileStream(_log!.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        while (true)
        {
            if (file.Length >= tail.Length)
            {
                file.Position = file.Length - tail.Length;
                file.ReadExactly(tail);
                if (tail.AsSpan().SequenceEqual(ending)) return;
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Reads the file line by line: each must be one info record (a stamp, a TAB, a message) and, between two end
    /// markers, every thread's records must appear once each and in order. Returns the records checked.
    /// </summary>
    private static long CheckFile(string path, int invocations)
    {
        var next = new int[Threads];
        var markers = 0;
        long records = 0;
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite), new UTF8Encoding(false, true));
        while (reader.ReadLine() is { } line)
        {
            var tab = line.IndexOf('\t');
            if (tab <= 0 || line.IndexOf('\t', tab + 1) >= 0) throw Broken(line);
            var message = line.AsSpan(tab + 1);
            if (message.StartsWith("end "))
            {
                if (!int.TryParse(message[4..], out var n) || n != markers || next.Any(i => i != PerThread)) throw Broken(line);
                markers++;
                Array.Clear(next);
                continue;
            }
            var space = message.IndexOf(' ');
            if (message.Length < 4 || message[0] != 'w' || space < 2
                || !int.TryParse(message[1..space], out var thread) || thread is < 0 or >= Threads
                || message[space + 1] != 'r' || !int.TryParse(message[(space + 2)..], out var index)
                || index != next[thread])
                throw Broken(line);
            next[thread]++;
            records++;
        }
        if (markers != invocations || next.Any(i => i != 0)) throw new InvalidOperationException($"The log file ends after {markers} of {invocations} invocations.");
        return records;
    }

    private static InvalidOperationException Broken(string line) => new($"The log file holds a line that is not the expected next record: '{line}'.");
}
