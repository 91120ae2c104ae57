/*
 * Builds a UI tree from a seeded random source, then alters it one step at a time. The constructor
 * makes the root and Fill recurses below it, handing out groups through AddGroup and Decorate and
 * leaves through AddLeaf. NewObject enters each object in the node list from which Change later
 * picks its target. All choices draw from one generator, so two trees with the same seed stay
 * alike only while both receive the same calls in the same order.
 */
using System.Numerics;

namespace Brim.Engine.Tests;

/// <summary>
/// A random UI tree under a canvas, from a seed: nested horizontal, vertical and grid groups with size fitters,
/// wrapped texts, sized items, images, masks and canvas groups, some objects with layouts of their own inside a
/// plain object. <see cref="Change"/> makes one random change of the kinds a game makes (texts, sizes, settings,
/// switching objects on and off, adding, destroying and reordering children, moving, tinting, fading, clipping) and
/// says what it did.
/// </summary>
internal sealed class RandomUiTree
{
    private static readonly string[] Words = ["a", "go", "the", "story", "chapter", "Item", "rain", "lantern", "north", "x", "quietly", "一", "二三"];

    /// <summary>
    /// Adding, dropping or reordering a single draw shifts all later ones, so a seed and step named
    /// in a failure message would no longer lead to the same tree.
    /// </summary>
    private readonly System.Random _random;
    /// <summary>
    /// Kept in creation order, since Change picks by index and twin trees must find the same object
    /// there. Destroyed entries stay until the next Change prunes them.
    /// </summary>
    private readonly List<RectTransform> _nodes = new();
    /// <summary>
    /// Numbers the names in order of creation, starting with "Root0", so names are unique within a
    /// tree and equal between twins.
    /// </summary>
    private int _made;

    public RandomUiTree(int seed, Canvas canvas)
    {
        _random = new System.Random(seed);
        Root = NewObject(canvas.RectTransform, "Root");
        // Replaces the size NewObject has just drawn; those two draws are still used up.
        Root.SizeDelta = new Vector2(_random.Next(200, 600), _random.Next(150, 500));
        AddGroup(Root);
        if (Chance(0.4))
        {
            var fitter = Root.SceneObject.AddComponent<ContentSizeFitter>();
            fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
            if (Chance(0.5)) fitter.HorizontalFit = ContentSizeFitter.FitMode.MinSize;
        }
        Fill(Root, depth: 0);
    }

    public RectTransform Root { get; }

    /// <summary>Every object of the tree that is still there, parents before their children.</summary>
    public IEnumerable<RectTransform> Objects
    {
        // Walks the live hierarchy at each read and returns a new list, so a list taken earlier
        // does not follow later changes. Objects that are switched off are included.
        get
        {
            var found = new List<RectTransform>();
            Collect(Root, found);
            return found;
        }
    }

    private static void Collect(RectTransform rect, List<RectTransform> into)
    {
        into.Add(rect);
        foreach (var child in rect.ChildList)
        {
            // A dead child is skipped together with all that hangs below it.
            if (child is RectTransform r && EngineObject.IsAlive(r)) Collect(r, into);
        }
    }

    public string Change()
    {
        // Pruning comes before the draw so that a dead object cannot be picked. No case destroys
        // the root, which keeps the list from running empty and the index valid.
        _nodes.RemoveAll(static n => !EngineObject.IsAlive(n));
        var node = _nodes[_random.Next(_nodes.Count)];
        var name = node.SceneObject.Name;
        // A case whose guard fails falls through to default: a roll of 4 on an object without a
        // grid ends there. Guards draw no random numbers, so they do not disturb the sequence.
        switch (_random.Next(16))
        {
            case 0 or 1 when node.SceneObject.GetComponent<Text>() is { } text:
                text.Value = Sentence();
                return $"text of {name}";
            case 2 when node.SceneObject.GetComponent<LayoutElement>() is { } element:
                element.PreferredWidth = Size();
                // A negative value leaves the size unset, so this also covers sizes that come and
                // go.
                element.MinHeight = Chance(0.5) ? -1 : Size() / 2;
                element.FlexibleWidth = Chance(0.5) ? -1 : _random.Next(0, 3);
                return $"layout sizes of {name}";
            case 3 when node.SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } group:
                group.Spacing = _random.Next(0, 8);
                group.Padding = new RectOffset(_random.Next(0, 6), _random.Next(0, 6), _random.Next(0, 6), _random.Next(0, 6));
                group.ChildAlignment = (TextAnchor)_random.Next(9);
                group.ChildForceExpandWidth = Chance(0.5);
                group.ChildForceExpandHeight = Chance(0.5);
                group.ChildControlWidth = Chance(0.7);
                group.ChildControlHeight = Chance(0.7);
                group.ReverseArrangement = Chance(0.2);
                return $"settings of the group on {name}";
            case 4 when node.SceneObject.GetComponent<GridLayoutGroup>() is { } grid:
                grid.CellSize = new Vector2(_random.Next(10, 80), _random.Next(10, 60));
                grid.ConstraintCount = _random.Next(1, 4);
                return $"cells of the grid on {name}";
            case 5 when node != Root:
                node.SceneObject.SetActive(!node.SceneObject.ActiveSelf);
                return $"{name} switched {(node.SceneObject.ActiveSelf ? "on" : "off")}";
            case 6 when node != Root:
                // The element stays on the object after the flag is switched back, so later rolls
                // of 2 can set sizes on an object that began without one.
                var ignore = node.SceneObject.GetComponent<LayoutElement>() ?? node.SceneObject.AddComponent<LayoutElement>();
                ignore.IgnoreLayout = !ignore.IgnoreLayout;
                return $"{name} {(ignore.IgnoreLayout ? "ignores" : "takes part in")} layout";
            case 7 when LayoutRebuilder.GroupOn(node) is not null:
                AddLeaf(node);
                return $"a child added to {name}";
            case 8 when node != Root:
                EngineObject.Destroy(node.SceneObject);
                return $"{name} destroyed";
            // An only child has no other place to go. The index runs from 0 to ChildCount - 1 and
            // may be the present one, in which case nothing moves although the text says so.
            case 9 when node != Root && node.Parent is { ChildCount: > 1 }:
                node.SetSiblingIndex(_random.Next(node.Parent.ChildCount));
                return $"{name} moved among its siblings";
            case 10:
                Root.SizeDelta = new Vector2(_random.Next(150, 600), _random.Next(150, 500));
                return "the root resized";
            case 11 when node.SceneObject.GetComponent<Text>() is { } sized:
                sized.FontSize = _random.Next(8, 20);
                return $"font size of {name}";
            case 12 when node != Root:
                // Writes size and position directly, even where a layout group or fitter sets them
                // too, so settling has to cope with values changed from outside. The shift is -20
                // to 19 on each axis, the upper bound being exclusive.
                node.SizeDelta = new Vector2(Size(), Size());
                node.AnchoredPosition += new Vector2(_random.Next(-20, 20), _random.Next(-20, 20));
                return $"{name} resized and moved by a script";
            case 13 when node.SceneObject.GetComponent<Graphic>() is { } graphic:
                // One time in five the colour becomes fully transparent, while the object stays
                // active and in the layout.
                graphic.Color = new Color((float)_random.NextDouble(), 0.5f, 0.5f, Chance(0.2) ? 0f : 1f);
                if (graphic is Text typed) typed.MaxVisibleCharacters = _random.Next(-1, 6);
                return $"{name} tinted";
            case 14 when node.SceneObject.GetComponent<CanvasGroup>() is { } fade:
                fade.Alpha = (float)_random.NextDouble();
                return $"{name} faded";
            case 15 when node != Root:
                node.LocalScale = Chance(0.5) ? Vector3.One : new Vector3(0.5f, 1.5f, 1f);
                node.LocalRotation = Chance(0.7) ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
                return $"{name} scaled and turned";
            default:
                // The fitter is looked for first and returns, so on an object with both a fitter
                // and a mask this branch never switches the mask.
                if (node.SceneObject.GetComponent<ContentSizeFitter>() is { } fits)
                {
                    fits.HorizontalFit = (ContentSizeFitter.FitMode)_random.Next(3);
                    return $"the fitter of {name} set to {fits.HorizontalFit} across";
                }
                if (node.SceneObject.GetComponent<RectMask2D>() is { } mask)
                {
                    mask.Enabled = !mask.Enabled;
                    return $"the clip of {name} switched";
                }
                return "nothing";
        }
    }

    private void Fill(RectTransform parent, int depth)
    {
        // The upper bound is exclusive: one to five children under the root, one to three further
        // down.
        var count = _random.Next(1, depth == 0 ? 6 : 4);
        for (var i = 0; i < count; i++)
        {
            // One roll decides among three kinds: below 0.3 a group, from there to 0.38 a holder,
            // otherwise a leaf. A roll of 0.35 at depth 1 gives a holder whose inner group is
            // filled at depth 2. At depth 3 both depth checks fail, so only leaves are made and
            // the recursion ends.
            var roll = _random.NextDouble();
            if (depth < 3 && roll < 0.3)
            {
                var nested = NewObject(parent, "Group");
                AddGroup(nested);
                Decorate(nested);
                if (Chance(0.15)) nested.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
                Fill(nested, depth + 1);
            }
            else if (depth < 3 && roll < 0.38)
            {
                // A plain object inside the layout, holding a layout of its own stretched over it.
                var holder = NewObject(parent, "Holder");
                var inner = NewObject(holder, "Inner");
                inner.AnchorMin = Vector2.Zero;
                inner.AnchorMax = Vector2.One;
                // With stretched anchors the delta is added to the parent's size, so the random
                // size from NewObject must be cleared for the inner object to match its holder.
                inner.SizeDelta = Vector2.Zero;
                AddGroup(inner);
                Fill(inner, depth + 1);
            }
            else
            {
                AddLeaf(parent);
            }
        }
    }

    private void AddLeaf(RectTransform parent)
    {
        // A little under half of the leaves are texts, whose size follows from their content; the
        // rest are images with sizes set by a layout element.
        var roll = _random.NextDouble();
        if (roll < 0.45)
        {
            var text = NewObject(parent, "Text").SceneObject.AddComponent<Text>();
            text.FontSize = _random.Next(8, 16);
            text.Value = Sentence();
            if (Chance(0.3)) text.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
            if (Chance(0.15)) text.SceneObject.AddComponent<TextGradient>();
            if (Chance(0.1)) text.Maskable = false;
            if (Chance(0.1)) text.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        else
        {
            var item = NewObject(parent, "Item");
            var element = item.SceneObject.AddComponent<LayoutElement>();
            element.PreferredWidth = Size();
            element.PreferredHeight = Size() / 2;
            // Size gives a float, so the minimum lies between about 2.7 and 39.7, or is unset half
            // the time.
            element.MinWidth = Chance(0.5) ? -1 : Size() / 3;
            element.FlexibleHeight = Chance(0.3) ? 1 : -1;
            item.SceneObject.AddComponent<Image>().Color = new Color(0.2f, (float)_random.NextDouble(), 0.4f);
        }
    }

    /// <summary>
    /// Each kind of group is equally likely. The settings drawn here are only a start, as Change
    /// can redraw most of them later.
    /// </summary>
    private void AddGroup(RectTransform rect)
    {
        var o = rect.SceneObject;
        switch (_random.Next(3))
        {
            case 0:
                var row = o.AddComponent<HorizontalLayoutGroup>();
                row.Spacing = _random.Next(0, 6);
                row.ChildForceExpandWidth = Chance(0.5);
                break;
            case 1:
                var column = o.AddComponent<VerticalLayoutGroup>();
                column.Padding = new RectOffset(2, 3, 1, 4);
                column.ChildForceExpandHeight = Chance(0.5);
                break;
            default:
                var grid = o.AddComponent<GridLayoutGroup>();
                grid.CellSize = new Vector2(_random.Next(20, 70), _random.Next(15, 40));
                grid.Spacing = new Vector2(2, 3);
                grid.ConstraintMode = (GridLayoutGroup.Constraint)_random.Next(3);
                grid.ConstraintCount = _random.Next(1, 4);
                grid.StartAxis = (GridLayoutGroup.Axis)_random.Next(2);
                break;
        }
    }

    /// <summary>
    /// The three draws are independent, so a group may get all of these components or none.
    /// </summary>
    private void Decorate(RectTransform rect)
    {
        var o = rect.SceneObject;
        if (Chance(0.3)) o.AddComponent<Image>().Color = new Color(0.1f, 0.1f, (float)_random.NextDouble());
        if (Chance(0.2)) o.AddComponent<RectMask2D>();
        if (Chance(0.2)) o.AddComponent<CanvasGroup>().Alpha = 0.5f;
    }

    private RectTransform NewObject(RectTransform parent, string kind)
    {
        // The type argument makes the object's transform a RectTransform, which the cast relies
        // on.
        var rect = (RectTransform)new SceneObject($"{kind}{_made++}", typeof(RectTransform)).Transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = new Vector2(Size(), Size());
        // Holders and inner objects are entered too, so Change can hit objects that carry no group
        // or graphic.
        _nodes.Add(rect);
        return rect;
    }

    private string Sentence()
    {
        // One to six words; the spaces between them give longer texts places to wrap.
        var words = new string[_random.Next(1, 7)];
        for (var i = 0; i < words.Length; i++) words[i] = Words[_random.Next(Words.Length)];
        return string.Join(' ', words);
    }

    /// <summary>
    /// Whole numbers from 8 to 119, returned as float so that callers' divisions keep fractions: 9
    /// / 2 gives 4.5.
    /// </summary>
    private float Size() => _random.Next(8, 120);

    /// <summary>
    /// Draws exactly once whatever p is. The draw is at least 0 and below 1, so 0 never succeeds
    /// and 1 does every time.
    /// </summary>
    private bool Chance(double p) => _random.NextDouble() < p;
}
