using System.ComponentModel;
using System.Diagnostics;

namespace Brim.Engine.Raylib;

/// <summary>
/// Hands a web address to the desktop's opener (xdg-open on Linux, open on macOS), which shows it in the browser.
/// The address is passed as one argument of its own, never inside a command line, so nothing in it is interpreted.
/// </summary>
public sealed class SystemUrlOpener(string program)
{
    /// <summary>The opener of this desktop.</summary>
    public static SystemUrlOpener ForThisSystem() => new(OperatingSystem.IsMacOS() ? "open" : "xdg-open");

    public string Program { get; } = program;

    /// <summary>Starts the opener and returns at once; an opener that is not installed is logged as a warning.</summary>
    public void Open(string url)
    {
        if (Start(url) is not { } process) return;
        _ = process.WaitForExitAsync().ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
    }

    /// <summary>Starts the opener for the address and returns its process (the caller's to dispose), or null when it could not be started.</summary>
    internal Process? Start(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            var process = Process.Start(start);
            if (process is null) return null;
            // The opener's chatter belongs to neither the game's log nor its console.
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return process;
        }
        catch (Win32Exception e)
        {
            EngineLog.Warning($"The address could not be opened: {Program} could not be started ({e.Message}).");
            return null;
        }
    }
}
