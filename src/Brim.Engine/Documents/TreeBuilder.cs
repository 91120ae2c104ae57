using System.Text.Json;

namespace Brim.Engine;

/// <summary>
/// Builds object trees from read documents. Every object and component is created first while creation callbacks
/// are held back; then the fields are set, with references pointing into the new trees; callbacks run once the
/// build scope closes (an inactive object's when it is first activated).
/// </summary>
internal sealed class TreeBuilder
{
    private readonly DocumentReport _report;
    private readonly Dictionary<int, EngineObject> _members = new();
    private readonly List<(object Target, JsonElement Fields, string Path)> _fields = new();

    private TreeBuilder(string source) => _report = new DocumentReport(source);

    /// <summary>Builds each root in the open scene, or under <paramref name="parent"/> keeping its local values.</summary>
    public static IReadOnlyList<SceneObject> Build(string source, IReadOnlyList<ObjectNode> roots, Transform? parent, IAssetResolver? assets)
    {
        var runtime = EngineRuntime.Current;
        // Checked before the deferral opens: a refused call from another thread must leave the deferral depth alone.
        runtime.AssertMainThread();
        var builder = new TreeBuilder(source);
        using (runtime.Lifecycle.DeferCreation())
        {
            var built = roots.Select(root => builder.Create(root, parent, root.Name)).ToArray();
            var reader = new FieldValueReader(builder._report, builder._members, assets);
            foreach (var (target, fields, path) in builder._fields) reader.ReadFields(target, fields, path);
            return built;
        }
    }

    private SceneObject Create(ObjectNode node, Transform? parent, string path)
    {
        var created = new SceneObject(node.Name, TransformKind(node.Transform, path));
        if (!node.Active) created.SetActive(false);
        var transform = created.Transform;
        if (parent is not null) transform.SetParent(parent, worldPositionStays: false);
        transform.DocumentPosition = node.Transform.Position;
        transform.LocalRotation = node.Transform.Rotation;
        transform.LocalScale = node.Transform.Scale;
        Remember(node.Id, created);
        Remember(node.Transform.Id, transform);
        if (node.Transform.Fields is { } transformFields) _fields.Add((transform, transformFields, $"{path}/{transform.GetType().Name}"));

        foreach (var component in node.Components) Add(created, component, path);
        foreach (var child in node.Children) Create(child, transform, $"{path}/{child.Name}");
        return created;
    }

    private Type TransformKind(TransformNode node, string path)
    {
        if (node.Type is null) return typeof(Transform);
        var kind = ComponentTypes.Find(node.Type);
        if (kind is not null && typeof(Transform).IsAssignableFrom(kind)) return kind;
        _report.Error(path, $"unknown transform kind '{node.Type}'; the object gets a plain transform");
        return typeof(Transform);
    }

    private void Add(SceneObject owner, ComponentNode node, string path)
    {
        var kind = ComponentTypes.Find(node.Type);
        if (kind is null)
        {
            _report.Error(path, $"unknown component type '{node.Type}'");
            return;
        }
        if (typeof(Transform).IsAssignableFrom(kind))
        {
            _report.Error(path, $"'{node.Type}' is a transform kind, which belongs in the object's transform entry");
            return;
        }
        var component = owner.AddComponent(kind);
        var componentPath = $"{path}/{kind.Name}";
        if (!node.Enabled)
        {
            if (component is Behaviour behaviour) behaviour.Enabled = false;
            else _report.Warning(componentPath, $"a {kind.Name} cannot be disabled; it stays as it is");
        }
        Remember(node.Id, component);
        if (node.Fields is { } fields) _fields.Add((component, fields, componentPath));
    }

    private void Remember(int? id, EngineObject member)
    {
        if (id is { } key) _members[key] = member;
    }
}
