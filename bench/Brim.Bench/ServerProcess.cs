using System.Diagnostics;

namespace Brim.Bench;

/// <summary>
/// The bundler's <c>serve</c> command on 127.0.0.1 in a process of its own, so that what a benchmark measures of
/// its own process (time, resident memory) holds none of the server's work.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private const string ServingAt = " at ";

    private readonly Process _process;

    public ServerProcess(string folder)
    {
        var bundler = Path.Combine(AppContext.BaseDirectory, "Brim.Bundler.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { bundler, "serve", "--folder", folder, "--port", "0" }) start.ArgumentList.Add(argument);
        _process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        // A benchmark process that ends without its clean-up (a failed setup) must not leave the server running.
        AppDomain.CurrentDomain.ProcessExit += StopOnExit;
        // Its first line names the address: "Serving {folder} at http://127.0.0.1:{port}".
        var line = _process.StandardOutput.ReadLine();
        if (line is null || !line.Contains(ServingAt, StringComparison.Ordinal))
        {
            var error = _process.StandardError.ReadToEnd();
            Dispose();
            throw new InvalidOperationException($"The server did not start: {line} {error}");
        }
        BaseUrl = line[(line.LastIndexOf(ServingAt, StringComparison.Ordinal) + ServingAt.Length)..].TrimEnd('/');
    }

    /// <summary>"http://127.0.0.1:{port}", without a trailing "/".</summary>
    public string BaseUrl { get; }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= StopOnExit;
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
    }

    private void StopOnExit(object? sender, EventArgs e) => Dispose();
}
