namespace Brim.SaveFiles;

/// <summary>
/// A save file that exists but cannot be opened: it was written under another password, it is damaged or cut
/// short, or its content is not a key/value document.
/// </summary>
public sealed class SaveFileUnreadableException : IOException
{
    public SaveFileUnreadableException(string path, string reason, Exception? inner = null)
        : base($"The save file '{path}' cannot be read: {reason}", inner)
    {
        FilePath = path;
    }

    public string FilePath { get; }
}
