using Brim.InkPlay;

namespace Brim.Ink.Tests;

/// <summary>
/// Every recorded run of the fixture stories, played by InkPlay in-process, must print what the JavaScript port of ink
/// printed for the same compiled story and arguments, line for line.
/// </summary>
public sealed class FixtureTranscriptTests
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures");

    public static TheoryData<string> Runs()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Fixtures, "transcripts"), "*.txt").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Transcript_matches_the_reference_line_for_line(string run) =>
        AssertTranscript(run, run[..run.LastIndexOf('.')] + ".json");

    /// <summary>The same story in the older form of the format (version 19, tags as single objects) plays the same.</summary>
    [Fact]
    public void Older_format_version_plays_as_the_current_one() =>
        AssertTranscript("legacy.1", "legacy.v19.json");

    private static void AssertTranscript(string run, string storyFile)
    {
        var expected = File.ReadAllLines(Path.Combine(Fixtures, "transcripts", run + ".txt"));
        var args = expected[0]["args:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var story = Path.Combine(Fixtures, "compiled", storyFile);

        var output = new StringWriter();
        var error = new StringWriter();
        InkPlayCommand.Run([story, .. args], output, error);

        Assert.Equal("", error.ToString());
        var actual = output.ToString().Split('\n');
        var lines = actual[..^1];
        for (var i = 0; i < Math.Min(lines.Length, expected.Length - 1); i++)
        {
            Assert.True(expected[i + 1] == lines[i], $"line {i + 1} differs:\n  expected: {expected[i + 1]}\n  actual:   {lines[i]}");
        }
        Assert.Equal(expected.Length - 1, lines.Length);
    }
}
