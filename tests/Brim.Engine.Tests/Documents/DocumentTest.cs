namespace Brim.Engine.Tests;

/// <summary>A running engine with the documents' test component kinds listed and a dictionary of assets.</summary>
public abstract class DocumentTest : EngineTest, IDisposable
{
    protected const string TemplatePath = "Tests/Template.json";

    // Tests swap the process-wide default resolver; each gets the standing one back.
    private readonly IAssetResolver? _resolverBefore = DocumentAssets.Resolver;

    protected DocumentTest()
    {
        // The registry is process-wide; listing again is harmless. The test assembly is never scanned, so that
        // Unlisted stays unlisted.
        foreach (var kind in new[] { typeof(Gauge), typeof(WidgetBridge), typeof(Linker), typeof(Witness), typeof(Probe), typeof(Badge) })
            ComponentTypes.Register(kind);
    }

    protected DictionaryAssets Assets { get; } = new();

    protected SceneObject Build(string json) => ObjectTemplate.FromJson(TemplatePath, json).Instantiate(null, Assets);

    /// <summary>The warnings and errors logged, as their messages.</summary>
    protected string[] Problems => Logged.Where(e => e.Type is LogType.Warning or LogType.Error).Select(e => e.Message).ToArray();

    protected static SceneObject[] Children(SceneObject o) =>
        Enumerable.Range(0, o.Transform.ChildCount).Select(i => o.Transform.GetChild(i).SceneObject).ToArray();

    protected static SceneObject Child(SceneObject o, string path) =>
        o.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"'{o.Name}' has no '{path}'.");

    // Re-implemented so the default resolver a test swapped is put back before the engine goes.
    void IDisposable.Dispose()
    {
        DocumentAssets.Resolver = _resolverBefore;
        Dispose();
        GC.SuppressFinalize(this);
    }
}
