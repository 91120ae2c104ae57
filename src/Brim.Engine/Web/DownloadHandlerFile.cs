namespace Brim.Engine;

/// <summary>
/// Sends a request's answer into a file instead of memory: the body is written as it arrives, reaches the disk
/// before the request counts as done, and the file is removed again when the request fails. The file must lie in
/// the data folder; it is created, or replaced, when the body starts.
/// </summary>
public sealed class DownloadHandlerFile
{
    public DownloadHandlerFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
    }

    public string Path { get; }
}
