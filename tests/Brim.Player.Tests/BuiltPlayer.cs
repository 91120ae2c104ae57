using System.Diagnostics;

namespace Brim.Player.Tests;

/// <summary>The built program run as a process of its own, as a user starts it.</summary>
internal static class BuiltPlayer
{
    public static Task<(int ExitCode, string Output, string Error)> RunAsync(params string[] args) => RunInAsync(AppContext.BaseDirectory, args);

    /// <summary>Runs the player from <paramref name="programFolder"/>, which holds a copy of it (see <see cref="CopyTo"/>).</summary>
    public static async Task<(int ExitCode, string Output, string Error)> RunInAsync(string programFolder, params string[] args)
    {
        using var process = StartIn(programFolder, args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stdout, await stderr);
    }

    /// <summary>Starts the program with its output and error streams redirected; the caller reads and waits.</summary>
    public static Process Start(params string[] args) => StartIn(AppContext.BaseDirectory, args);

    private static Process StartIn(string programFolder, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(programFolder, "Brim.Player.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>
    /// A program folder of its own, with the built program's files but without its settings file, so that a test
    /// can give the program the settings it likes. The native libraries are linked rather than copied.
    /// </summary>
    public static void CopyTo(string programFolder)
    {
        Directory.CreateDirectory(programFolder);
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory))
            if (Path.GetFileName(file) != PlayerSettings.FileName) File.Copy(file, Path.Combine(programFolder, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(AppContext.BaseDirectory))
            Directory.CreateSymbolicLink(Path.Combine(programFolder, Path.GetFileName(folder)), folder);
    }
}
