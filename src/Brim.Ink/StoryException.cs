namespace Brim.Ink;

/// <summary>A story that cannot be loaded, or an error while it runs; the message names the ink path where it happened.</summary>
public sealed class StoryException : Exception
{
    public StoryException(string message)
        : base(message)
    {
    }

    public StoryException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public StoryException()
    {
    }
}
