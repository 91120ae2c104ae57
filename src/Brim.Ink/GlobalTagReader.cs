/*
 * Collects a story's opening tags by scanning its content tree without running it. The scan goes
 * down to the innermost leading container, then reads that container's objects in order until one
 * is neither a tag, nor tag text, nor a control command.
 */
namespace Brim.Ink;

/// <summary>Reads the tags that stand at the very top of a story, before any of its content.</summary>
internal static class GlobalTagReader
{
    public static List<string> TagsAtStartOf(Container container)
    {
        // Only the first child is followed, so an empty leading container ends the descent and
        // gives an empty result.
        while (container.Content.Count > 0 && container.Content[0] is Container first)
        {
            container = first;
        }
        var tags = new List<string>();
        var inTag = false;
        foreach (var obj in container.Content)
        {
            if (obj is ControlCommand command)
            {
                if (command.Type == CommandType.BeginTag)
                {
                    inTag = true;
                }
                else if (command.Type == CommandType.EndTag)
                {
                    inTag = false;
                }
            }
            else if (inTag)
            {
                if (obj is not StringValue text)
                {
                    throw new StoryException($"Tag contained non-text content. Only plain text is allowed when using globalTags. (ink path: {obj.Path})");
                }
                // Each text object becomes its own entry, so two texts between one BeginTag and
                // its EndTag give two tags.
                tags.Add(text.Value);
            }
            else if (obj is Tag tag)
            {
                tags.Add(tag.Text);
            }
            else
            {
                break;
            }
        }
        return tags;
    }
}
