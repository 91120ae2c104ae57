/*
 * Parses, builds and prints the addresses of objects in the story tree. The public constructor
 * splits text into components, while Of climbs from an object to the root and produces an absolute
 * path. ToString writes the same dotted form that the constructor reads.
 */
using System.Text;

namespace Brim.Ink;

/// <summary>A path through the story tree: names, indices and "^" for the parent, dot-separated; a leading dot makes it relative.</summary>
public sealed class InkPath
{
    private readonly Component[] _components;

    public InkPath(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        IsRelative = text.StartsWith('.');
        var body = IsRelative ? text[1..] : text;
        // Splitting an empty string would yield one empty component, so "" and "." are given none.
        // ".^.2" becomes relative with two components: the parent, then index 2.
        _components = body.Length == 0
            ? []
            : Array.ConvertAll(body.Split('.'), Component.Parse);
    }

    private InkPath(Component[] components)
    {
        _components = components;
    }

    public bool IsRelative { get; }
    public int Length => _components.Length;
    internal Component this[int index] => _components[index];
    internal Component Last => _components[^1];

    internal static InkPath Of(InkObject obj)
    {
        var components = new List<Component>();
        var child = obj;
        while (child.Parent is { } container)
        {
            // A name is preferred to a position, and the loop stops at the root, which adds no
            // component; the root's own path is therefore empty.
            components.Add(child is Container { Name: { } name }
                ? new Component(name)
                : new Component(child.IndexInParent));
            child = container;
        }
        // Components were gathered from the object upwards, but a path reads from the root down.
        components.Reverse();
        return new InkPath([.. components]);
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        if (IsRelative)
        {
            sb.Append('.');
        }
        for (var i = 0; i < _components.Length; i++)
        {
            if (i > 0)
            {
                sb.Append('.');
            }
            sb.Append(_components[i]);
        }
        return sb.ToString();
    }

    /// <summary>One step of a path: an index into content, a name, or the parent.</summary>
    internal readonly struct Component
    {
        /// <summary>
        /// Index and name exclude each other: an index component has a null name, a named one has
        /// index -1.
        /// </summary>
        public Component(int index)
        {
            Index = index;
            Name = null;
        }

        public Component(string name)
        {
            Index = -1;
            Name = name;
        }

        public int Index { get; }
        public string? Name { get; }
        public bool IsIndex => Index >= 0;
        public bool IsParent => Name == "^";

        /// <summary>
        /// NumberStyles.None accepts digits only, so "12" is an index while "-1", " 1" or a number
        /// too large for int becomes a name.
        /// </summary>
        public static Component Parse(string text) =>
            int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index)
                ? new Component(index)
                : new Component(text);

        public override string ToString() => IsIndex ? Index.ToString(System.Globalization.CultureInfo.InvariantCulture) : Name!;
    }
}
