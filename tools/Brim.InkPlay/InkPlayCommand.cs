/*
 * Parses the command line, reads the story file, has Transcript play it and prints the lines it
 * returns. The transcript is complete before its first line is printed. The exit code is 1 when
 * the file can't be read, 2 when the transcript ends in an error line and 0 otherwise.
 */
using System.CommandLine;

namespace Brim.InkPlay;

/// <summary>The command line: <c>InkPlay STORY.json [CHOICE …] [--ext] [--ext-unsafe] [--seed N]</c>.</summary>
public static class InkPlayCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var story = new Argument<FileInfo>("STORY") { Description = "The compiled ink story (JSON)." };
        var choices = new Argument<int[]>("CHOICE") { Description = "The choices to take, in order, as 0-based indices.", Arity = ArgumentArity.ZeroOrMore };
        var ext = new Option<bool>("--ext") { Description = "Bind the test functions f1(a) and f2(a, b) (look-ahead safe) and f3(a, b) (not)." };
        var extUnsafe = new Option<bool>("--ext-unsafe") { Description = "Bind the three test functions, none of them look-ahead safe." };
        var seed = new Option<int?>("--seed") { Description = "The story's random seed." };
        var root = new RootCommand("Plays a compiled ink story through the given choices and prints the transcript.") { story, choices, ext, extUnsafe, seed };

        root.SetAction(result =>
        {
            var file = result.GetRequiredValue(story);
            string json;
            try
            {
                json = File.ReadAllText(file.FullName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"InkPlay: error: {e.Message}");
                return 1;
            }
            // With both flags given, --ext-unsafe wins.
            var mode = result.GetValue(extUnsafe) ? ExternalsMode.AllUnsafe
                : result.GetValue(ext) ? ExternalsMode.Bound
                : ExternalsMode.None;
            var options = new PlayOptions(result.GetValue(choices) ?? [], mode, result.GetValue(seed));
            var lines = Transcript.Play(json, options);
            foreach (var line in lines)
            {
                output.WriteLine(line);
            }
            // Transcript.Play ends its list with "-- end", "-- stop" or a "!! " line, so story
            // text that happens to start with "!! " is never last and can't cause exit code 2.
            return lines.Count > 0 && lines[^1].StartsWith("!! ", StringComparison.Ordinal) ? 2 : 0;
        });
        // Passing both writers sends the parser's own help and usage errors there too, not
        // straight to the console.
        return root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
    }
}
