using System.Text;

namespace Brim.Ink;

/// <summary>
/// Text that the story builds instead of printing: a string expression (choice text, "{a} and {b}" values) and
/// the tags inside choice text. Both collect what was output since their start marker and take it back off the output.
/// </summary>
internal static class TextCapture
{
    /// <summary>Ends a string expression: the text output since its start becomes one string on the evaluation stack; tags in the older form stay in the output.</summary>
    public static void EndString(StoryState state)
    {
        var output = state.OutputStream;
        var consumed = 0;
        var parts = new List<StringValue>();
        var retained = new List<InkObject>();
        for (var i = output.Count - 1; i >= 0; i--)
        {
            var obj = output[i];
            consumed++;
            if (obj is ControlCommand { Type: CommandType.BeginString })
            {
                break;
            }
            if (obj is Tag)
            {
                retained.Add(obj);
            }
            if (obj is StringValue text)
            {
                parts.Add(text);
            }
        }
        state.PopFromOutputStream(consumed);
        for (var i = retained.Count - 1; i >= 0; i--)
        {
            state.PushToOutputStream(retained[i]);
        }
        var sb = new StringBuilder();
        for (var i = parts.Count - 1; i >= 0; i--)
        {
            sb.Append(parts[i].Value);
        }
        state.InExpressionEvaluation = true;
        state.PushEvaluationStack(new StringValue(sb.ToString()));
    }

    /// <summary>Ends a tag: in choice text its text becomes a tag of the choice, elsewhere the marker goes to the output.</summary>
    public static void EndTag(StoryState state, ControlCommand command, StringBuilder tagText, StringBuilder work)
    {
        if (!state.InStringEvaluation)
        {
            state.PushToOutputStream(command);
            return;
        }
        var output = state.OutputStream;
        var consumed = 0;
        var parts = new List<StringValue>();
        for (var i = output.Count - 1; i >= 0; i--)
        {
            var obj = output[i];
            consumed++;
            if (obj is ControlCommand inner)
            {
                if (inner.Type != CommandType.BeginTag)
                {
                    throw new StoryException("Unexpected control command while extracting a tag from a choice");
                }
                break;
            }
            if (obj is StringValue text)
            {
                parts.Add(text);
            }
        }
        state.PopFromOutputStream(consumed);
        tagText.Clear();
        for (var i = parts.Count - 1; i >= 0; i--)
        {
            tagText.Append(parts[i].Value);
        }
        state.PushEvaluationStack(new Tag(OutputSplitter.CleanWhitespace(tagText, work)));
    }
}
