using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Brim.Bundler.Tests;

/// <summary>
/// The serve command as scripts run it, in a process of its own: it names its address in its first line, serves,
/// and ends cleanly when it is sent SIGTERM (how the main job's script stops it when the game closes).
/// </summary>
public sealed partial class ServeProcessTests : BundlerTest
{
    [Fact]
    public async Task The_served_tree_answers_at_the_printed_address_until_SIGTERM_ends_the_process()
    {
        Build(Request(packaged: false, server: true));
        using var process = StartServe();
        try
        {
            var address = await AddressLine(process);
            using var http = new HttpClient();

            var versionFile = await http.GetByteArrayAsync($"{address}/ashgrove/Android/version.json");
            Signal(process, "TERM");
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await process.WaitForExitAsync(timeout.Token);

            Assert.Equal(File.ReadAllBytes(Path.Combine(ServerFolder, "ashgrove", "Android", "version.json")), versionFile);
            Assert.Equal(0, process.ExitCode);
            await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync($"{address}/ashgrove/Android/version.json"));
        }
        finally
        {
            // A server that outlived a failed test would hold its port for the rest of the run.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    private Process StartServe()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Brim.Bundler.dll"), "serve", "--folder", ServerFolder, "--port", "0" })
            start.ArgumentList.Add(argument);
        return Process.Start(start)!;
    }

    private static async Task<string> AddressLine(Process process)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var line = await process.StandardOutput.ReadLineAsync(timeout.Token) ?? "";
        var match = ServingLine().Match(line);
        Assert.True(match.Success, $"unexpected first line: {line}");
        return match.Groups["address"].Value;
    }

    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    [GeneratedRegex(@"^Serving .+ at (?<address>http://127\.0\.0\.1:\d+)$")]
    private static partial Regex ServingLine();
}
