/*
 * Calls InkPlay's Run in-process with string writers in place of the console and checks the exit
 * code and both streams. Stories are small JSON texts written to a temporary folder that belongs
 * to one test.
 */
using Brim.InkPlay;

namespace Brim.Ink.Tests;

/// <summary>InkPlay's command line around the transcript: unreadable files, stories that fail, and the exit codes.</summary>
public sealed class InkPlayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so tests don't share this folder and
    /// Dispose can delete it whole.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("inkplay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = InkPlayCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Missing_story_file_is_an_error_on_standard_error()
    {
        var (code, output, error) = Run(Path.Combine(_folder, "missing.json"));

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.StartsWith("InkPlay: error: ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Story_that_fails_to_load_prints_the_error_line_and_exits_with_2()
    {
        var story = Path.Combine(_folder, "newer.json");
        File.WriteAllText(story, """{"inkVersion":22,"root":[null]}""");

        // The trailing 0 is a valid choice, so the exit code comes from the story alone. The
        // message is expected on output, as part of the transcript, not on the error stream.
        var (code, output, _) = Run(story, "0");

        Assert.Equal(2, code);
        Assert.StartsWith("!! The story was compiled for ink version 22", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_choice_that_is_not_a_number_is_a_usage_error()
    {
        var story = Path.Combine(_folder, "story.json");
        // This story would print "Hi." if it were played. Its absence from the output shows that
        // the arguments are checked before the first line.
        File.WriteAllText(story, """{"inkVersion":21,"root":[["^Hi.","\n","end",null],"done",null]}""");

        var (code, output, error) = Run(story, "first");

        Assert.NotEqual(0, code);
        Assert.DoesNotContain("Hi.", output, StringComparison.Ordinal);
        Assert.Contains("first", error, StringComparison.Ordinal);
    }
}
