using System.Diagnostics;

namespace Brim.Player.Tests;

/// <summary>The built program run as a process of its own, as a user starts it.</summary>
internal static class BuiltPlayer
{
    public static async Task<(int ExitCode, string Output, string Error)> RunAsync(params string[] args)
    {
        using var process = Start(args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stdout, await stderr);
    }

    /// <summary>Starts the program with its output and error streams redirected; the caller reads and waits.</summary>
    /// <remarks>
    /// A program started in the background inherits an ignored SIGINT, and .NET keeps it ignored, so a test run from
    /// a background job could never press Ctrl+C: the program starts with SIGINT at its default, as from a terminal.
    /// </remarks>
    public static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brim.Player.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }
}
