using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine;

/// <summary>
/// What a canvas's latest build saw at each object of its tree, in tree order: where the object stood, what it was
/// drawn with, and which of the canvas's commands it and its subtree added. With these the canvas draws one
/// subtree again in place of its old commands, without walking the rest of the tree.
/// </summary>
internal sealed class CanvasNodes(Canvas owner)
{
    private CanvasNode[] _items = new CanvasNode[64];

    /// <summary>Objects the latest whole build visited.</summary>
    public int Count { get; private set; }

    /// <summary>Counts the whole builds: an object whose record is older is not drawn by this canvas.</summary>
    public int Build { get; private set; }

    /// <summary>Where the walk in progress writes its next record.</summary>
    public int Next { get; set; }

    public ref CanvasNode this[int index] => ref _items[index];

    public void BeginWholeBuild()
    {
        Build++;
        Next = 0;
    }

    public void EndWholeBuild()
    {
        // A tree that shrank must not keep its removed objects alive through the records past its end.
        if (Next < Count) Array.Clear(_items, Next, Count - Next);
        Count = Next;
    }

    /// <summary>True when the object's record belongs to this canvas's latest build.</summary>
    public bool Holds(RectTransform rect) => ReferenceEquals(rect.DrawnBy, owner) && rect.DrawnInBuild == Build;

    public int Begin(Transform node, int parent, in Matrix4x4 world, Rect rect, float alpha, int commandStart)
    {
        if (Next == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var index = Next++;
        _items[index] = new CanvasNode
        {
            Node = node,
            Parent = parent,
            World = world,
            Rect = rect,
            Alpha = alpha,
            CommandStart = commandStart,
        };
        if (node is RectTransform r)
        {
            r.DrawnBy = owner;
            r.DrawnAt = index;
            r.DrawnInBuild = Build;
        }
        return index;
    }

    public void End(int index, int commandEnd, ScreenRect? clip)
    {
        ref var item = ref _items[index];
        item.CommandEnd = commandEnd;
        item.SubtreeEnd = Next;
        item.Clip = clip;
    }

    /// <summary>After a subtree's commands changed in number: the records after it and those around it follow.</summary>
    public void Shift(int index, int delta)
    {
        var end = _items[index].SubtreeEnd;
        for (var i = end; i < Count; i++)
        {
            _items[i].CommandStart += delta;
            _items[i].CommandEnd += delta;
        }
        for (var p = _items[index].Parent; p >= 0; p = _items[p].Parent) _items[p].CommandEnd += delta;
    }
}

/// <summary>One object as a canvas build saw it.</summary>
internal struct CanvasNode
{
    public Transform Node;

    /// <summary>The parent's record, or -1 for the canvas's own object.</summary>
    public int Parent;

    public Matrix4x4 World;
    public Rect Rect;

    /// <summary>The canvas groups' alpha above the object.</summary>
    public float Alpha;

    /// <summary>The commands of the object and its subtree: from the start up to, not including, the end.</summary>
    public int CommandStart, CommandEnd;

    /// <summary>The record after the last one of the subtree.</summary>
    public int SubtreeEnd;

    /// <summary>The clip the object pushes for its subtree, when it clips.</summary>
    public ScreenRect? Clip;
}
