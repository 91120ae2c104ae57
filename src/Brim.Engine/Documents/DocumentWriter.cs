using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brim.Engine;

/// <summary>
/// Writes object trees as documents: one root for a template, several for a scene. Tools author templates with
/// it, and tests prove the format with it. The output is indented with '\n' line ends and leaves non-ASCII text
/// as it is, so documents in the content folder read and diff well; bundles compress the whitespace away.
/// </summary>
public static class DocumentWriter
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        NewLine = "\n",
        MaxDepth = DocumentReader.MaxDepth,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Writes a template document of one tree. Assets are written by the path <paramref name="assetPathOf"/> gives
    /// (by default the asset's name, which is its asset path for assets loaded from bundles). A reference to an
    /// object or component outside the tree cannot be written, and raises.
    /// </summary>
    public static string Write(SceneObject root, Func<EngineObject, string>? assetPathOf = null) => Write([root], assetPathOf);

    /// <summary>Writes a scene document of several trees; references may cross between them.</summary>
    public static string Write(IReadOnlyList<SceneObject> roots, Func<EngineObject, string>? assetPathOf = null)
    {
        ArgumentNullException.ThrowIfNull(roots);
        CheckRoots(roots);
        var pathOf = assetPathOf ?? (asset => asset.Name);
        var members = new List<EngineObject>();
        foreach (var root in roots) Collect(root, members);
        var inTrees = members.ToHashSet(ReferenceEqualityComparer.Instance);

        // A first pass into nowhere learns which members are referred to, so that only those carry ids, numbered
        // in tree order: unreferenced objects stay uncluttered and ids do not shift when unrelated objects change.
        var referenced = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        Emit(Stream.Null, roots, pathOf, new Dictionary<EngineObject, int>(), (target, path) =>
        {
            if (!inTrees.Contains(target))
                throw new InvalidOperationException($"{path}: refers to '{target.Name}', which is outside the trees being written; a document refers only to its own members and to assets.");
            referenced.Add(target);
            return 0;
        });

        var ids = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        foreach (var member in members.Where(referenced.Contains)) ids[member] = ids.Count + 1;
        using var output = new MemoryStream();
        Emit(output, roots, pathOf, ids, (target, _) => ids[target]);
        return Encoding.UTF8.GetString(output.ToArray());
    }

    private static void CheckRoots(IReadOnlyList<SceneObject> roots)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (!EngineObject.IsAlive(roots[i])) throw new ArgumentException("A destroyed object cannot be written.", nameof(roots));
            for (var j = 0; j < roots.Count; j++)
            {
                if (i != j && roots[i].Transform.IsChildOf(roots[j].Transform))
                    throw new ArgumentException($"'{roots[i].Name}' is inside '{roots[j].Name}', which is written already.", nameof(roots));
            }
        }
    }

    /// <summary>Tree members in the order they are written: each object, its transform, its components, then its children.</summary>
    private static void Collect(SceneObject o, List<EngineObject> members)
    {
        members.Add(o);
        members.AddRange(LiveComponents(o));
        foreach (var child in LiveChildren(o)) Collect(child, members);
    }

    private static IEnumerable<Component> LiveComponents(SceneObject o) => o.Components.Where(c => !c.IsDestroyed);

    private static IEnumerable<SceneObject> LiveChildren(SceneObject o) =>
        o.Transform.ChildList.Select(t => t.SceneObject).Where(c => !c.IsDestroyed);

    private static void Emit(Stream output, IReadOnlyList<SceneObject> roots, Func<EngineObject, string> assetPathOf,
        IReadOnlyDictionary<EngineObject, int> ids, Func<EngineObject, string, int> idOf)
    {
        using var json = new Utf8JsonWriter(output, Options);
        new Pass(json, new FieldValueWriter(json, idOf, assetPathOf), ids).Document(roots);
    }

    private sealed class Pass(Utf8JsonWriter json, FieldValueWriter values, IReadOnlyDictionary<EngineObject, int> ids)
    {
        public void Document(IReadOnlyList<SceneObject> roots)
        {
            json.WriteStartObject();
            json.WriteNumber(DocumentKeys.Format, DocumentKeys.CurrentFormat);
            json.WriteStartArray(DocumentKeys.Roots);
            foreach (var root in roots) ObjectEntry(root, root.Name);
            json.WriteEndArray();
            json.WriteEndObject();
        }

        private void ObjectEntry(SceneObject o, string path)
        {
            json.WriteStartObject();
            Id(o);
            json.WriteString(DocumentKeys.Name, o.Name);
            if (!o.ActiveSelf) json.WriteBoolean(DocumentKeys.Active, false);
            TransformEntry(o.Transform, path);
            var components = LiveComponents(o).Where(c => c is not Transform).ToArray();
            if (components.Length > 0)
            {
                json.WriteStartArray(DocumentKeys.Components);
                foreach (var component in components) ComponentEntry(component, path);
                json.WriteEndArray();
            }
            var children = LiveChildren(o).ToArray();
            if (children.Length > 0)
            {
                json.WriteStartArray(DocumentKeys.Children);
                foreach (var child in children) ObjectEntry(child, $"{path}/{child.Name}");
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }

        /// <summary>The plain transform with identity values, unreferenced, is the default and is left out.</summary>
        private void TransformEntry(Transform t, string path)
        {
            var kind = t.GetType();
            var plain = kind == typeof(Transform);
            var hasFields = FieldValueWriter.HasFields(kind);
            if (plain && !ids.ContainsKey(t) && !hasFields && t.LocalPosition == Vector3.Zero
                && t.LocalRotation == Quaternion.Identity && t.LocalScale == Vector3.One)
                return;

            json.WriteStartObject(DocumentKeys.Transform);
            Id(t);
            if (!plain) json.WriteString(DocumentKeys.Type, ComponentTypes.NameOf(kind));
            Tuple(DocumentKeys.Position, t.DocumentPosition, Vector3.Zero);
            Tuple(DocumentKeys.Rotation, t.LocalRotation, Quaternion.Identity);
            Tuple(DocumentKeys.Scale, t.LocalScale, Vector3.One);
            if (hasFields)
            {
                json.WritePropertyName(DocumentKeys.Fields);
                values.WriteFields(t, kind, $"{path}/{kind.Name}");
            }
            json.WriteEndObject();
        }

        private void ComponentEntry(Component c, string path)
        {
            var kind = c.GetType();
            json.WriteStartObject();
            Id(c);
            json.WriteString(DocumentKeys.Type, ComponentTypes.NameOf(kind));
            if (c is Behaviour { Enabled: false }) json.WriteBoolean(DocumentKeys.Enabled, false);
            if (FieldValueWriter.HasFields(kind))
            {
                json.WritePropertyName(DocumentKeys.Fields);
                values.WriteFields(c, kind, $"{path}/{kind.Name}");
            }
            json.WriteEndObject();
        }

        private void Id(EngineObject member)
        {
            if (ids.TryGetValue(member, out var id)) json.WriteNumber(DocumentKeys.Id, id);
        }

        private void Tuple<T>(string key, T value, T absent) where T : struct, IEquatable<T>
        {
            if (value.Equals(absent)) return;
            json.WritePropertyName(key);
            NumberTuples.Write(json, value);
        }
    }
}
