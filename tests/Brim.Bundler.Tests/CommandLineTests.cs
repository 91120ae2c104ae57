/*
 * Calls the bundler's command inside the test process, with string writers in place of the
 * console, and judges it by exit code, output and error text. Arguments gives a command line that
 * works; the tests add to it or spoil one option, and Run passes it on.
 */
namespace Brim.Bundler.Tests;

public sealed class CommandLineTests : BundlerTest
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_good_build_exits_zero_and_reports_unless_quiet(bool interactive, bool quiet)
    {
        var (code, output, error) = Run(interactive, [.. Arguments(), .. quiet ? new[] { "--quiet" } : []]);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        // The report must appear exactly when --quiet is absent, whether or not the run is
        // interactive.
        Assert.Equal(!quiet, output.Contains("Built version 1.2.3 for Android"));
        Assert.True(File.Exists(Path.Combine(PackagedBundles, "version.json")));
    }

    [Theory]
    [InlineData("--build-file", "missing.json", "missing.json: the build file does not exist")]
    [InlineData("--platform", "Windows", "Windows")]
    [InlineData("--content", null, "--content")]
    public void A_bad_command_line_exits_non_zero_and_says_why(string option, string? value, string expected)
    {
        var arguments = Arguments().ToList();
        var at = arguments.IndexOf(option);
        // A null value drops the option together with its value. Any other value becomes a path
        // under Root, so "Windows" turns into a longer text that still contains the expected word.
        if (at < 0) arguments.AddRange([option, value!]);
        else if (value is null) arguments.RemoveRange(at, 2);
        else arguments[at + 1] = Path.Combine(Root, value);

        var (code, _, error) = Run(interactive: false, [.. arguments]);

        Assert.NotEqual(0, code);
        Assert.Contains(expected, error);
    }

    private string[] Arguments() =>
        ["--content", Sample.ContentFolder, "--build-file", Sample.BuildFile, "--packaged", PackagedFolder, "--platform", "Android"];

    private static (int Code, string Output, string Error) Run(bool interactive, string[] arguments)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = BundlerCommand.Run(arguments, output, error, interactive);
        return (code, output.ToString(), error.ToString());
    }
}
