using System.Text;

namespace Brim.Ink;

/// <summary>The white-space rules of story output: line breaks split off the ends of text, and runs of spaces folded.</summary>
internal static class OutputSplitter
{
    /// <summary>Splits leading and trailing line breaks (with the spaces around them) off a text; null when it has none.</summary>
    public static List<StringValue>? SplitHeadTailWhitespace(StringValue single)
    {
        var str = single.Value;
        int headFirst = -1, headLast = -1;
        for (var i = 0; i < str.Length; i++)
        {
            var c = str[i];
            if (c == '\n')
            {
                if (headFirst == -1)
                {
                    headFirst = i;
                }
                headLast = i;
            }
            else if (c != ' ' && c != '\t')
            {
                break;
            }
        }
        int tailLast = -1, tailFirst = -1;
        for (var i = str.Length - 1; i >= 0; i--)
        {
            var c = str[i];
            if (c == '\n')
            {
                if (tailLast == -1)
                {
                    tailLast = i;
                }
                tailFirst = i;
            }
            else if (c != ' ' && c != '\t')
            {
                break;
            }
        }
        if (headFirst == -1 && tailLast == -1)
        {
            return null;
        }
        var pieces = new List<StringValue>();
        var innerStart = 0;
        var innerEnd = str.Length;
        if (headFirst != -1)
        {
            if (headFirst > 0)
            {
                pieces.Add(new StringValue(str[..headFirst]));
            }
            pieces.Add(new StringValue("\n"));
            innerStart = headLast + 1;
        }
        if (tailLast != -1)
        {
            innerEnd = tailFirst;
        }
        if (innerEnd > innerStart)
        {
            pieces.Add(new StringValue(str[innerStart..innerEnd]));
        }
        if (tailLast != -1 && tailFirst > headLast)
        {
            pieces.Add(new StringValue("\n"));
            if (tailLast < str.Length - 1)
            {
                pieces.Add(new StringValue(str[(tailLast + 1)..]));
            }
        }
        return pieces;
    }

    /// <summary>Folds runs of spaces and tabs into one space, and drops them at the start and end of lines; <paramref name="sb"/> is a reusable work buffer.</summary>
    public static string CleanWhitespace(StringBuilder str, StringBuilder sb)
    {
        sb.Clear();
        var whitespaceStart = -1;
        var startOfLine = 0;
        for (var i = 0; i < str.Length; i++)
        {
            var c = str[i];
            var inline = c == ' ' || c == '\t';
            if (inline && whitespaceStart == -1)
            {
                whitespaceStart = i;
            }
            if (!inline)
            {
                if (c != '\n' && whitespaceStart > 0 && whitespaceStart != startOfLine)
                {
                    sb.Append(' ');
                }
                whitespaceStart = -1;
            }
            if (c == '\n')
            {
                startOfLine = i + 1;
            }
            if (!inline)
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
