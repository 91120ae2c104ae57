using System.Diagnostics;
using Brim.Testing;

namespace Brim.Player.Tests;

/// <summary>
/// The set-up that the test and play commands run first, on a machine whose package database is a stand-in: it says
/// which packages are installed, and there is no apt-get to install the rest with.
/// </summary>
public sealed class SetupScriptTests : IDisposable
{
    private const string WindowPackages = "libgl1 libgl1-mesa-dri libx11-6 libx11-xcb1 libxext6 libxrender1 libxrandr2 libxi6 libxcursor1 libxinerama1";

    private readonly string _bin = Directory.CreateTempSubdirectory("brim-setup-").FullName;

    [Theory]
    [InlineData("tests", "", 0, "")]
    [InlineData("tests", "flatbuffers-compiler", 1, "  sudo apt-get install -y --no-install-recommends flatbuffers-compiler")]
    [InlineData("tests", "xvfb libgl1", 1, "  sudo apt-get install -y --no-install-recommends libgl1 xvfb")]
    [InlineData("window", "flatbuffers-compiler xvfb", 0, "")]
    [InlineData("window", "libxi6", 1, "  sudo apt-get install -y --no-install-recommends libxi6")]
    [InlineData("window", WindowPackages, 1, "  sudo apt-get install -y --no-install-recommends " + WindowPackages)]
    public async Task Missing_packages_are_named_with_the_one_command_that_installs_them(string what, string missing, int exitCode, string lastLine)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The stand-in of dpkg-query answers "installed" for every package except the missing ones.
        var stub = Path.Combine(_bin, "dpkg-query");
        File.WriteAllText(stub, $$"""
            #!/bin/sh
            for last; do :; done
            for package in {{missing}}; do [ "$package" = "$last" ] && exit 1; done
            echo "install ok installed"
            """);
        File.SetUnixFileMode(stub, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.CreateSymbolicLink(Path.Combine(_bin, "grep"), "/usr/bin/grep");

        var (code, error) = await RunAsync(what);

        Assert.Equal(exitCode, code);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (exitCode == 0) Assert.Empty(lines);
        else Assert.Equal([$"Missing packages: {string.Join(' ', missing.Split(' ').OrderBy(Position))}. Install them with:", lastLine], lines);
    }

    [Fact]
    public async Task An_unknown_set_is_a_usage_error()
    {
        var (code, error) = await RunAsync("everything");
        Assert.Equal((2, "usage: bash scripts/setup.sh window|tests\n"), (code, error));
    }

    // The order of the script's own list, in which it names what is missing.
    private static int Position(string package) =>
        Array.IndexOf((WindowPackages + " libxtst6 xvfb xauth flatbuffers-compiler").Split(' '), package);

    private async Task<(int ExitCode, string Error)> RunAsync(string what)
    {
        var start = new ProcessStartInfo("/bin/bash") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(RepositoryFolder.Path, "scripts", "setup.sh"));
        start.ArgumentList.Add(what);
        start.Environment["PATH"] = _bin;
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await error);
    }

    public void Dispose() => Directory.Delete(_bin, recursive: true);
}
