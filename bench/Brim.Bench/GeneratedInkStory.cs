using System.Text;

namespace Brim.Bench;

/// <summary>
/// A long story without choices, made of knots of mixed content (plain and interpolated text, a function call,
/// conditionals, sequences, shuffles, glue, variable updates), compiled once by inkjs and kept in the temp folder.
/// </summary>
public static class GeneratedInkStory
{
    /// <summary>The lines each knot prints: its greeting, the conditional and sequences, the glued line, the visit line and its last line.</summary>
    public const int LinesPerKnot = 5;

    /// <summary>The compiled JSON text of a story of <paramref name="knots"/> knots, also loaded into <paramref name="inkjs"/>.</summary>
    public static string LoadInto(InkjsProcess inkjs, int knots)
    {
        var path = CompiledPath(knots, inkjs);
        inkjs.Send($"load {path}");
        return File.ReadAllText(path);
    }

    private static string CompiledPath(int knots, InkjsProcess inkjs)
    {
        var folder = Path.Combine(Path.GetTempPath(), "brim-bench-ink");
        Directory.CreateDirectory(folder);
        var json = Path.Combine(folder, $"story-{knots}.json");
        if (File.Exists(json)) return json;
        var source = Path.Combine(folder, $"story-{knots}.ink");
        File.WriteAllText(source, Source(knots));
        var partial = json + ".part";
        inkjs.Send($"compile {source} {partial}");
        File.Move(partial, json, overwrite: true);
        return json;
    }

    private static string Source(int knots)
    {
        var sb = new StringBuilder();
        sb.AppendLine("VAR count = 0");
        sb.AppendLine("VAR name = \"traveller\"");
        sb.AppendLine("-> k0");
        for (var i = 0; i < knots; i++)
        {
            sb.AppendLine($"=== k{i} ===");
            sb.AppendLine($"~ temp t = {i}");
            sb.AppendLine($"Knot {i} greets the {{name}} with {{t}} and {{count}}.");
            sb.AppendLine("{count % 2 == 0: An even count.|An odd count.} {&one|two|three} and {~red|green|blue}.");
            sb.AppendLine("~ count = count + 1");
            sb.AppendLine("Twice the count is {twice(count)}, then glue <>");
            sb.AppendLine("joins this text.");
            sb.AppendLine($"{{k{i} > 1: Seen before.|First visit to knot {i}.}}");
            sb.AppendLine("The knot ends here, with a little more text to read.");
            sb.AppendLine(i + 1 < knots ? $"-> k{i + 1}" : "-> END");
        }
        sb.AppendLine("=== function twice(x) ===");
        sb.AppendLine("~ return x * 2");
        return sb.ToString();
    }
}
