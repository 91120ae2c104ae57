namespace Brim.Engine;

/// <summary>A value in a document that does not fit what it is read into, with the document path where it sits.</summary>
internal sealed class DocumentValueException(string path, string problem) : Exception($"{path}: {problem}")
{
    public string Path { get; } = path;

    public string Problem { get; } = problem;
}
