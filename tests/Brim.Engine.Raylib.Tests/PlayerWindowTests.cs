/*
 * Starts the built player as a separate process for five frames and judges it by its exit code,
 * its empty error stream and its closing log line.
 */
using System.Diagnostics;

namespace Brim.Engine.Raylib.Tests;

/// <summary>The desktop program with its window.</summary>
public sealed class PlayerWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "brim-player-window-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public async Task The_built_player_opens_its_window_runs_and_exits_cleanly()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Brim.Player.dll"), "--frames", "5", "--data", _data, "--remote-url", "http://127.0.0.1:9" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both reads start before the wait, since a child blocked on a full, unread pipe would not
        // exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // After a minute the token cancels the wait, which then throws instead of hanging the
        // test.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal("", await stderr);
        Assert.Equal(0, process.ExitCode);
        Assert.Contains("Log Player stopped after 5 frames", await stdout);
    }

    public void Dispose()
    {
        // A folder that was not created raises DirectoryNotFoundException, an IOException, so it
        // does not fail the test.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
