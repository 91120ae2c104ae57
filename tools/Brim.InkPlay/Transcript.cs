/*
 * Runs a story without user input and collects the transcript in one list, which Play creates and
 * returns. The test functions write to that same list from inside the story's calls, so a "~" line
 * from a call made during Continue stands before the text which that Continue returns. Seed and
 * bindings are set before any content is read. Text, Args and Quote turn values into
 * culture-independent text, so the same run reads the same on every machine.
 */
using System.Globalization;
using System.Text;
using Brim.Ink;

namespace Brim.InkPlay;

/// <summary>
/// Plays a story through a list of choices and writes what happens, one line per event: global tags, each line of
/// text with its tags, the choices on offer, the choice taken, external calls, the end, or an error.
/// </summary>
public static class Transcript
{
    public static List<string> Play(string json, PlayOptions options)
    {
        var lines = new List<string>();
        try
        {
            // Fallbacks are allowed in every mode, since None leaves f1, f2 and f3 unbound.
            var story = new Story(json) { AllowExternalFunctionFallbacks = true };
            // Null leaves the story's own seed alone; 0 counts as a given seed.
            if (options.Seed is { } seed)
            {
                story.StorySeed = seed;
            }
            if (options.Externals != ExternalsMode.None)
            {
                BindTestFunctions(story, lines, safe: options.Externals == ExternalsMode.Bound);
            }
            foreach (var tag in story.GlobalTags)
            {
                lines.Add("## " + tag);
            }
            // Position in options.Choices, moved on by one per choice point. Choices left over
            // when the story ends are ignored.
            var next = 0;
            while (true)
            {
                while (story.CanContinue)
                {
                    var text = story.Continue();
                    // Drops one closing newline, as each entry is a line already: "Hi\n" becomes
                    // "Hi", and an empty line stays as an empty entry.
                    lines.Add(text.EndsWith('\n') ? text[..^1] : text);
                    foreach (var tag in story.CurrentTags)
                    {
                        lines.Add("# " + tag);
                    }
                }
                var choices = story.CurrentChoices;
                if (choices.Count == 0)
                {
                    lines.Add("-- end");
                    break;
                }
                foreach (var choice in choices)
                {
                    lines.Add($"[{choice.Index}] {choice.Text}");
                    foreach (var tag in choice.Tags)
                    {
                        lines.Add("    # " + tag);
                    }
                }
                // Tested after the offer is listed, so a run that is out of choices still shows
                // what could be picked. "-- stop" means input ran out, "-- end" that nothing was
                // on offer.
                if (next >= options.Choices.Count)
                {
                    lines.Add("-- stop");
                    break;
                }
                var index = options.Choices[next++];
                // Checked here so that a bad index ends the play with a line of its own: with two
                // choices, 0 and 1 pass, and 2 or -1 stops.
                if (index < 0 || index >= choices.Count)
                {
                    lines.Add($"!! choice index out of range: {index}");
                    break;
                }
                lines.Add($"> {index}");
                story.ChooseChoiceIndex(index);
            }
        }
        catch (StoryException e)
        {
            // The lines gathered before the error are kept and returned; other exception types
            // pass to the caller.
            lines.Add("!! " + e.Message);
        }
        return lines;
    }

    /// <summary>
    /// The safe flag reaches only f1 and f2; f3 is bound as unsafe in both modes.
    /// </summary>
    private static void BindTestFunctions(Story story, List<string> lines, bool safe)
    {
        story.BindExternalFunction("f1", args =>
        {
            var result = Text(args[0]).ToUpperInvariant();
            lines.Add($"~ f1({Args(args)}) -> {Quote(result)}");
            return result;
        }, lookaheadSafe: safe);
        story.BindExternalFunction("f2", args =>
        {
            var result = Add(args[0], args[1]);
            lines.Add($"~ f2({Args(args)}) -> {Quote(result)}");
            return result;
        }, lookaheadSafe: safe);
        story.BindExternalFunction("f3", args =>
        {
            // Logged without "->", as f3 gives back no value.
            lines.Add($"~ f3({Args(args)})");
            return null;
        }, lookaheadSafe: false);
    }

    /// <summary>a + b as a script would take it: numbers add, anything else joins as text.</summary>
    private static object Add(object a, object b) => (a, b) switch
    {
        (int x, int y) => x + y,
        (int or float, int or float) => Convert.ToSingle(a, CultureInfo.InvariantCulture) + Convert.ToSingle(b, CultureInfo.InvariantCulture),
        _ => Text(a) + Text(b),
    };

    /// <summary>
    /// Floats keep a '.' in any culture, and booleans come out in lower case, where .NET would give
    /// "True".
    /// </summary>
    private static string Text(object value) => value switch
    {
        float f => f.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => value.ToString() ?? "",
    };

    private static string Args(object[] args) => string.Join(", ", args.Select(Quote));

    /// <summary>A value as the transcript shows it: text quoted and escaped as JSON writes it; numbers, lists and divert targets bare.</summary>
    private static string Quote(object value)
    {
        if (value is not string s)
        {
            return Text(value);
        }
        var sb = new StringBuilder("\"");
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20)
                    {
                        sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
