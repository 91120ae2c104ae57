using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brim.Player.Tests;

/// <summary>
/// The built player running as its own process, watched line by line as it runs: a test waits for a line, then
/// presses Ctrl+C (a SIGINT, as a terminal sends it) and reads how the process ended.
/// </summary>
internal sealed partial class PlayerProcess : IDisposable
{
    private const int SigInt = 2;
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly ConcurrentQueue<string> _output = new();
    private readonly ConcurrentQueue<string> _error = new();
    private int _openStreams = 2;

    public PlayerProcess(params string[] args)
    {
        _process = BuiltPlayer.Start(args);
        _process.OutputDataReceived += (_, e) => Keep(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(_error, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public IEnumerable<string> Output => _output;

    public IEnumerable<string> Error => _error;

    /// <summary>Waits until the output or the error stream has shown a line containing <paramref name="text"/>.</summary>
    public string WaitForLine(string text)
    {
        string end;
        using var timeout = new CancellationTokenSource(Patience);
        try
        {
            foreach (var line in _lines.GetConsumingEnumerable(timeout.Token))
                if (line.Contains(text, StringComparison.Ordinal)) return line;
            _process.WaitForExit();
            end = $"ended with exit code {_process.ExitCode}";
        }
        catch (OperationCanceledException)
        {
            end = $"ran {Patience.TotalSeconds} s";
        }
        throw new Xunit.Sdk.XunitException($"The player {end} without showing '{text}'. It showed:\n{string.Join('\n', _output.Concat(_error).TakeLast(30))}");
    }

    public void PressCtrlC()
    {
        if (Kill(_process.Id, SigInt) != 0) throw new InvalidOperationException($"kill failed: errno {Marshal.GetLastPInvokeError()}");
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience)) throw new Xunit.Sdk.XunitException("The player did not end.");
        _process.WaitForExit(); // the redirected streams are read to their end
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
        _lines.Dispose();
    }

    private void Keep(ConcurrentQueue<string> stream, string? line)
    {
        if (line is null)
        {
            // Both streams at their end: the process is gone, and no line is still to come.
            if (Interlocked.Decrement(ref _openStreams) == 0) _lines.CompleteAdding();
            return;
        }
        stream.Enqueue(line);
        _lines.Add(line);
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
