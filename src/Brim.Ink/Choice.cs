/*
 * Pairs the text and tags a host can read with the internal target and thread; only Index can be
 * set after construction.
 */
namespace Brim.Ink;

/// <summary>A choice the story offers now.</summary>
public sealed class Choice
{
    internal Choice(string text, Container target, bool isInvisibleDefault, IReadOnlyList<string> tags, CallStack.Thread thread)
    {
        Text = text;
        Target = target;
        IsInvisibleDefault = isInvisibleDefault;
        Tags = tags;
        // Stored by reference, so later changes to that thread's frames show here too.
        ThreadAtGeneration = thread;
    }

    public string Text { get; }

    /// <summary>The choice's place in <see cref="Story.CurrentChoices"/>.</summary>
    public int Index { get; internal set; }

    public IReadOnlyList<string> Tags { get; }

    internal Container Target { get; }
    internal bool IsInvisibleDefault { get; }
    internal CallStack.Thread ThreadAtGeneration { get; }
}
