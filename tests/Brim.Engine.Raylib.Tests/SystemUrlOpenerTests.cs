/*
 * Checks that an address is handed to a separate program as a single argument, and that a program
 * which cannot start is only logged. xUnit makes a new instance for each test, so each has its own
 * temporary folder, created in the constructor and deleted in Dispose.
 */
using Brim.Testing;

namespace Brim.Engine.Raylib.Tests;

public sealed class SystemUrlOpenerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brim-opener-" + Guid.NewGuid().ToString("N"));

    public SystemUrlOpenerTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_that_no_shell_interprets()
    {
        if (!OperatingSystem.IsLinux()) return;
        var record = Path.Combine(_folder, "arguments.txt");
        var planted = Path.Combine(_folder, "planted");
        var opener = new SystemUrlOpener(WriteRecordingOpener(record));
        // The space would split the address in a shell, and the quotes, backticks and $( ) would
        // run touch, which creates the planted file.
        var url = $"https://example.com/a b?x=1&y=$(touch {planted})';touch {planted};'`touch {planted}`";

        using (var process = opener.Start(url))
        {
            Assert.NotNull(process);
            // The script writes its record while running, so the file is read only after it exits.
            process.WaitForExit();
        }

        Assert.Equal(["1", url], File.ReadAllLines(record));
        Assert.False(File.Exists(planted));
    }

    [Fact]
    public void An_opener_that_is_not_installed_is_a_warning_not_an_error()
    {
        using var log = new LogRecorder();
        var opener = new SystemUrlOpener(Path.Combine(_folder, "no-such-opener"));

        opener.Open("https://example.com/");

        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("could not be started", StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_opener_on_Linux_is_xdg_open()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal("xdg-open", SystemUrlOpener.ForThisSystem().Program);
    }

    /// <summary>A stand-in opener that writes how many arguments it got, then the first.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private string WriteRecordingOpener(string record)
    {
        var script = Path.Combine(_folder, "opener");
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        // A newly written file is not executable, and without this the script could not be
        // started.
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    public void Dispose()
    {
        // A folder that is still in use is left behind rather than failing the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
