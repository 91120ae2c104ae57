using System.Diagnostics;

namespace Brim.Bench;

/// <summary>
/// The JavaScript port of ink running under Node in a process of its own, driven one command at a time, so that a
/// benchmark times its work without Node's start-up.
/// </summary>
public sealed class InkjsProcess : IDisposable
{
    private readonly Process _node;

    public InkjsProcess()
    {
        var repo = RepositoryRoot();
        var inkjs = Path.Combine(repo, "tests", "Brim.Ink.Tests", "fixtures", "node_modules", "inkjs");
        if (!Directory.Exists(inkjs))
        {
            throw new InvalidOperationException($"inkjs is not installed: run 'npm ci' in {Path.GetDirectoryName(Path.GetDirectoryName(inkjs))}.");
        }
        var start = new ProcessStartInfo("node")
        {
            ArgumentList = { Path.Combine(repo, "bench", "Brim.Bench", "ink", "inkjs-host.js"), inkjs },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        _node = Process.Start(start) ?? throw new InvalidOperationException("node did not start.");
    }

    /// <summary>Sends one command and returns its reply; an error reply raises.</summary>
    public string Send(string command)
    {
        _node.StandardInput.WriteLine(command);
        _node.StandardInput.Flush();
        var reply = _node.StandardOutput.ReadLine() ?? throw new InvalidOperationException("node exited.");
        if (reply.StartsWith("error", StringComparison.Ordinal)) throw new InvalidOperationException($"inkjs: {reply}");
        return reply;
    }

    public void Dispose()
    {
        _node.StandardInput.Close();
        if (!_node.WaitForExit(5000)) _node.Kill();
        _node.Dispose();
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brim.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("Brim.sln was not found above the program's folder.");
    }
}
