namespace Brim.Engine;

/// <summary>
/// Reports what a build had to leave out, each with the document and the path inside it ("Panel/Title/Button.label"),
/// so content can be fixed without guessing. A missing component kind is an error, since part of the tree is
/// gone; a field that cannot be set is a warning, since the component still works with its default.
/// </summary>
internal sealed class DocumentReport(string source)
{
    public void Error(string path, string problem) => EngineLog.Error($"{source}: {path}: {problem}");

    public void Warning(string path, string problem) => EngineLog.Warning($"{source}: {path}: {problem}");
}
